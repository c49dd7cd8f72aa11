using Tarvo.Engine;
using Tarvo.Game.Level;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Scenes;

/// <summary>
/// The level canvas every gameplay scene carries: HUD, start-engine button and driving controls,
/// pause, settings, respawn offer, fail, pre-completion and completion panels, loading and
/// no-network panels, fades, hint arrows and the notice panels. It wires what it makes into the
/// scene's <see cref="GameManager"/> and <see cref="GuiManager"/> and links the two.
/// </summary>
public static partial class LevelUi
{
    public const string CanvasName = "Canvas";

    /// <summary>The scene object that carries the driver's input, outside the canvas.</summary>
    public const string DriverName = "DriverInput";

    /// <summary>The cut-scene's SKIP control and the panel it sits on.</summary>
    public const string SkipPanelName = "SkipPanel", SkipName = "Skip";

    /// <summary>Level-up reward offers, two per even off-road level.</summary>
    public const int LevelUpOffers = 20;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.7f);
    private static readonly Color Card = Color.FromHex("#1D2840");
    private static readonly Color Trim = Color.FromHex("#F5C542");
    private static readonly Color Go = Color.FromHex("#2FA84F");
    private static readonly Color Stop = Color.FromHex("#C8402E");
    private static readonly Color Blue = Color.FromHex("#2F6FD0");
    private static readonly Color Purple = Color.FromHex("#7A4FD0");
    private static readonly Color Ink = new(0.05f, 0.05f, 0.08f);
    private static readonly Color Chip = new(0f, 0f, 0f, 0.45f);

    public const string StartEngineHint = "PRESS E OR CLICK START ENGINE TO DRIVE";

    /// <summary>Each on-screen control names the key that does the same.</summary>
    private static void AddKeyHints(MobileControls controls)
    {
        void Hint(Component? control, string keys)
        {
            if (control is not null) UiBuilder.On(control.gameObject).KeyHint(keys);
        }
        Hint(controls.accelerator, "W / ↑");
        Hint(controls.brake, "S / ↓");
        Hint(controls.handbrake, "SPACE");
        Hint(controls.gear, "R");
        Hint(controls.left, "A / ←");
        Hint(controls.right, "D / →");
        Hint(controls.wheel, "A D / ← →");
    }

    public static GameObject Build(GameManager gm, GuiManager gui, VehicleInputs inputs)
    {
        gm._GUIManager = gui;
        gui._GameManager = gm;
        var canvas = UiBuilder.Canvas(CanvasName);

        var controls = BuildDriving(canvas, gm, gui, inputs);
        BuildHud(canvas, gm, gui);
        // Under the panels: a hint never covers the pause or settings panel.
        BuildTutorial(canvas, gm, controls);
        BuildPause(canvas, gm, gui);
        BuildSettings(canvas, gui);
        BuildRespawn(canvas, gm);
        BuildFail(canvas, gm, gui);
        BuildCompletion(canvas, gm, gui);
        BuildNotices(canvas, gm, gui);
        var offers = BuildRewardOffers(canvas, gm, gui);
        BuildLoading(canvas, gui);
        LinkRewardNotices(NoticePanels.Build(canvas), offers);
        // The level-complete screen's short notice; the rewards that raise it are called by name.
        NoticePanels.BuildRewardNotice(canvas);

        gui.btns = [controls.steerButtons];
        gui.wheel = controls.wheelGroup;
        return canvas.gameObject;
    }

    // ---- start-engine button and driving controls ----

    private static MobileControls BuildDriving(UiNode canvas, GameManager gm, GuiManager gui, VehicleInputs inputs)
    {
        var panel = canvas.Group("ControlsPanel").Out(out var controlsPanel);
        // The driver's hands stay on an object of their own: keys and pad work while the panel is hidden.
        var hands = new GameObject(DriverName);
        var controls = OnScreenControlsBuilder.Build(panel, inputs, driverHost: hands);
        var driver = controls.driver!;
        gui.driverInput = driver;
        driver.waiting = () => gui.drivingWaits;
        // The pedals' operations run for every device's press and release alike.
        driver.onThrottleDown.AddListener(gui.race_enter);
        driver.onThrottleUp.AddListener(gui.race_exit);
        driver.onHandbrakeDown.AddListener(gui.handbreak_enter);
        driver.onHandbrakeUp.AddListener(gui.handbreak_out);
        driver.onBrakeDown.AddListener(gm.OnBrakeDown);
        driver.onHorn.AddListener(gui.PlayHorn);
        driver.onReset.AddListener(gm.ResetVehicle);
        controlsPanel.SetActive(false);
        gm.controlspanel = controlsPanel;
        gm.steering_wheel = controls.wheel?.gameObject;

        canvas.Button("StartEngine", "START ENGINE", Go, driver.StartEngine, 34)
            .Anchor(UiAnchor.BottomRight).At(-60, 60).Size(300, 110).Rounded(55).Outline(Trim, 4)
            .Animate(Pulse(1.08f, 0.6f, -1)).NoFocus().KeyHint("E", 24).Out(out var start);
        gm.startenginebtn = start;
        canvas.Text("Tutorial", StartEngineHint, 30, color: Trim)
            .Anchor(UiAnchor.Bottom).At(0, 200).Size(700, 50).Outline(Ink).Out(out var tutorial);
        gm.tutorial = tutorial;
        AddKeyHints(controls);
        return controls;
    }

    // ---- HUD ----

    private static void BuildHud(UiNode canvas, GameManager gm, GuiManager gui)
    {
        GameObject? pauseButton = null, settingsButton = null;
        canvas.Group("HUD").Out(out var hud).Child(h =>
        {
            h.Button("PauseBtn", color: Chip, onClick: gui.Pause).Out(out pauseButton).Anchor(UiAnchor.TopLeft).At(24, -84).Size(84, 84).Rounded(42).NoFocus().Back()
                .KeyHint("ESC", 16)
                .Child(b => b.Image("Icon", sprite: LevelArt.PauseIcon()).Anchor(UiAnchor.Stretch).Inset(18, 18, 18, 18).Raycast(false));
            h.Button("SettingBtn", color: Chip, onClick: gui.Setting).Out(out settingsButton).Anchor(UiAnchor.TopLeft).At(120, -84).Size(84, 84).Rounded(42).NoFocus()
                .KeyHint("O", 16)
                .Child(b => b.Image("Icon", sprite: LevelArt.Gear()).Anchor(UiAnchor.Stretch).Inset(16, 16, 16, 16).Raycast(false));
            // Puts a stuck or overturned vehicle back on its wheels at the last checkpoint.
            h.Button("ResetBtn", "RESET", Chip, gm.ResetVehicle, 20).Anchor(UiAnchor.TopLeft).At(24, -180).Size(180, 44).Rounded(22).NoFocus()
                .KeyHint("BACKSPACE", 14);
            h.Button("HornBtn", "HORN", Chip, gui.PlayHorn, 20).Anchor(UiAnchor.TopLeft).At(24, -236).Size(180, 44).Rounded(22).NoFocus()
                .KeyHint("H", 14);

            // The top row keeps clear of the driving banner (320×50 at the top-left) and, at 4:3, of
            // itself: the level chip in the middle, the counters at the right, the hits beside the buttons.
            h.Image("LevelChip", Chip).Anchor(UiAnchor.Top).At(0, -16).Size(260, 60).Rounded(30).Child(c =>
            {
                c.Text("Word", "LEVEL ", 32, TextAnchor.MiddleRight).Inset(0, 0, 130, 0).Out<Text>(out var word);
                c.Text("Number", "1", 36, TextAnchor.MiddleLeft, Trim).Inset(130, 0, 0, 0).Out<Text>(out var number);
                gm.leveltext = word;
                gm.current_lvl_num = number;
            });

            h.Image("ClockChip", Chip).Anchor(UiAnchor.Top).At(0, -86).Size(220, 64).Rounded(32).Out(out var clockChip).Child(c =>
            {
                c.Image("Clock", sprite: LevelArt.Clock()).Anchor(UiAnchor.Left).At(12, 0).Size(52, 52)
                    .Animate(a =>
                    {
                        // Still until the level's last ten seconds restart it once a second.
                        Pulse(1.3f, 0.4f, 1)(a);
                        a.autoPlay = false;
                    }).Out(out var clock);
                c.Text("Time", "00:00", 36, TextAnchor.MiddleLeft).Inset(76, 0, 10, 0).Out(out var time);
                gm.clock_imag = clock;
                gm.time_value = time.GetComponent<Text>();
            });
            gm.gamePlayTime = clockChip;

            // Beside the clock, as the hits are on its other side: the middle below stays free for hints.
            h.Image("SpeedChip", Chip).Anchor(UiAnchor.Top).At(200, -88).Size(160, 60).Rounded(30).Child(c =>
                c.Text("Speed", "0 km/h", 30).Add<SpeedReadout>(r => r.gui = gui));

            h.Image("HitsChip", Chip).Anchor(UiAnchor.TopLeft).At(220, -96).Size(190, 60).Rounded(30).Child(c =>
            {
                c.Text("Label", "HITS", 26, TextAnchor.MiddleLeft).Inset(20, 0, 80, 0);
                // The vehicle's hit count, and out of how many ("/3", or "/1" in a no-hit mission).
                c.Text("Count", "0", 32, TextAnchor.MiddleRight, Stop).Inset(80, 0, 62, 0).Out<Text>(out var count);
                c.Text("OutOf", "/3", 32, TextAnchor.MiddleLeft, Stop).Inset(128, 0, 14, 0).Out<Text>(out var hits);
                gm.hitInfo = hits;
                foreach (var car in gui.playerCars)
                    if (car?.GetComponent<Content.PlayerTrigger>() is { } trigger) trigger.live = count;
            }).Out(out var hitsChip);
            gm.noHitObj = hitsChip;

            Counter(h, "GoldChip", LevelArt.Coin(), -220, out var gold);
            Counter(h, "GemsChip", LevelArt.Gem(), -40, out var gems);
            gui.GoldCounter = gold;
            gui.GemsCounter = gems;

            h.Image("GiftChip", Chip).Anchor(UiAnchor.TopRight).At(-40, -96).Size(180, 60).Rounded(30).Child(c =>
                c.Text("Count", "0/0", 32).Out<Text>(out var gifts).With<Text>(_ => gm.gamePlayNuOfgiftColelctedText = gifts))
                .Active(false).Out(out var giftChip);
            gm.gamePlayNuOfgift = giftChip;

            // The Santa objective: child 0 once the Santa is aboard, child 1 until then.
            h.Image("SantaChip", Chip).Anchor(UiAnchor.TopRight).At(-40, -168).Size(300, 60).Rounded(30).Child(c =>
            {
                c.Text("Aboard", "SANTA ON BOARD", 26, color: Go).Inset(16, 0, 16, 0).Active(false);
                c.Text("PickUp", "PICK UP THE SANTA", 26).Inset(16, 0, 16, 0);
            }).Active(false).Out(out var santaChip);
            gm.santapickedGamePlayUUI = santaChip;

            h.Group("PopUps").Child(p =>
            {
                gui.collectablesPopUps =
                [
                    PopUp(p, "Gem", LevelArt.Gem(), "+1 GEM"),
                    PopUp(p, "Gold", LevelArt.Coin(), "+1 GOLD"),
                    PopUp(p, "Boost", LevelArt.Boost(), "BOOST!"),
                    PopUp(p, "Timer", LevelArt.Clock(), "+10 SEC"),
                ];
            });

            h.Image("TurnHint", Chip).Anchor(UiAnchor.Center).At(0, 140).Size(520, 80).Rounded(40)
                .Child(t => t.Text("Text", "SHARP TURN AHEAD - SLOW DOWN", 30, color: Trim))
                .Active(false).Out(out var turn);
            gm.turnUIInicator = turn;

            h.Image("YellowBar", Trim).Anchor(UiAnchor.Bottom).At(0, 20).Size(600, 50).Rounded(12)
                .Child(t => t.Text("Text", "DRIVE CAREFULLY", 28, color: Ink)).Active(false).Out(out var yellow);
            h.Image("GreenBar", Go).Anchor(UiAnchor.Bottom).At(0, 20).Size(600, 50).Rounded(12)
                .Child(t => t.Text("Text", "REWARD AVAILED", 28)).Active(false).Out(out var green);
            gui.yellowWarningBottom = yellow;
            gui.greenAvailedBottom = green;

        });
        gm.uiElements = [hud];
        canvas.Add<PauseKey>(k => { k.pauseButton = pauseButton; k.settingsButton = settingsButton; });
    }

    private static void Counter(UiNode hud, string name, Sprite icon, float x, out Text count)
    {
        Text? t = null;
        hud.Image(name, Chip).Anchor(UiAnchor.TopRight).At(x, -16).Size(160, 60).Rounded(30).Child(c =>
        {
            c.Image("Icon", sprite: icon).Anchor(UiAnchor.Left).At(6, 0).Size(48, 48).Raycast(false);
            c.Text("Count", "0", 32, TextAnchor.MiddleRight).Inset(60, 0, 18, 0).Out<Text>(out var label);
            t = label;
        });
        count = t!;
    }

    private static GameObject PopUp(UiNode parent, string name, Sprite icon, string text) =>
        parent.Image(name, Chip).Anchor(UiAnchor.Center).At(0, 60).Size(300, 90).Rounded(45).Child(p =>
        {
            p.Image("Icon", sprite: icon).Anchor(UiAnchor.Left).At(14, 0).Size(64, 64).Raycast(false);
            p.Text("Text", text, 36, TextAnchor.MiddleLeft, Trim).Inset(92, 0, 10, 0).Outline(Ink);
        }).Animate(Pulse(1.15f, 0.3f, 2)).Active(false).gameObject;

    private static GameObject HintArrow(UiNode parent, string name, UiAnchor anchor, float x, float y, Sprite? sprite = null) =>
        parent.Image(name, sprite: sprite ?? LevelArt.HintArrow()).Anchor(anchor).At(x, y).Size(64, 64).Raycast(false)
            .Animate(a =>
            {
                a.animationType = TweenAnimationType.Pulse;
                a.endValueFloat = 1.2f;
                a.duration = 0.5f;
                a.loops = -1;
                a.loopType = LoopType.Yoyo;
                a.isIndependentUpdate = true;
            }).Active(false).gameObject;

    private static Action<TweenAnimation> Pulse(float scale, float seconds, int loops) => a =>
    {
        a.animationType = TweenAnimationType.Pulse;
        a.endValueFloat = scale;
        a.duration = seconds;
        a.loops = loops;
        a.loopType = LoopType.Yoyo;
    };
}
