/*
 * Builds a small gameplay scene in code and starts it on a chosen level, so tests can press the
 * real level UI. PlayLevelUi saves the mode and level, registers Build for two scene indices,
 * loads one of them and steps two frames. Build creates the managers, a vehicle, a camera and
 * twenty level slots before handing them to LevelUi.Build. Gm and Gui reach the managers once that
 * load has run.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>A small off-road scene with two levels, one vehicle and the real level UI, at build index 2.</summary>
internal static class LevelUiTestKit
{
    public const string Root = LevelUi.CanvasName;

    /// <summary>
    /// Build copies this into the manager's timeLeft, so set it before PlayLevelUi. Being static, a
    /// changed value stays for later tests until it is set back.
    /// </summary>
    public static float TimeLimit = 60f;

    /// <summary>Writes the menu's choice and loads the fixture scene; one frame runs the level start.</summary>
    public static void PlayLevelUi(this GameHarness h, int level, string mode = SaveKeys.OffroadMode)
    {
        // Writing "0" to the other modes clears an earlier choice, so at most one flag is "1".
        foreach (var m in new[] { SaveKeys.OffroadMode, SaveKeys.TrickyMode, SaveKeys.CityMode, SaveKeys.DailyMissionMode, SaveKeys.BonusLevel })
            SaveStore.SetString(m, m == mode ? "1" : "0");
        SaveStore.SetInt(SaveKeys.LevelLoaded, level);
        SceneManager.Register(2, "Offroad", Build);
        SceneManager.Register(6, "Tricky", Build);
        // Only tricky mode uses index 6; the other modes, city included, load index 2.
        SceneManager.LoadImmediately(mode == SaveKeys.TrickyMode ? 6 : 2);
        h.Step();
        h.Step();
    }

    private static void Build(Scene _)
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        var gui = new GameObject("GuiManager").AddComponent<GuiManager>();
        gm.timeLeft = TimeLimit;

        var car = new GameObject("Vehicle");
        car.AddComponent<Rigidbody>();
        var controller = car.AddComponent<VehicleController>();
        var lights = car.AddComponent<VehicleLights>();
        lights.brakeLights = new GameObject("BrakeLights", car.transform);
        car.SetActive(false);
        gui.playerCars = [car];

        var cam = new GameObject("Cam");
        cam.AddComponent<Camera>();
        cam.AddComponent<ChaseCamera>().target = car.transform;
        gm.Cam = cam;

        var levels = new GameObject?[20];
        var poses = new GameObject?[20];
        for (var i = 0; i < 20; i++)
        {
            levels[i] = new GameObject("Level" + (i + 1));
            levels[i]!.SetActive(false);
            poses[i] = new GameObject("Start" + (i + 1));
            // Starts lie 100 units apart along X: level 3 has i = 2 and starts at (200, 1, 0).
            poses[i]!.transform.position = new Vector3(i * 100f, 1f, 0f);
        }
        gui.levels = levels;
        gui.OffroadPos = poses;

        LevelUi.Build(gm, gui, controller.inputs);
    }

    public static GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("no level manager");

    public static GuiManager Gui => GuiManager.instance ?? throw new InvalidOperationException("no level UI");

    /// <summary>
    /// A null size matches a banner of any size at that position.
    /// </summary>
    public static bool BannerShown(this GameHarness h, Tarvo.Platform.Ads.AdPosition p, Tarvo.Platform.Ads.AdSize? size = null) =>
        h.Ads.VisibleBanners.Any(b => b.Position == p && (size is null || b.Size.Equals(size)));
}
