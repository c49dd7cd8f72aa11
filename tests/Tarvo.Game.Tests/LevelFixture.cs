/*
 * Builds a small scene in code so that level-flow tests can run GameManager and GuiManager
 * together. Harness registers Build under four scene indices; Play stores the mode and level and
 * launches one of them, which runs Build. Build creates both managers, links them to each other
 * and hands them vehicles, poses, cameras and panels. Tests then reach the UI through the path
 * constants and the live objects through Manager and Car. Call Harness first, change TimeLimit
 * next if needed, then Play, because Build reads the limit while the scene loads.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>
/// A small gameplay scene for level-manager flows: both managers, one vehicle body per garage
/// vehicle, a level root and a start pose per level, the cameras and the level's panels and
/// buttons. It stands in for the off-road (2), missions (3), city (5) and tricky (6) scenes.
/// </summary>
internal static class LevelFixture
{
    /// <summary>
    /// These paths must match, letter for letter, the names Build gives its objects, odd spellings
    /// included, because the harness looks objects up by them. Rename both sides together.
    /// </summary>
    public const string UiRoot = "LevelCanvas";
    public const string Respawn = UiRoot + "/respawnpanel";
    public const string RespawnAds = Respawn + "/respawnPanelAds";
    public const string RespawnCoins = Respawn + "/respawnPanelCoins";
    public const string RespawnByGems = RespawnCoins + "/Gems";
    public const string RespawnByCoins = RespawnCoins + "/Coins";
    public const string RespawnByVideo = RespawnAds + "/Video";
    public const string Fail = UiRoot + "/failPanel";
    public const string SkipByGems = Fail + "/SkipGems";
    public const string SkipByVideo = Fail + "/SkipVideo";
    public const string BeforeComplete = UiRoot + "/BeforeLevelComplete";
    public const string Complete = UiRoot + "/levelcompletepannel";
    public const string NotEnoughGems = UiRoot + "/notEnoghtGemsPanel";
    public const string Clock = UiRoot + "/Hud/time_value";
    public const string Cam = "Cam";

    /// <summary>The scene's time limit for the level, set before the scene loads.</summary>
    public static float TimeLimit = 120f;

    /// <summary>
    /// Starts lie 50 units apart along x, so level 3 starts at (150, 1, 0).
    /// </summary>
    public static Vector3 OffroadStart(int level) => new(level * 50f, 1f, 0f);
    /// <summary>
    /// City levels count from 21, so level 22 starts at (100, 1, 300). The z of 300 keeps this row
    /// clear of the off-road row at 0 and the missions at 600.
    /// </summary>
    public static Vector3 CityStart(int level) => new((level - 20) * 50f, 1f, 300f);

    /// <summary>A harness with the fixture registered in place of the gameplay scenes.</summary>
    public static GameHarness Harness()
    {
        var h = new GameHarness();
        // The limit is static and would otherwise carry over from an earlier test, so a test that
        // wants its own sets it after this call and before Play.
        TimeLimit = 120f;
        foreach (var (index, name) in new[] { (2, "Offroad"), (3, "DailyMissions"), (5, "City"), (6, "Tricky") })
            SceneManager.Register(index, name, Build);
        return h;
    }

    /// <summary>Writes what the menu writes for a chosen level, then loads the scene.</summary>
    public static void Play(this GameHarness h, string modeKey, int level, int scene)
    {
        // Rewrites all five flags, so a mode left on by an earlier Play is switched off. A modeKey
        // outside this list leaves them all at "0".
        foreach (var flag in new[] { SaveKeys.OffroadMode, SaveKeys.CityMode, SaveKeys.TrickyMode, SaveKeys.DailyMissionMode, SaveKeys.BonusLevel })
            SaveStore.SetString(flag, flag == modeKey ? "1" : "0");
        // Daily missions keep their number under a separate key; the other modes, the bonus level
        // included, share LevelLoaded.
        if (modeKey == SaveKeys.DailyMissionMode) SaveStore.SetInt(SaveKeys.DayDM, level);
        else SaveStore.SetInt(SaveKeys.LevelLoaded, level);
        // Launching comes after the writes because the stored level is read as the scene starts.
        h.Launch(scene);
        // Past the loading panel that covers the first half second.
        h.Advance(0.6);
    }

    /// <summary>Shows a panel the way a scene event would, with a frame for its layout.</summary>
    public static void ShowPanel(this GameHarness h, string path, bool show = true)
    {
        // Changes only this object's own active flag, so a child that Build left inactive, such as
        // Proceed, stays hidden.
        h.Get(path).SetActive(show);
        h.Step();
    }

    public static void PlayOffroad(this GameHarness h, int level) => h.Play(SaveKeys.OffroadMode, level, 2);

    /// <summary>
    /// Reads the static instance on each access, so nothing is cached across scene loads, and a
    /// missing manager fails here with a clear message.
    /// </summary>
    public static GameManager Manager => GameManager.instance ?? throw new InvalidOperationException("no level manager");

    /// <summary>
    /// Throws too when the UI manager exists but has no vehicle assigned yet.
    /// </summary>
    public static Rigidbody Car => GuiManager.instance?.player ?? throw new InvalidOperationException("no vehicle");

    /// <summary>
    /// Build leaves this text empty, so it has content only once the clock has been written to it.
    /// </summary>
    public static string ClockText(this GameHarness h) => h.Get(Clock).GetComponent<Text>()!.text;

    private static void Build(Scene scene)
    {
        // The level UI starts first: it clamps the stored level that the level manager then labels.
        var guiGo = new GameObject("GuiManager");
        var gui = guiGo.AddComponent<GuiManager>();
        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>();
        gm._GUIManager = gui;
        gui._GameManager = gm;
        // Copied once per load: changing TimeLimit afterwards has no effect until the scene is
        // loaded again.
        gm.timeLeft = TimeLimit;

        var ground = new GameObject("Ground") { tag = "NoFail" };
        // With a unit box the slab's top is at y 0, one unit below the start poses, and it reaches
        // 2000 units each way, past the farthest start at x 1000.
        ground.transform.position = new Vector3(0f, -1f, 0f);
        ground.transform.localScale = new Vector3(4000f, 2f, 4000f);
        ground.AddComponent<BoxCollider>();

        gui.playerCars = Enumerable.Range(0, 5).Select(i => Vehicle(i)).ToArray();
        // Array positions count from zero while the names count from one: levels[2] is Level3 and
        // OffroadPos[2] is its start. The two arrays must stay in step.
        gui.levels = Enumerable.Range(1, 20).Select(i => Inactive("Level" + i)).ToArray();
        gui.OffroadPos = Enumerable.Range(1, 20).Select(i => Pose("OffroadPos" + i, OffroadStart(i))).ToArray();
        // Entry 0 belongs to level 21 and entry 9 to level 30, so a city level sits at index level
        // - 21.
        gui.carPosition = Enumerable.Range(21, 10).Select(i => Pose("carPosition" + i, CityStart(i))).ToArray();
        gui.dailyMissions = Enumerable.Range(1, 7).Select(i => Inactive("Mission" + i)).ToArray();
        gui.dailyMissionsPositions = Enumerable.Range(1, 7).Select(i => Pose("MissionPos" + i, new Vector3(i * 50f, 1f, 600f))).ToArray();
        gui.missionUIEachLevel = Enumerable.Range(1, 7).Select(i => Inactive("MissionUi" + i)).ToArray();
        gm.startCutScene = [];

        var cam = new GameObject(Cam);
        cam.AddComponent<Camera>();
        cam.AddComponent<Tarvo.Platform.Vehicles.ChaseCamera>();
        gm.Cam = cam;
        gm.AnimatedCam = Inactive("AnimatedCam");
        gm.AnimatedCam.AddComponent<Camera>();

        var ui = UiBuilder.Canvas(UiRoot);
        var hud = ui.Group("Hud");
        gm.time_value = hud.Text("time_value", "", 30).Size(200f, 50f).Get<Text>();
        gm.clock_imag = hud.Image("clock_imag").Size(50f, 50f).Animate(a => a.autoPlay = false).gameObject;
        gm.leveltext = hud.Text("leveltext", "", 30).Get<Text>();
        gm.current_lvl_num = hud.Text("current_lvl_num", "", 30).Get<Text>();
        gm.current_lvl_nums = [hud.Text("current_lvl_nums0", "", 30).Get<Text>()];
        gui.currentLevelTexts = [hud.Text("currentLevelText", "", 30).Get<Text>()];
        gui.nextLevelTexts = [hud.Text("nextLevelText", "", 30).Get<Text>()];
        gm.controlspanel = hud.Group("controlspanel").Active(false).gameObject;
        // The controller is looked up at the click, since no vehicle has been chosen while Build
        // runs; with none, the click does nothing.
        gm.startenginebtn = hud.Button("startenginebtn", "START", onClick: () => gui.Controller?.StartEngine()).gameObject;
        gm.tutorial = hud.Group("tutorial").gameObject;

        // Only the panel is inactive. Its two groups stay active, so showing the panel reveals
        // both unless one has been turned off.
        var respawn = ui.Panel("respawnpanel").Active(false);
        gm.respawnpanel = respawn.gameObject;
        var ads = respawn.Group("respawnPanelAds");
        ads.Button("Video", "WATCH", onClick: gm.respawnbtnclick).At(0f, 100f);
        gm.respawnPanelAds = ads.gameObject;
        var coins = respawn.Group("respawnPanelCoins");
        coins.Button("Gems", "20 GEMS", onClick: gm.respawnGemsClicked).At(-200f, -100f);
        coins.Button("Coins", "1000 COINS", onClick: gm.respawnCoinClick).At(200f, -100f);
        gm.respawnPanelCoins = coins.gameObject;

        var fail = ui.Panel("failPanel").Active(false);
        fail.Button("SkipGems", "SKIP 20", onClick: gm.SkipLevelByGems).At(-200f, 0f);
        fail.Button("SkipVideo", "SKIP", onClick: () => gm.SkipLevelByWatchingAd(0)).At(200f, 0f);
        gm.failPanel = fail.gameObject;

        var before = ui.Panel("BeforeLevelComplete").Active(false);
        before.Group("Content").Child(c => { c.Group("A"); c.Group("B"); c.Group("Proceed").Active(false); });
        gm.BeforeLevelComplete = before.gameObject;
        var complete = ui.Panel("levelcompletepannel").Active(false);
        complete.Group("Normal").Active(false);
        complete.Group("LevelUp").Active(false);
        gm.levelcompletepannel = complete.gameObject;
        // The indexer finds the LevelUp group made above, so that group has to exist before the
        // twenty rewards and the cross are added to it.
        gm.levelUpRewardBtnsInArray = Enumerable.Range(0, 20).Select(i => complete["LevelUp"].Group("Reward" + i).Active(false).gameObject).ToArray()!;
        gm.levelRewardCrossbtn = complete["LevelUp"].Group("Cross").Active(false).gameObject;
        gm.notEnoghtGemsPanel = ui.Panel("notEnoghtGemsPanel").Active(false).gameObject;
        gui.loadingPanel = ui.Panel("loadingPanel").Active(false).gameObject;
    }

    private static GameObject Vehicle(int index)
    {
        var car = new GameObject("Vehicle" + index);
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4f);
        var body = car.AddComponent<Rigidbody>();
        // Without gravity the vehicle holds the height of its start pose, so timed steps do not
        // depend on it falling to the ground.
        body.useGravity = false;
        car.SetActive(false);
        return car;
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static GameObject Pose(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        // Half a radian of yaw, about 29 degrees, sets the pose apart from the default rotation,
        // so a vehicle placed without its rotation can be told from one placed with it.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        return go;
    }
}
