using System.Globalization;

namespace Tarvo.Game.Foundation;

/// <summary>
/// Every analytics event name the game logs. A level label ("Offroad7", "BonusLevel") or a
/// number is appended with no separator.
/// </summary>
public static class AnalyticsEvents
{
    // Menu.
    public const string Play = "Play";
    public const string OffRoadModeSelect = "OffRoadModeSelect";
    public const string ParkingModeSelect = "ParkingModeSelect";
    public const string TrickyModeSelect = "TrickyModeSelect";

    // Cross-promotion buttons of the level manager.
    public const string CarGameAdMain = "CarGameAdMain";
    public const string StuntGameAdMain = "StuntGameAdMain";
    public const string TaxiGameAdMain = "TaxiGameAdMain";

    // Garage.
    public static string SelectCar(int vehicle) => "SelectCar" + Number(vehicle);
    public static string WatchVideoTarvo(int vehicle) => "WatchVideoTarvo" + Number(vehicle);

    // A level, by its label.
    public static string Start(string levelLabel) => "Start_" + levelLabel;
    public static string Complete(string levelLabel) => "Complete_" + levelLabel;
    public static string Failed(string levelLabel) => "Failed_" + levelLabel;
    public static string FailPanelOpen(string levelLabel) => "FailPanelOpen" + levelLabel;
    public static string Pause(string levelLabel) => "Pause_" + levelLabel;
    public static string Resume(string levelLabel) => "Resume_" + levelLabel;
    public static string Next(string levelLabel) => "Next_" + levelLabel;

    // Cross-promotion buttons of the level UI, with the saved "LevelLoaded" number.
    public static string CarGameAdGameplay(int levelLoaded) => "CarGameAdGameplay" + Number(levelLoaded);
    public static string StuntGameAdGameplay(int levelLoaded) => "StuntGameAdGameplay" + Number(levelLoaded);
    public static string TaxiGameAdGameplay(int levelLoaded) => "TaxiGameAdGameplay" + Number(levelLoaded);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
