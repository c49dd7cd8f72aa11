using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Platform.Vehicles;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

/// <summary>
/// Scene 1, "Main": the garage vehicle on a turntable in a sunny valley, and over it the menu's
/// panels, each wired to the <see cref="Main"/> controller as a scene file would be. The panels
/// are built here and in the Garage and Levels parts; the overlays and dialogs come last so they
/// cover everything under them.
/// </summary>
public static partial class MenuScene
{
    public const string Name = "Main";

    // Texts the menu shows as they stand.
    public const string PlayLabel = "PLAY";
    public const string LoadingLabel = "LOADING...";
    public const string NoAdText = "NO VIDEO AVAILABLE RIGHT NOW.\nPLEASE TRY AGAIN LATER.";
    public const string NoGoldText = "NOT ENOUGH GOLD!";
    public const string NoGemsText = "NOT ENOUGH GEMS!";
    public const string ParkingUnlockText = "WATCH A SHORT VIDEO TO UNLOCK THE PARKING MODE";
    public const string TrickyUnlockText = "WATCH A SHORT VIDEO TO UNLOCK THE TRICKY MODE";
    public const string CareerUnlockText = "UNLOCK THE TRAINING GROUND FOR 20 GEMS OR ONE SHORT VIDEO";

    public static readonly Color Card = Color.FromHex("#1D2840").WithAlpha(0.9f);
    public static readonly Color CardEdge = Color.FromHex("#3A4C70");
    public static readonly Color SoftText = Color.FromHex("#C9D6EA");
    public static readonly Color Green = Color.FromHex("#2FA84F");
    public static readonly Color Orange = Color.FromHex("#F28A1C");
    public static readonly Color Blue = Color.FromHex("#2F7DE1");
    public static readonly Color Purple = Color.FromHex("#8A4FE0");
    public static readonly Color Red = Color.FromHex("#D9432F");
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Outline = new(0.05f, 0.07f, 0.12f, 0.9f);

    private static readonly Color SkyTop = Color.FromHex("#3E8EE8");
    private static readonly Color SkyHorizon = Color.FromHex("#CDE8FA");
    private static readonly Color Grass = Color.FromHex("#5E8A3A");
    private static readonly Color Rock = Color.FromHex("#8C8174");
    private static readonly Color Pine = Color.FromHex("#2F6B3A");

    /// <summary>Seconds the loading bar takes to fill: the menu releases the level after 5 s.</summary>
    public const float LoadingSeconds = 5f;

    // Hints of the first run that the menu's flow does not open by itself.
    private static readonly (int index, string text)[] SpareHints =
    [
        (1, "SPIN THE WHEEL EVERY DAY"), (2, "TAP SPIN TO WIN"), (8, ComeBackHint),
    ];

    public static void Build(Scene scene)
    {
        SoundManagerPrefab.Build();
        Backdrop(out _);

        var menu = new GameObject("Main");
        // Built inactive so every reference is in place before the controller's Start runs.
        menu.SetActive(false);
        var m = menu.AddComponent<Main>();
        // The turntable only decorates the menu: unattended, it may be drawn at a calm rate.
        menu.AddComponent<CalmWhenUnattended>();

        BuildCameras(m);
        BuildCars(m);

        var built = new Built();
        var ui = UiBuilder.Canvas("Canvas");
        BuildMainPanel(ui, m);
        BuildMainPanelExtras(UiBuilder.On(m.mainPanel!), m);
        BuildGarage(ui, m);
        BuildFreeLook(ui, m);
        BuildGarageOffers(UiBuilder.On(m.carPanel!), m);
        BuildCustomization(ui, m);
        BuildModePanels(ui, m, built);
        BuildLevelPanels(ui, m);
        BuildLicences(ui, m);
        BuildStore(ui, m);
        var rewards = BuildRewards(ui, m);
        BuildTopBar(ui, m);
        BuildTopBarStore(m);
        BuildSettings(ui, m);
        BuildTimeReward(ui, m);
        BuildSidePanels(ui, m);
        BuildDialogs(ui, m, built);
        BuildOverlays(ui, m);

        NoticePanels.BuildRewardNotice(ui);
        var notices = NoticePanels.Build(ui);
        NoticePanels.WatchButton(notices).onClick.AddListener(m.ShowRewardVideoOnly);

        m.cameraa!.SetActive(true);
        menu.SetActive(true);
        // After the controller, so the calendar and the wheel start once the menu has.
        rewards.SetActive(true);
    }

    // ---- 3D backdrop ----

    /// <summary>Sun, sky, fog and a grassy valley with rocks and pines: the menu's world.</summary>
    public static void Backdrop(out GameObject ground)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.15f;
        sun.color = new Color(1f, 0.97f, 0.9f);
        sun.transform.rotation = MathUtil.FromEuler(48f, -35f, 0f);
        RenderSettings.sun = sun;
        RenderSettings.ambientLight = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = SkyHorizon;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 35f;
        RenderSettings.fogEndDistance = 140f;
        RenderSettings.skybox = new SkyMaterial { topColor = SkyTop, horizonColor = SkyHorizon };

        var mesh = MeshBuilder.TerrainGrid(160f, 160f, 48, 48, ValleyHeight);
        ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().mesh = mesh;
        ground.GetComponent<MeshRenderer>()!.material = new Material(Grass);
        ground.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);

        var props = new GameObject("Props");
        var rng = new Random(7);
        for (var i = 0; i < 26; i++)
        {
            var a = i * 2.4f;
            var r = 18f + 30f * (float)rng.NextDouble();
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Abs(MathF.Sin(a)) * r + 8f);
            at.Y = ValleyHeight(at.X, at.Z);
            if (i % 3 == 0) Prop(props, "Rock", Mesh.Sphere(12), Rock, at, new Vector3(2.2f, 1.3f, 1.8f) * (0.7f + (float)rng.NextDouble()));
            else Prop(props, "Pine", Mesh.Cone(12), Pine, at + new Vector3(0f, 2.4f, 0f), new Vector3(2f, 5f, 2f) * (0.8f + 0.5f * (float)rng.NextDouble()));
        }
    }

    /// <summary>Flat where the vehicle stands, rising into hills all around.</summary>
    public static float ValleyHeight(float x, float z)
    {
        var d = MathF.Sqrt(x * x + z * z);
        var rise = MathF.Max(0f, d - 30f);
        return 0.003f * rise * rise + 1.2f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f) * MathF.Min(1f, rise / 15f);
    }

    private static void Prop(GameObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.position = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color);
    }

    /// <summary>A vehicle made to stand still for show: no physics, no engine, no driving.</summary>
    public static void ForDisplay(GameObject vehicle)
    {
        if (vehicle.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        if (vehicle.GetComponent<VehicleController>() is { } controller) controller.enabled = false;
        if (vehicle.GetComponent<EngineSound>() is { } sound) sound.enabled = false;
    }

    private static void BuildCameras(Main m)
    {
        var rig = new GameObject("cameraa");
        // Switched on once the menu is built, so its opening move starts from the camera's resting pose.
        rig.SetActive(false);
        CameraFade(rig);
        var cam = new GameObject("maincamera", rig.transform) { tag = "MainCamera" };
        // Low and level, so the sky fills the top of the screen behind the top bar.
        cam.transform.position = new Vector3(0f, 2.6f, -9.5f);
        cam.transform.LookAt(new Vector3(0f, 1.2f, 0f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 48f;
        c.backgroundColor = SkyHorizon;
        cam.AddComponent<AudioListener>();
        m.cameraa = rig;
        m.maincamera = cam;
    }

    // ---- main panel and top bar ----

    private static void BuildMainPanel(UiNode ui, Main m)
    {
        // Back from the main panel: the quit panel.
        ui.Group("mainPanel").Out(out var main).Active(false).OnBack(m.openQuit).Child(p =>
        {
            p.Text("Title", "TARVO", 120, color: MenuArt.Gold).Anchor(UiAnchor.TopLeft).At(48, -96).Size(520, 130).Outline(Outline)
                .Font(120, TextAnchor.MiddleLeft);
            p.Text("Tagline", SplashScene.Tagline, 28).Anchor(UiAnchor.TopLeft).At(54, -222).Size(600, 40).Outline(Outline)
                .Font(28, TextAnchor.MiddleLeft);

            BigButton(p, "Play", PlayLabel, Green, m.Play, 60).Anchor(UiAnchor.Bottom).At(0, 56).Size(380, 120).DefaultFocus().Child(b =>
            {
                b.Image("Icon", sprite: MenuArt.Play()).Anchor(UiAnchor.Left).At(56, 0).Size(64, 64).Raycast(false);
                b["Text"].Inset(80, 0, 20, 0);
            }).Animate(Pulse(1.05f, 0.8f));

            BigButton(p, "DailyMissions", "DAILY MISSIONS", Orange, m.ShowDailyMissionPanel, 28)
                .Anchor(UiAnchor.BottomRight).At(-40, 72).Size(280, 84);

            Hint(p, "Tutorial0", "CLICK PLAY OR PRESS ENTER!").Anchor(UiAnchor.Bottom).At(0, 200).Out(out var t0);
            Hint(p, "Tutorial3", "YOUR ADVENTURE STARTS HERE").Anchor(UiAnchor.Bottom).At(0, 200).Out(out var t3);
            m.Tutorialss[0] = t0;
            m.Tutorialss[3] = t3;
            foreach (var (i, text) in SpareHints)
            {
                var hint = Hint(p, "Tutorial" + i, text).Anchor(UiAnchor.Bottom).At(0, 200).Out(out var spare);
                // The calendar's closing hint stands clear of the play hint.
                if (i == 8) hint.Anchor(UiAnchor.Top).At(0, -150).Size(520, 64);
                m.Tutorialss[i] = spare;
            }

            p.Image("topBarfadeMainTraining", Dim).Anchor(UiAnchor.BottomRight).At(-40, 72).Size(280, 84).Rounded(24)
                .Out(out var shade).Active(false);
            m.topBarfadeMainTraining = [shade];
        });
        m.mainPanel = main;
    }

    private static void BuildTopBar(UiNode ui, Main m)
    {
        ui.Group("coinsPanel").Out(out var bar).Active(false).Child(p =>
        {
            p.Image("Bar", sprite: MenuArt.Gradient("topbar", new Color(0.06f, 0.09f, 0.16f, 0.85f), new Color(0.06f, 0.09f, 0.16f, 0f)))
                .Anchor(UiAnchor.StretchTop).Size(0, 110).Raycast(false);
            Pill(p, "Gold", MenuArt.Coin(), out var coins).Anchor(UiAnchor.TopRight).At(-290, -18);
            Pill(p, "Gems", MenuArt.Gem(), out var gems).Anchor(UiAnchor.TopRight).At(-40, -18);
            m.coins = coins;
            m.daimonds = gems;
            p.Image("topBarfadeMain", new Color(0f, 0f, 0f, 0.35f)).Anchor(UiAnchor.TopRight).At(-30, -12).Size(500, 76).Rounded(38).Out(out var fadeMain).Active(false);
            p.Image("topBarfadeImage", Dim).Anchor(UiAnchor.TopRight).At(-30, -12).Size(500, 76).Rounded(38).Out(out var fadeAll).Active(false);
            m.topBarfadeMain = fadeMain;
            m.topBarfadeImage = fadeAll;
        });
        m.coinsPanel = bar;
    }

    /// <summary>A currency amount in a rounded pill with its icon.</summary>
    private static UiNode Pill(UiNode parent, string name, Sprite icon, out Text amount)
    {
        Text? t = null;
        var pill = parent.Image(name, new Color(0.05f, 0.07f, 0.12f, 0.75f)).Size(220, 60).Rounded(30).Outline(MenuArt.Gold, 2).Child(p =>
        {
            p.Image("Icon", sprite: icon).Anchor(UiAnchor.Left).At(-10, 0).Size(76, 76).Raycast(false);
            p.Text("Amount", "0", 34).Inset(78, 0, 20, 0).Font(34, TextAnchor.MiddleLeft, bestFit: true).Out<Text>(out var text);
            t = text;
        });
        amount = t!;
        return pill;
    }

    // ---- dialogs and overlays ----

    private static void BuildDialogs(UiNode ui, Main m, Built built)
    {
        m.no_coinPanel = Dialog(ui, "no_coinPanel", NoGoldText, MenuArt.Coin(), m.HideNotEnoghtPanels, null, null);
        m.no_diamondPanel = Dialog(ui, "no_diamondPanel", NoGemsText, MenuArt.Gem(), m.HideNotEnoghtPanels, null, null);

        m.ParkingDisclaimer = Dialog(ui, "ParkingDisclaimer", ParkingUnlockText, MenuArt.Video(), null,
            ("Claim", "WATCH VIDEO", Green, m.UnlockParkingModeonAdClaim), null);
        m.trickyModeDisclaimer = Dialog(ui, "trickyModeDisclaimer", TrickyUnlockText, MenuArt.Video(), null,
            ("Claim", "WATCH VIDEO", Green, m.UnlockTrickyModeonAdClaim), null);

        // The shared lock dialog: its context (career or city) is set by the button that opened it.
        built.modeLockDialog = Dialog(ui, "ModeLockPanel", CareerUnlockText, MenuArt.Lock(), null,
            ("Gems", "20 GEMS", Blue, () => PayToUnlock(m, built)), ("Video", "WATCH VIDEO", Green, m.watchvideomodeunlockbtnclick));

        m.AdsNotAvailablee = Dialog(ui, "AdsNotAvailablee", NoAdText, MenuArt.Video(), m.deactiveadsnotavailable, null, null);
    }

    /// <summary>The lock dialog's pay button: once paid, the dialog has done its work, so a second press cannot charge again.</summary>
    private static void PayToUnlock(Main m, Built built)
    {
        var (gems, gold) = (SaveStore.GetInt(SaveKeys.Daimonds), SaveStore.GetInt(SaveKeys.Coins));
        m.unlockModebyGems();
        if (SaveStore.GetInt(SaveKeys.Daimonds) < gems || SaveStore.GetInt(SaveKeys.Coins) < gold) built.modeLockDialog?.SetActive(false);
    }

    /// <summary>
    /// A centred card over a dim backdrop: picture, message, up to two action buttons and a close
    /// cross (when <paramref name="close"/> is null the cross just hides the dialog).
    /// </summary>
    private static GameObject Dialog(UiNode ui, string name, string message, Sprite picture, Action? close,
        (string name, string label, Color color, Action onClick)? first, (string name, string label, Color color, Action onClick)? second)
    {
        ui.Panel(name, Dim).Out(out var dialog).Active(false).Child(p =>
        {
            p.Image("Card", Card).Size(640, 380).Rounded(28).Outline(MenuArt.Gold, 3).Child(c =>
            {
                c.Image("Picture", sprite: picture).Anchor(UiAnchor.Top).At(0, -28).Size(110, 110).Raycast(false);
                c.Text("Message", message, 34).Inset(40, 150, 40, first is null ? 40 : 130).Font(34, bestFit: true);
                var buttons = new[] { first, second }.Where(b => b is not null).Select(b => b!.Value).ToArray();
                for (var i = 0; i < buttons.Length; i++)
                {
                    var x = buttons.Length == 1 ? 0f : (i == 0 ? -150f : 150f);
                    var (bn, label, color, onClick) = buttons[i];
                    BigButton(c, bn, label, color, onClick, 30).Anchor(UiAnchor.Bottom).At(x, 36).Size(270, 80);
                }
                CloseButton(c, close ?? (() => dialog.SetActive(false)));
            });
        });
        return dialog;
    }

    /// <summary>The loading screens' tips.</summary>
    internal static readonly string[] LoadingTips =
    [
        "TIP: SLOW DOWN BEFORE STEEP SLOPES",
        "TIP: HIT A RAMP FAST OR THE JUMP FAILS",
        "TIP: MUD HOLDS YOU BACK: KEEP TO THE TRACK",
        "TIP: CHECKPOINTS ARE WHERE A RESPAWN PUTS YOU",
        "TIP: THE HANDBRAKE HOLDS YOU ON A HILL",
    ];

    private static void BuildOverlays(UiNode ui, Main m)
    {
        ui.Panel("adLoadingpanel", new Color(0f, 0f, 0f, 0.75f)).Out(out var adLoading).Active(false)
            .Text("Text", "PLEASE WAIT...", 44);
        m.adLoadingpanel = adLoading;

        ui.Image("loading", sprite: MenuArt.Gradient("loading", Color.FromHex("#1B2A4A"), Color.FromHex("#0B111E")))
            .Anchor(UiAnchor.Stretch).Out(out var loading).Active(false).Child(p =>
            {
                p.Image("Vehicle", sprite: MenuArt.Vehicle()).At(0, 90).Size(260, 260).Raycast(false);
                p.Text("Title", LoadingLabel, 56, color: MenuArt.Gold).At(0, -80).Size(800, 80);
                p.Text("Tip", LoadingTips[0], 28, color: SoftText).At(0, -140).Size(1000, 40).Out<Text>(out var tip);
                // On the canvas, which is always on: the holder registers at the scene's start.
                var holder = ui.gameObject.AddComponent<LoadingManger>();
                holder.loadingPhraseText = tip;
                holder.offroadLoadingPhrase = LoadingTips;
                p.Image("Bar", new Color(0f, 0f, 0f, 0.5f)).Anchor(UiAnchor.Bottom).At(0, 80).Size(760, 30).Rounded(15).Outline(MenuArt.Gold, 2)
                    .Image("Fill", Orange).Anchor(UiAnchor.Stretch).Inset(4, 4, 4, 4).Rounded(11).Raycast(false)
                    .Filled(Image.FillMethod.Horizontal, 0f, Image.OriginLeft).Out<Image>(out var fill);
                p.gameObject.AddComponent<LoadingProgress>().fill = fill;
            });
        m.loading = loading;
    }

    // ---- shared pieces ----

    /// <summary>A big rounded button with an outlined label and the click sound.</summary>
    internal static UiNode BigButton(UiNode parent, string name, string label, Color color, Action onClick, int fontSize = 34) =>
        parent.Button(name, label, color, onClick, fontSize).Rounded(24).Outline(color * 0.6f, 3).Add<PlayClickSound>()
            .Child(b => b["Text"].Outline(Outline).Font(fontSize, bestFit: true));

    /// <summary>A round red cross at a card's top-right corner.</summary>
    internal static UiNode CloseButton(UiNode card, Action onClick) =>
        card.Button("Close", "X", Red, onClick, 34).Anchor(UiAnchor.TopRight).At(22, 22).Size(70, 70).Rounded(35)
            .Outline(Color.white, 3).Add<PlayClickSound>();

    /// <summary>A back button at the top-left, below nothing: the top bar keeps to the right.</summary>
    internal static UiNode BackButton(UiNode panel, Action onClick) =>
        panel.Button("Back", null, Card, onClick).Anchor(UiAnchor.TopLeft).At(24, -18).Size(96, 68).Rounded(20).Outline(MenuArt.Gold, 2)
            .Add<PlayClickSound>().Child(b => b.Image("Icon", sprite: MenuArt.Arrow(right: false)).Size(52, 52).Raycast(false));

    /// <summary>A panel title in the top strip.</summary>
    internal static UiNode Title(UiNode panel, string text) =>
        panel.Text("Title", text, 46, color: Color.white).Anchor(UiAnchor.TopLeft).At(140, -16).Size(560, 70).Outline(Outline)
            .Font(46, TextAnchor.MiddleLeft);

    /// <summary>A first-run hint: a gold speech bubble with a pointer below, bobbing gently; starts hidden.</summary>
    internal static UiNode Hint(UiNode parent, string name, string text, bool pointUp = false) =>
        parent.Image(name, MenuArt.Gold).Size(420, 64).Rounded(32).Outline(Outline, 3).Raycast(false).Active(false).Child(h =>
        {
            h.Text("Text", text, 28, color: MenuArt.Ink).Inset(16, 4, 16, 4).Font(28, bestFit: true);
            if (pointUp) h.Image("Pointer", MenuArt.Gold, MenuArt.PointerUp()).Anchor(UiAnchor.Top).At(0, 26).Size(40, 30).Raycast(false);
            else h.Image("Pointer", MenuArt.Gold, MenuArt.PointerDown()).Anchor(UiAnchor.Bottom).At(0, -26).Size(40, 30).Raycast(false);
        }).Animate(Pulse(1.06f, 0.6f));

    internal static Action<TweenAnimation> Pulse(float scale, float seconds) => a =>
    {
        a.animationType = TweenAnimationType.Pulse;
        a.endValueFloat = scale;
        a.duration = seconds;
        a.loops = -1;
        a.isIndependentUpdate = true;
    };

    /// <summary>Objects one panel's buttons open that another part builds later (later siblings draw on top).</summary>
    private sealed class Built
    {
        public GameObject? modeLockDialog;
    }

    /// <summary>
    /// Turns its object slowly about the vertical: the garage turntable. Once nobody has touched
    /// anything for a while it slows to a stop, so the window can keep showing one picture, and
    /// the first input gets it going again.
    /// </summary>
    public sealed class Turntable : Behaviour
    {
        public float degreesPerSecond = 14f;

        /// <summary>Seconds from full speed to rest, and from rest back to full speed.</summary>
        public const float StopSeconds = 1.5f, StartSeconds = 0.5f;

        /// <summary>Share of the full speed it turns at now.</summary>
        public float pace { get; private set; } = 1f;

        public override void Update()
        {
            var dt = Time.unscaledDeltaTime;
            pace = CalmWhenUnattended.unattended ? MathF.Max(0f, pace - dt / StopSeconds) : MathF.Min(1f, pace + dt / StartSeconds);
            if (pace > 0f) transform.Rotate(new Vector3(0f, degreesPerSecond * pace * dt, 0f));
        }
    }

    /// <summary>Fills the loading bar over the menu's hold on the level, full once the load can finish.</summary>
    public sealed class LoadingProgress : Behaviour
    {
        public Image? fill;
        private float shownFor;

        public override void OnEnable()
        {
            shownFor = 0f;
            if (fill is not null) fill.fillAmount = 0f;
        }

        public override void Update()
        {
            if (fill is null) return;
            shownFor += Time.deltaTime;
            var held = Math.Min(1f, shownFor / LoadingSeconds);
            var loaded = Main.instance?.sync is { } op ? Math.Min(1f, op.progress / 0.9f) : 1f;
            fill.fillAmount = Math.Min(held, loaded);
        }
    }
}
