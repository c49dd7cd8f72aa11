using Tarvo.Engine;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Levels;

/// <summary>The level the saved mode flags point at, read the way the level start reads them.</summary>
public static class LevelChoice
{
    public static (string mode, int number) Current()
    {
        static bool On(string key) => SaveStore.GetString(key) == "1";
        if (On(SaveKeys.BonusLevel)) return ("bonus", 0);
        if (On(SaveKeys.DailyMissionMode)) return ("mission", Rewards.DailyMissions.MissionToPlay());
        var level = SaveStore.GetInt(SaveKeys.LevelLoaded);
        if (On(SaveKeys.OffroadMode)) return ("offroad", Math.Clamp(level, 1, 20));
        if (On(SaveKeys.TrickyMode)) return ("tricky", Math.Clamp(level, 1, 12));
        if (On(SaveKeys.CityMode)) return ("city", Math.Clamp(level, 21, 30));
        if (On(SaveKeys.TrainingMode)) return ("training", Math.Clamp(SaveStore.GetInt(SaveKeys.TrainLevel), 1, 8));
        return ("offroad", 1);
    }

    /// <summary>
    /// The file a level is built from. Levels without a file of their own play the layout of a
    /// shipped one of their mode (training plays the off-road ones).
    /// </summary>
    public static string FileFor(string mode, int number)
    {
        var own = mode == "bonus" ? "bonus.json" : $"{mode}{number}.json";
        var shipped = LevelLoader.ShippedFiles();
        if (shipped.Contains(own)) return own;
        var family = mode == "training" ? "offroad" : mode;
        var ofMode = shipped.Where(f => f.StartsWith(family, StringComparison.Ordinal)).ToList();
        if (ofMode.Count == 0) return "offroad1.json";
        var (lo, _) = LevelValidator.NumberRange(family);
        return ofMode[Math.Max(0, number - Math.Max(lo, 1)) % ofMode.Count];
    }
}
