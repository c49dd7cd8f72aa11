/*
 * Builds the menu by hand and launches it, so controller tests can press buttons without the real
 * menu layout. LaunchMenu starts the ad manager if needed, calls Register, launches index 1 and
 * closes any ad that opens, then returns the running Main. Register ties Build to the menu index
 * and gives the level indices near-empty scenes. Build fills Main's fields while its object is
 * inactive and activates it last, so Main starts with its references in place.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>
/// A bare menu for the controller's tests: every panel, list and text <see cref="Main"/> reads,
/// in plain objects, with real buttons only for the controls the tests press; the level scenes
/// are empty stand-ins so a load shows only when it activates.
/// </summary>
internal static class MenuFixture
{
    public const string Ui = "Canvas";
    /// <summary>
    /// These paths repeat the object names given in Build, so renaming an object there means
    /// changing its path here too.
    /// </summary>
    public const string Garage = Ui + "/carPanel";
    public const string VideoUnlock = Garage + "/purchasebtnvideoad";
    public const string ParkingClaim = Ui + "/ParkingDisclaimer/Claim";
    public const string TrickyClaim = Ui + "/trickyModeDisclaimer/Claim";
    public const string CareerVideo = Ui + "/LockDialog/Video";

    /// <summary>
    /// Two separate sprite objects, so a test can tell by reference which currency the price shows.
    /// </summary>
    public static readonly Sprite Gold = Sprite.FromPixels("gold", 1, 1, [Color.white]);
    public static readonly Sprite Gems = Sprite.FromPixels("gems", 1, 1, [Color.white]);

    /// <summary>The menu at build index 1 and empty level scenes at 2–6.</summary>
    public static void Register()
    {
        SceneManager.Register(1, "Main", Build);
        // The upper bound is included, so the tricky scene is registered as well.
        for (var i = Main.OffroadScene; i <= Main.TrickyScene; i++) SceneManager.Register(i, "Level" + i, _ => new GameObject("Level"));
    }

    /// <summary>A player's launch into the menu, with the ad manager loaded unless told otherwise, past the 0.7-s stage.</summary>
    public static Main LaunchMenu(this GameHarness h, bool withAds = true)
    {
        // An ad manager that is already loaded is kept. With withAds false none is started here.
        if (withAds && Ads_Manager.Instance is null) h.StartManagerLoaded();
        Register();
        h.Launch(1);
        // One second takes the menu past its 0.7-second stage, so the ad check below sees what
        // that stage asked for.
        h.Advance(1);
        // The menu's first start of a launch asks for the app-open ad; the player closes it.
        if (h.Ads.Showing is not null)
        {
            h.Ads.CloseEarly();
            // Gives the menu time to react to the closed ad before the test takes over.
            h.Advance(0.5);
        }
        return Main.instance ?? throw new InvalidOperationException("the menu did not start");
    }

    /// <summary>
    /// False for null and for an object under a hidden parent, even when the object itself is
    /// active.
    /// </summary>
    public static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;

    public static void Build(Scene scene)
    {
        var holder = new GameObject("Main");
        // Kept inactive while the fields are filled, so Main does not start on null references;
        // SetActive(true) at the end of Build releases it.
        holder.SetActive(false);
        var m = holder.AddComponent<Main>();

        m.cars = Objects("Cars", Main.VehicleCount, childEach: false);
        // Each car button gets an inactive child named Marker, which the plain car objects do not
        // need.
        m.carSelectionBtns = Objects("CarButtons", Main.VehicleCount, childEach: true);
        // At any index the four lists hold different values, 0.1, 0.2, 0.3 and 0.4 at index 0, so
        // a mixed-up pair would show in the spec bars.
        m.speeds = [0.1f, 0.2f, 0.3f, 0.4f, 0.5f];
        m.gribs = [0.2f, 0.3f, 0.4f, 0.5f, 0.6f];
        m.suspensions = [0.3f, 0.4f, 0.5f, 0.6f, 0.7f];
        m.durables = [0.4f, 0.5f, 0.6f, 0.7f, 0.8f];
        m.goldSprite = Gold;
        m.gemsSprite = Gems;

        // List lengths come from Main's own constants, so the fixture follows when a mode's level
        // count changes.
        m.LevelsMode1 = Objects("LevelsMode1", Main.totalLevelmode1, childEach: true);
        m.locksmode1 = Objects("locksmode1", Main.totalLevelmode1);
        m.levelbtnsMode1 = Objects("levelbtnsMode1", Main.totalLevelmode1);
        m.AdsbtnsMode1 = Objects("AdsbtnsMode1", Main.totalLevelmode1);
        m.LevelsMode2 = Objects("LevelsMode2", Main.totalLevelmode2, childEach: true);
        m.locksmode2 = Objects("locksmode2", Main.totalLevelmode2);
        m.LevelbtnMode2 = Objects("LevelbtnMode2", Main.totalLevelmode2);
        m.LevelsTrickyMode = Objects("LevelsTrickyMode", Main.totallevelTrickyModemode);
        m.lockTrickyMode = Objects("lockTrickyMode", Main.totallevelTrickyModemode);
        m.LevelbtnTrickyMode = Objects("LevelbtnTrickyMode", Main.totallevelTrickyModemode);
        m.levelmode3 = Objects("levelmode3", Main.totallevelmode3);
        m.LevelbtnMode3 = Objects("LevelbtnMode3", Main.totallevelmode3);
        m.modesTut = Objects("modesTut", 3);
        m.Tutorialss = Objects("Tutorialss", 12);
        m.topBarfadeMainTraining = Objects("topBarfadeMainTraining", 2);
        m.maincamera = new GameObject("maincamera");
        m.cameraa = new GameObject("cameraa");

        var ui = UiBuilder.Canvas(Ui);
        // First, so the panels built after them take the presses.
        m.offroadModeSCroll = ui.ScrollView("offroadModeSCroll").ContentSize(4000, 0).Get<ScrollRect>();
        m.parkingModeSCroll = ui.ScrollView("parkingModeSCroll").ContentSize(4000, 0).Get<ScrollRect>();
        m.trickyModeSCroll = ui.ScrollView("trickyModeSCroll").ContentSize(4000, 0).Get<ScrollRect>();
        // Handlers are bound to m directly, so a press runs the real controller method.
        m.mainPanel = ui.Panel("mainPanel").Child(p => p.Button("Play", "PLAY", onClick: m.Play)).gameObject;
        // The callback assigns Main's fields as it builds the children. The panel is hidden only
        // after that, and the fields stay valid while it is.
        m.carPanel = ui.Panel("carPanel").Child(p =>
        {
            // The three buttons sit 300 units apart, so that a press on one does not land on
            // another.
            m.selectBtn = p.Button("selectBtn", "SELECT", onClick: m.selectCar).At(0, -200).gameObject;
            m.purchaseBtn = p.Button("purchaseBtn", "BUY", onClick: m.purchaseCar).At(-300, -200).gameObject;
            m.purchasebtnvideoad = p.Button("purchasebtnvideoad", "VIDEO", onClick: m.watchvideocarunlockbtnclick).At(300, -200).gameObject;
            m.carPriceTxt = p.Text("carPriceTxt", "").Get<Text>();
            m.wordtext = p.Text("wordtext", "").Get<Text>();
            m.currenceyImage = p.Image("currenceyImage").Get<Image>();
            // One image for each of the four spec lists: speed, grib, suspension and durable.
            m.allSpecs = [.. Enumerable.Range(0, 4).Select(i => p.Image("Spec" + i).Get<Image>())];
        }).Active(false).gameObject;
        m.submodepannel = ui.Panel("submodepannel").Active(false).gameObject;
        m.Submode = ui.Panel("Submode").Active(false).gameObject;
        m.levelPanel = ui.Panel("levelPanel").Child(p =>
        {
            m.Mode_OBJ = [.. Enumerable.Range(0, 3).Select(i => p.ScrollView("Mode_OBJ" + i).ContentSize(4000, 0).gameObject)];
        }).Active(false).gameObject;
        m.levelselectpan = ui.Panel("levelselectpan").Child(p =>
        {
            m.mode3levels = p.Group("mode3levels").Active(false).gameObject;
            m.trickyMode = p.Group("trickyMode").Active(false).gameObject;
        }).Active(false).gameObject;
        m.dailyMissionPanel = ui.Panel("dailyMissionPanel").Active(false).gameObject;
        m.coinsPanel = ui.Group("coinsPanel").Child(p =>
        {
            m.coins = p.Text("coins", "").Get<Text>();
            m.daimonds = p.Text("daimonds", "").Get<Text>();
            m.percentageCompletedText = [.. Enumerable.Range(0, 3).Select(i => p.Text("Percent" + i, "").Get<Text>())];
        }).Active(false).gameObject;
        // The three mode locks are left active, unlike most panels here, so any unlocking has to
        // be done by Main.
        m.offroadlock = ui.Group("offroadlock").gameObject;
        m.citymodelockbtn = ui.Group("citymodelockbtn").gameObject;
        m.trickyModelockbtn = ui.Group("trickyModelockbtn").gameObject;
        m.topBarfadeMain = ui.Group("topBarfadeMain").Active(false).gameObject;
        m.topBarfadeImage = ui.Group("topBarfadeImage").Active(false).gameObject;
        // Not stored in a field of Main, so a test must find and show this dialog by its path
        // before pressing Video.
        ui.Panel("LockDialog").Child(p => p.Button("Video", "VIDEO", onClick: m.watchvideomodeForCareerUnlock)).Active(false);
        m.ParkingDisclaimer = ui.Panel("ParkingDisclaimer").Child(p => p.Button("Claim", "WATCH", onClick: m.UnlockParkingModeonAdClaim)).Active(false).gameObject;
        m.trickyModeDisclaimer = ui.Panel("trickyModeDisclaimer").Child(p => p.Button("Claim", "WATCH", onClick: m.UnlockTrickyModeonAdClaim)).Active(false).gameObject;
        m.no_coinPanel = ui.Panel("no_coinPanel").Active(false).gameObject;
        m.no_diamondPanel = ui.Panel("no_diamondPanel").Active(false).gameObject;
        m.AdsNotAvailablee = ui.Group("AdsNotAvailablee").Active(false).gameObject;
        m.adLoadingpanel = ui.Panel("adLoadingpanel").Active(false).gameObject;
        m.loading = ui.Panel("loading").Active(false).gameObject;
        // Adds the shared notice panels to the same canvas, after the menu's own panels.
        NoticePanels.Build(ui);

        // Must stay last: from here Main runs, and it may read any field set above.
        holder.SetActive(true);
    }

    /// <summary>
    /// Makes count active objects under one parent, named by group and index from 0: "Cars" with a
    /// count of 2 gives Cars0 and Cars1. A count of zero gives an empty array.
    /// </summary>
    private static GameObject?[] Objects(string group, int count, bool childEach = false)
    {
        var parent = new GameObject(group);
        return [.. Enumerable.Range(0, count).Select(i =>
        {
            var go = new GameObject(group + i, parent.transform);
            // The child starts inactive, so a test can see whether the controller switched it on.
            if (childEach) new GameObject("Marker", go.transform).SetActive(false);
            return go;
        })];
    }
}
