using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>How a run wants its vehicle driven, set from the command line before the first scene loads.</summary>
public static class DrivingOptions
{
    /// <summary>The autopilot drives the level's route instead of the player.</summary>
    public static bool autopilot;

    /// <summary>Vehicle to drive, or -1 for the garage selection saved under "Player".</summary>
    public static int vehicle = -1;

    static DrivingOptions() => StaticState.Register(nameof(DrivingOptions), Reset);

    public static void Reset()
    {
        autopilot = false;
        vehicle = -1;
    }

    /// <summary>The vehicle index a scene should build.</summary>
    public static int ChosenVehicle()
    {
        if (vehicle >= 0) return Math.Min(vehicle, VehicleCatalog.Count - 1);
        var saved = SaveStore.IsOpen ? SaveStore.GetInt(Foundation.SaveKeys.SelectedPlayer) : 0;
        return saved is >= 0 and < VehicleCatalog.Count ? saved : 0;
    }
}
