using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>The six saved flags that tell a gameplay scene which kind of play it is.</summary>
public static class ModeFlags
{
    /// <summary>Writes the six flags ("1" on, "0" off); a null training flag is left as it is.</summary>
    public static void Set(string offroad, string city, string tricky, string? training, string mission, string bonus)
    {
        SaveStore.SetString(SaveKeys.OffroadMode, offroad);
        SaveStore.SetString(SaveKeys.CityMode, city);
        SaveStore.SetString(SaveKeys.TrickyMode, tricky);
        if (training is not null) SaveStore.SetString(SaveKeys.TrainingMode, training);
        SaveStore.SetString(SaveKeys.DailyMissionMode, mission);
        SaveStore.SetString(SaveKeys.BonusLevel, bonus);
    }
}
