using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Scenes;

/// <summary>
/// Stand-in for the level scenes 2 to 6 until the levels themselves are built: the selected
/// vehicle on lit ground, a card that reads back what the menu handed over (mode flags,
/// "LevelLoaded", "TrainLevel") and a MENU button that goes back the way a finished level does.
/// </summary>
public static class LevelPlaceholderScene
{
    public const string MenuLabel = "MENU";

    private static readonly string[] Flags =
    [
        SaveKeys.OffroadMode, SaveKeys.CityMode, SaveKeys.TrickyMode,
        SaveKeys.TrainingMode, SaveKeys.DailyMissionMode, SaveKeys.BonusLevel,
    ];

    public static void Build(Scene scene)
    {
        SoundManagerPrefab.Build();
        MenuScene.Backdrop(out _);

        var vehicle = VehicleModels.Build(Math.Clamp(SaveStore.GetInt(SaveKeys.SelectedPlayer), 0, VehicleCatalog.Count - 1));
        MenuScene.ForDisplay(vehicle);
        vehicle.transform.rotation = MathUtil.FromEuler(0f, 150f, 0f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(5.5f, 2.6f, -6.5f);
        // Looking past the vehicle's left, so it stands clear of the card on the right of the screen.
        cam.transform.LookAt(new Vector3(-3f, 0.9f, 0f));
        cam.AddComponent<Camera>().fieldOfView = 50f;

        var ui = UiBuilder.Canvas("Canvas");
        ui.Image("Card", MenuScene.Card).Anchor(UiAnchor.Left).At(40, 0).Size(500, 520).Rounded(24).Outline(MenuArt.Gold, 3).Child(card =>
        {
            card.Text("Title", ModeName(), 46, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -24).Size(460, 60);
            card.Text("Level", LevelLine(), 40).Anchor(UiAnchor.Top).At(0, -88).Size(460, 54);
            card.Text("Scene", "SCENE " + scene.buildIndex, 26, color: MenuScene.SoftText).Anchor(UiAnchor.Top).At(0, -140).Size(460, 36);
            card.Text("Flags", FlagLines(), 22, TextAnchor.UpperLeft, MenuScene.SoftText).Anchor(UiAnchor.Top).At(0, -180).Size(420, 220);
            card.Button("MenuButton", MenuLabel, MenuScene.Green, BackToMenu, 36).Anchor(UiAnchor.Bottom).At(0, 28).Size(280, 80).Rounded(40)
                .Add<PlayClickSound>();
        });
        NoticePanels.Build(ui);
    }

    /// <summary>What a finished level does on its menu button: mark the return and open the menu.</summary>
    public static void BackToMenu()
    {
        SaveStore.SetInt(SaveKeys.G, 1);
        Splash.check1 = false;
        SceneManager.LoadScene("Main");
    }

    public static string ModeName() =>
        On(SaveKeys.TrainingMode) ? "TRAINING" :
        On(SaveKeys.DailyMissionMode) ? "DAILY MISSION" :
        On(SaveKeys.BonusLevel) ? "BONUS LEVEL" :
        On(SaveKeys.CityMode) ? "PARKING" :
        On(SaveKeys.TrickyMode) ? "TRICKY" :
        On(SaveKeys.OffroadMode) ? "OFF-ROAD" : "NO MODE";

    public static string LevelLine()
    {
        if (On(SaveKeys.TrainingMode)) return "LEVEL " + SaveStore.GetInt(SaveKeys.TrainLevel);
        if (On(SaveKeys.DailyMissionMode) || On(SaveKeys.BonusLevel)) return "";
        var n = SaveStore.GetInt(SaveKeys.LevelLoaded);
        // Parking levels travel as 21-30.
        return "LEVEL " + (On(SaveKeys.CityMode) && n > 20 ? n - 20 : n);
    }

    private static string FlagLines()
    {
        var lines = Flags.Select(k => $"{k} = \"{SaveStore.GetString(k)}\"").ToList();
        lines.Add($"{SaveKeys.LevelLoaded} = {SaveStore.GetInt(SaveKeys.LevelLoaded)}");
        lines.Add($"{SaveKeys.TrainLevel} = {SaveStore.GetInt(SaveKeys.TrainLevel)}");
        return string.Join('\n', lines);
    }

    private static bool On(string flag) => SaveStore.GetString(flag) == "1";
}
