using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Scenes;

/// <summary>
/// The teaching levels' hints, the city gear and the reverse view's cue. The hints are laid out
/// once in the canvas; a teaching level's director (<see cref="Teach"/>) shows and hides them.
/// Every hint names the on-screen control, its key and its pad button.
/// </summary>
public static partial class LevelUi
{
    public const string HintsName = "TutorialHints";

    public const string GasHint = "HOLD THE GREEN PEDAL OR PRESS W\n(RIGHT TRIGGER ON A PAD)";
    public const string EngineHint = "CLICK START ENGINE OR PRESS E / ENTER\n(START ON A PAD)";
    public const string SteerHint = "STEER WITH THE ARROW BUTTONS, A / D\nOR THE LEFT STICK";
    public const string GoalHint = "DRIVE INTO THE GREEN GOAL BEFORE THE CLOCK RUNS OUT";
    public const string LeftHint = "STEER LEFT NOW: HOLD THE LEFT BUTTON OR A\n(LEFT STICK ON A PAD)";
    public const string RightHint = "STEER RIGHT NOW: HOLD THE RIGHT BUTTON OR D\n(LEFT STICK ON A PAD)";
    public const string ReverseHint = "TO REVERSE: CLICK THE GEAR BUTTON OR PRESS R\n(LB ON A PAD), THEN HOLD THE PEDAL OR W";
    public const string Park2Hint = "PARK IN THE GREEN BOX: EASE OFF AND BRAKE\nWITH THE RED PEDAL OR S";
    public const string Park3Hint = "OVERSHOT? REVERSE WITH THE GEAR BUTTON OR R,\nTHEN STOP IN THE GREEN BOX";

    private static readonly Color HintInk = Ink;

    /// <summary>Seconds a passing hint (the goal, the steering) stays before it goes by itself.</summary>
    public const float PassingHintSeconds = 8f;

    /// <summary>
    /// The hints across the middle of the screen stay between the HUD's left column and the right
    /// edge's counters, pulse included, down to a 4:3 window.
    /// </summary>
    private const float MiddleHintWidth = 620f;

    private static void BuildTutorial(UiNode canvas, GameManager gm, MobileControls controls)
    {
        var driver = controls.driver;
        var controlsPanel = gm.controlspanel!;
        var hints = canvas.Group(HintsName);

        // Shown once the controls are up, pointing at the pedals.
        Hint(UiBuilder.On(controlsPanel), "TutGas", GasHint, UiAnchor.BottomRight, -295, 36, 440);
        Hint(hints, "TutEngine", EngineHint, UiAnchor.Bottom, 0, 190, 640).Add<HideWithObject>(h => h.watched = gm.startenginebtn);
        Hint(hints, "TutSteer", SteerHint, UiAnchor.BottomLeft, 40, 330, 480).Add<HintTimer>(t => t.seconds = PassingHintSeconds);
        HintArrowAt(hints, "TutSteerLeft", UiAnchor.BottomLeft, 110, 230);
        HintArrowAt(hints, "TutSteerRight", UiAnchor.BottomLeft, 285, 230);
        Hint(hints, "TutGoal", GoalHint, UiAnchor.Top, 0, -166, MiddleHintWidth).Add<HintTimer>(t => t.seconds = PassingHintSeconds);
        Hint(hints, "TutLeft", LeftHint, UiAnchor.Center, 0, 150, MiddleHintWidth);
        Hint(hints, "TutRight", RightHint, UiAnchor.Center, 0, 150, MiddleHintWidth);
        Hint(hints, "TutReverse", ReverseHint, UiAnchor.Center, 0, 150, MiddleHintWidth);
        Hint(hints, "TutPark2", Park2Hint, UiAnchor.Top, 0, -170, MiddleHintWidth);
        Hint(hints, "TutPark3", Park3Hint, UiAnchor.Top, 0, -170, MiddleHintWidth);

        // The accelerator's face tells forward from reverse; the gear button has its own faces.
        var pedal = UiBuilder.On(controls.accelerator!.gameObject);
        pedal.Image("ForwardFace", new Color(0f, 0f, 0f, 0f)).Anchor(UiAnchor.Stretch).Raycast(false)
            .Child(f => f.Text("Text", "GO", 24, color: Color.white).Anchor(UiAnchor.Bottom).At(0, 10).Size(90, 30).Outline(HintInk)).Out(out var forwardFace);
        pedal.Image("ReverseFace", new Color(0.8f, 0.2f, 0.15f, 0.55f)).Anchor(UiAnchor.Stretch).Rounded(14).Raycast(false)
            .Child(r => r.Text("Text", "REV", 24, color: Color.white).Anchor(UiAnchor.Bottom).At(0, 10).Size(90, 30).Outline(HintInk))
            .Active(false).Out(out var reverseFace);

        // The camera rig's gear states: a cue that the view looks back while reversing.
        canvas.Image("ReverseView", Chip).Anchor(UiAnchor.Top).At(0, -164).Size(320, 52).Rounded(26).Raycast(false)
            .Child(r => r.Text("Text", "REVERSE VIEW", 26, color: Trim))
            .Animate(a =>
            {
                a.animationType = TweenAnimationType.Pulse;
                a.endValueFloat = 1.12f;
                a.duration = 0.25f;
                a.loops = 2;
                a.loopType = LoopType.Yoyo;
                a.autoPlay = false;
                a.isIndependentUpdate = true;
            }).Active(false).Out(out var view);
        // The rig stays on while its cue comes and goes.
        var rig = canvas.Group("CameraRig").Add<Animator>().Get<Animator>();
        rig.AddState("rv", () => view.SetActive(true), view.GetComponent<TweenAnimation>()!);
        rig.AddState("fr", () => view.SetActive(false));

        var gear = canvas.gameObject.AddComponent<ControlesScript>();
        gear.cameraa = rig.gameObject;
        gear.driver = driver;
        gear.forwardImg = controls.gear?.forwardFace;
        gear.reverseImg = controls.gear?.reverseFace;
        gear.accelator = forwardFace;
        gear.reversepadal = reverseFace;
        ControlesScript.Connect();

        var watcher = canvas.gameObject.AddComponent<TutorialControls>();
        watcher.controls = controls;
        watcher.driver = driver;
        VehiclePackage.KeepsHidden = tetorial.KeepsHidden;
    }

    /// <summary>A gold speech bubble with dark text, pulsing gently; starts hidden.</summary>
    private static UiNode Hint(UiNode parent, string name, string text, UiAnchor anchor, float x, float y, float width) =>
        parent.Image(name, Trim).Anchor(anchor).At(x, y).Size(width, text.Contains('\n') ? 80 : 56).Rounded(20).Outline(HintInk, 3).Raycast(false)
            .Child(h => h.Text("Text", text, 24, color: HintInk).Inset(12, 4, 12, 4).Font(24, bestFit: true))
            .Animate(a =>
            {
                a.animationType = TweenAnimationType.Pulse;
                a.endValueFloat = 1.04f;
                a.duration = 0.7f;
                a.loops = -1;
                a.loopType = LoopType.Yoyo;
                a.isIndependentUpdate = true;
            }).Active(false);

    private static void HintArrowAt(UiNode parent, string name, UiAnchor anchor, float x, float y) =>
        HintArrow(parent, name, anchor, x, y).GetComponent<RectTransform>()!.pivot = new System.Numerics.Vector2(0.5f, 0.5f);

    /// <summary>
    /// Puts a director under a teaching level's root and gives it the canvas's hints: the first
    /// drive (off-road 1, city 21) hides the handbrake and gear until the first driving hint.
    /// </summary>
    public static tetorial Teach(GameObject levelRoot, GameObject canvas, GameManager gm)
    {
        GameObject? Find(string path) => canvas.transform.Find(path)?.gameObject;
        GameObject? Hint(string name) => Find(HintsName + "/" + name);
        var controls = canvas.GetComponentInChildren<MobileControls>(includeInactive: true);
        var t = levelRoot.AddComponent<tetorial>();
        LevelBuilder.LinkTutorialCar(levelRoot);
        t.gasTut = gm.controlspanel?.transform.Find("TutGas")?.gameObject;
        GameObject?[] advanced = [controls?.handbrake?.gameObject, controls?.gear?.gameObject];
        t.disableInLevel1 = advanced;
        t.disableInLevel2 = advanced;
        t.engineDemoActive = [Hint("TutEngine")];
        t.engineDemoDeactive = [gm.tutorial];
        // With the first driving hint the rest of the controls come too.
        t.level1Demo1Active = [Hint("TutSteer"), Hint("TutSteerLeft"), Hint("TutSteerRight"), .. advanced];
        t.level1Demo1Deactive = [];
        t.LevelClearTutorial = [Hint("TutGoal")];
        t.leftTut = Hint("TutLeft");
        t.rightTut = Hint("TutRight");
        t.reverseDemo = Hint("TutReverse");
        t.enableInLevel2Parking = [Hint("TutPark2"), .. advanced];
        t.enableInLevel3Parking = [Hint("TutPark3"), .. advanced];
        return t;
    }
}
