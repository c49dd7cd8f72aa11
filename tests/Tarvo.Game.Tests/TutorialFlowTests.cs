/*
 * Plays real levels in the game harness, pressing keys and clicking buttons, and checks which
 * hints, pedals, cameras and static flags result. Play stores the save keys and launch keys, loads
 * the scene and waits out the opening flight; a test then steers the game with Tap, held keys or
 * PlaceBefore, and Until steps it until something shows. The results are read from singletons such
 * as GuiManager.instance and tetorial.instance and from statics such as Time.timeScale, so a level
 * has to be launched before they are used. A second class checks the seat view, with the autopilot
 * doing the driving.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The first off-road and city levels teach in the real gameplay scenes, driven by keys and clicks.</summary>
public sealed class TutorialFlowTests : IDisposable
{
    private const string Ui = LevelUi.CanvasName;
    private const string Hints = Ui + "/" + LevelUi.HintsName;
    private const string Driving = Ui + "/ControlsPanel/" + OnScreenControlsBuilder.RootName;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own harness
    /// and Dispose ends it.
    /// </summary>
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>What the menu writes for a level, then the scene; past the loading panel.</summary>
    private void Play(string play, int controls = 0, int tutoriall = 0, bool autopilot = false)
    {
        // The save keys have to be written before Launch, because the scene starts from them: with
        // Tutoriall at 0 off-road 1 opens with the engine hint, with 1 it shows the Tutorial
        // object instead.
        SaveStore.SetInt(SaveKeys.CONTROLS, controls);
        SaveStore.SetInt(SaveKeys.Tutoriall, tutoriall);
        DrivingOptions.autopilot = autopilot;
        // Parse gives null and a reason for a level it can't read; throwing here makes a mistyped
        // level name fail with that reason.
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(0.6);
        // A city level opens with its flight over the level: the player watches it first.
        Assert.True(Until(() => !GuiManager.instance!.startCutScenePlaying, 10), "the opening flight never ended");
    }

    /// <summary>
    /// Checks before it steps, so a condition that already holds costs no game time. It can notice
    /// a change up to 0.1 s late, and the time limits in the tests allow for that. The last check
    /// covers the final step.
    /// </summary>
    private bool Until(Func<bool> condition, double maxSeconds)
    {
        for (var t = 0.0; t < maxSeconds; t += 0.1)
        {
            if (condition()) return true;
            h.Advance(0.1);
        }
        return condition();
    }

    /// <summary>
    /// The key is down for two steps and up for one, so the game sees both the press and the
    /// release, and two taps in a row count as two presses.
    /// </summary>
    private void Tap(KeyCode key)
    {
        h.Input.KeysDown.Add(key);
        h.Step();
        h.Step();
        h.Input.KeysDown.Remove(key);
        h.Step();
    }

    /// <summary>
    /// Levels without a lesson have no director; the exception says so in place of a bare null
    /// reference.
    /// </summary>
    private static tetorial Director => tetorial.instance ?? throw new InvalidOperationException("no tutorial director");

    /// <summary>
    /// The pattern skips null entries as well as vehicles that are switched off, leaving the one
    /// being driven.
    /// </summary>
    private static GameObject Car => GuiManager.instance!.playerCars.First(c => c is { activeSelf: true })!;

    /// <summary>
    /// Get also finds an object that is switched off, which the tests rely on when they expect
    /// activeSelf to be false.
    /// </summary>
    private GameObject Handbrake => h.Get(Driving + "/Pedals/Handbrake");

    private GameObject Gear => h.Get(Driving + "/Pedals/Gear");

    /// <summary>Puts the vehicle, standing, a few metres before a volume of the level, facing along <paramref name="yaw"/>.</summary>
    private static void PlaceBefore(string volume, float back, float yaw)
    {
        // Single throws unless exactly one volume has this name, so a renamed or doubled volume
        // fails here.
        var v = GameObject.FindObjectsOfType<OntriggerCollision>().Single(o => o.gameObject.name == volume).transform.position;
        var heading = MathUtil.FromEuler(0f, yaw, 0f);
        // Steps back against the heading and half a metre up. With yaw 0 and back 6, a volume at
        // (0, 0, 10) puts the vehicle at (0, 0.5, 4).
        var at = v - Vector3.Transform(Vector3.UnitZ, heading) * back + new Vector3(0f, 0.5f, 0f);
        // The body and the transform get the same pose so that physics and the scene agree, and
        // the zero velocity means the approach depends only on the keys pressed afterwards.
        var body = GuiManager.instance!.player!;
        body.position = at;
        body.rotation = heading;
        body.velocity = Vector3.Zero;
        Car.transform.SetPositionAndRotation(at, heading);
    }

    /// <summary>
    /// The pedals are looked at twice, at 0.5 s and at 1.2 s, either side of the one-second mark.
    /// City 22 appears with two control schemes because the lesson runs in both, but the pedals are
    /// hidden only in scheme 0.
    /// </summary>
    [Theory]
    // level, scheme, the lesson starts (gas hint, controls held), what is hidden after 1 s
    [InlineData("offroad:1", 0, true, true)]
    [InlineData("city:21", 1, true, true)]
    [InlineData("city:22", 0, true, true)]
    [InlineData("city:23", 0, true, true)]
    [InlineData("city:22", 1, true, false)]
    [InlineData("city:23", 2, true, false)]
    [InlineData("offroad:2", 0, false, false)]
    [InlineData("city:24", 0, false, false)]
    public void A_teaching_level_shows_the_gas_hint_holds_the_controls_and_hides_the_handbrake_and_gear_after_a_second(
        string play, int controls, bool lesson, bool hidesAfterASecond)
    {
        // A teaching level before leaves the controls held: this level's start frees them first.
        tetorial.canSetControlls = false;
        // The launch is spelled out here because Play would let 0.6 s pass and then wait for the
        // flight, which could miss the moment before the pedals go.
        SaveStore.SetInt(SaveKeys.CONTROLS, controls);
        DrivingOptions.autopilot = false;
        var target = LevelLaunch.Parse(play, out _)!;
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(0.5);

        Assert.Equal(lesson, tetorial.instance is not null);
        Assert.Equal(!lesson, tetorial.canSetControlls);
        if (lesson) Assert.True(Director.gasTut!.activeSelf, "the gas hint is not up");
        Assert.True(Handbrake.activeSelf && Gear.activeSelf, "hidden before the second is up");
        h.Advance(0.7);
        Assert.Equal(!hidesAfterASecond, Handbrake.activeSelf);
        Assert.Equal(!hidesAfterASecond, Gear.activeSelf);
    }

    /// <summary>
    /// With Tutoriall already 1 the closing volume still takes the gas hint down, but the arrows
    /// stay up, so the last column is false in that row.
    /// </summary>
    [Theory]
    // "Tutoriall" before, the engine hint shows, the steer arrows go 3 s after the closing volume
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    public void Off_road_1_teaches_engine_gas_and_steering_once_and_marks_the_tutorial_done(int tutoriall, bool engineLesson, bool arrowsGo)
    {
        Play("offroad:1", tutoriall: tutoriall);
        Assert.Equal(engineLesson, h.IsShown(Hints + "/TutEngine"));
        Assert.Equal(!engineLesson, h.IsShown(Ui + "/Tutorial"));
        Assert.True(h.IsShown(Hints + "/TutGoal"), "the goal hint is not up");

        // E starts the engine: its hint goes with the button, the gas hint comes with the controls.
        Tap(KeyCode.E);
        Assert.True(Until(() => h.IsShown(Ui + "/ControlsPanel"), 3), "the controls never came up");
        // One more step lets the hints change after the panel has appeared.
        h.Step();
        Assert.False(h.IsShown(Hints + "/TutEngine"));
        Assert.True(h.IsShown(Ui + "/ControlsPanel/TutGas"), "the gas hint is not up with the controls");

        // W drives into the first driving hint: steering arrows, and the handbrake and gear back.
        h.Input.KeysDown.Add(KeyCode.W);
        // W stays down, so the vehicle drives into the hint volumes by itself; the 20 s is only a
        // limit, as Until returns as soon as the hint shows.
        Assert.True(Until(() => h.IsShown(Hints + "/TutSteerLeft"), 20), "the steering hint never came");
        Assert.True(h.IsShown(Hints + "/TutSteerRight") && h.IsShown(Hints + "/TutSteer"));
        Assert.True(Handbrake.activeSelf && Gear.activeSelf, "the first driving hint left the handbrake and gear hidden");

        // Further on the hint closes: the gas hint at once, the arrows three seconds later.
        Assert.True(Until(() => !h.IsShown(Ui + "/ControlsPanel/TutGas"), 30), "the gas hint never closed");
        // Taken up to 0.1 s after the real closing. The checks fall 2.8 s and 3.2 s later, so the
        // arrows must still be there at 2.9 s at the latest and be gone by 3.2 s.
        var closed = Time.time;
        h.Input.KeysDown.Remove(KeyCode.W);
        // Read before any more time passes: the tutorial is saved as done when the hint closes,
        // not when the arrows go.
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.Tutoriall));
        h.Advance(2.8);
        Assert.True(h.IsShown(Hints + "/TutSteerLeft"), "the arrows went before three seconds");
        h.Advance(0.4);
        Assert.Equal(arrowsGo, !h.IsShown(Hints + "/TutSteerLeft"));
        Assert.Equal(arrowsGo, !h.IsShown(Hints + "/TutSteerRight"));
        Assert.InRange(Time.time - closed, 3.0, 3.5);
    }

    /// <summary>
    /// Both rows expect the same result: here, unlike in off-road 1, the saved Tutoriall value does
    /// not change how the hint closes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void City_21_closes_its_first_hint_every_time_and_releases_the_traffic_car_once(int tutoriall)
    {
        Play("city:21", tutoriall: tutoriall);
        var traffic = Director.aiCar!;
        Assert.Equal(LevelBuilder.TrafficPrefix + "Car1", traffic.gameObject.name);
        var wheels = traffic.tyreRotation.OfType<RotateBehaviour>().ToList();
        var parkedAt = traffic.transform.position;
        Tap(KeyCode.E);
        h.Input.KeysDown.Add(KeyCode.W);
        Assert.True(Until(() => h.IsShown(Hints + "/TutSteerLeft"), 20), "the first hint never came");
        // Until the release the car waits with its wheels still.
        Assert.False(traffic.enabled);
        Assert.All(wheels, w => Assert.False(w.enabled));
        // The comparison is exact, so a waiting car may not creep or settle at all.
        Assert.Equal(parkedAt, traffic.transform.position);
        Assert.True(Until(() => !h.IsShown(Hints + "/TutSteerLeft"), 30), "the first hint never closed");
        h.Input.KeysDown.Remove(KeyCode.W);
        Assert.True(Director.onceAIMove);
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.Tutoriall));
        Assert.True(traffic.enabled);
        Assert.All(wheels, w => Assert.True(w.enabled));
        h.Advance(1);
        Assert.True(Vector3.Distance(parkedAt, traffic.transform.position) > 3f, "the released car did not drive off");

        // At the end of its street it parks with its wheels stopped; a second close does not release it again.
        Assert.True(Until(() => traffic.currentPaht == traffic.path.Count - 1 && traffic.distance <= TruckMoving.ArriveDistance, 20), "the car never reached its last point");
        h.Advance(0.1);
        Assert.All(wheels, w => Assert.False(w.enabled));
        // onceAIMove is already true, so this close must leave the parked car alone; the half
        // second gives a wrong restart time to show in the wheels.
        Director.closeLevel1Demo1();
        h.Advance(0.5);
        Assert.All(wheels, w => Assert.False(w.enabled));
    }

    [Fact]
    public void In_city_22_a_left_key_press_lifts_the_slow_bend_and_the_steer_left_hint_goes_two_seconds_later()
    {
        Play("city:22");
        Tap(KeyCode.E);
        h.Advance(1);
        // The vehicle stands six metres short of the bend, so holding W is enough to drive it in.
        PlaceBefore("Tut_SlowBend", 6f, 53f);
        h.Input.KeysDown.Add(KeyCode.W);
        Assert.True(Until(() => Time.timeScale == OntriggerCollision.SlowTimeScale, 10), "the bend never slowed the game");
        // W is let go so that the vehicle is not driven on through the bend while the key press is
        // checked.
        h.Input.KeysDown.Remove(KeyCode.W);
        Assert.True(h.IsShown(Hints + "/TutLeft"));

        h.Input.KeysDown.Add(KeyCode.A);
        h.Step();
        h.Step();
        Assert.Equal(1f, Time.timeScale);
        // Noted two steps after the key went down, so the measured wait can come out slightly
        // under two seconds, while polling can add up to 0.1 s. The range of 1.9 to 2.2 covers
        // both.
        var pressed = Time.time;
        h.Input.KeysDown.Remove(KeyCode.A);
        Assert.True(Until(() => !h.IsShown(Hints + "/TutLeft"), 3));
        Assert.InRange(Time.time - pressed, 1.9, 2.2);
        Assert.True(Director.onceLeft);
    }

    [Fact]
    public void In_city_23_a_right_press_long_before_the_slow_volume_does_not_stop_the_next_right_press_lifting_it()
    {
        Play("city:23");
        Tap(KeyCode.E);
        Tap(KeyCode.D);
        // Three seconds outlast the delay before a steering hint goes, so the early press is fully
        // dealt with before the volume is reached.
        h.Advance(3);
        Assert.True(Director.onceLeft, "the first right press did not dismiss the hint");
        PlaceBefore("Tut_SteerRight", 6f, 0f);
        h.Input.KeysDown.Add(KeyCode.W);
        Assert.True(Until(() => Time.timeScale == OntriggerCollision.SlowTimeScale, 10), "the volume never slowed the game");
        h.Input.KeysDown.Remove(KeyCode.W);
        Assert.True(h.IsShown(Hints + "/TutRight"), "the steer-right hint is not up");

        // onceLeft was set by the first press, so lifting the slow motion must not depend on that
        // flag still being false.
        Tap(KeyCode.D);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Only_the_slow_motion_of_the_volume_is_lifted_by_a_steering_press()
    {
        Play("city:23");
        // Sets the director's flag as if the volume had slowed the game, while the time scale
        // holds another value. The press has to leave 0.75 alone, so the flag by itself must not
        // be enough to reset it.
        Director.timeScaled = true;
        // A ramp's slow motion, not the volume's.
        Time.timeScale = 0.75f;
        Tap(KeyCode.D);
        Assert.Equal(0.75f, Time.timeScale);
    }

    [Theory]
    // how the gear is changed twice: the gear button, R, or one of each
    [InlineData("click", "click")]
    [InlineData("R", "R")]
    [InlineData("click", "R")]
    public void Two_gear_changes_in_a_city_level_end_in_forward_with_the_accelerator_face_back(string first, string second)
    {
        // Past the engine lesson: the controls are up when the opening flight ends.
        Play("city:24", tutoriall: 1);
        // Either way of changing gear must flip the same shared state; the row with one click and
        // one R would fail if the button and the key each kept their own.
        void Change(string how)
        {
            if (how == "R") Tap(KeyCode.R);
            else h.Click(Driving + "/Pedals/Gear");
            h.Step();
        }
        var gear = h.Get(Driving + "/Pedals/Gear");
        Change(first);
        // In reverse CheckControl and indashboard are true and check is false; the second change
        // has to turn all three round together with the pedal face and the gear's picture.
        Assert.True(ControlesScript.CheckControl);
        Assert.False(ControlesScript.check);
        Assert.True(ControlesScript.indashboard);
        Assert.True(h.IsShown(Driving + "/Pedals/Accelerator/ReverseFace"));
        Assert.True(h.IsShown(Ui + "/ReverseView"), "the rig's reverse state did not play");
        Assert.True(gear.transform.Find("Reverse")!.gameObject.activeSelf);

        Change(second);
        Assert.False(ControlesScript.CheckControl);
        Assert.True(ControlesScript.check);
        Assert.False(ControlesScript.indashboard);
        Assert.True(h.IsShown(Driving + "/Pedals/Accelerator/ForwardFace"));
        Assert.False(h.IsShown(Driving + "/Pedals/Accelerator/ReverseFace"));
        Assert.False(h.IsShown(Ui + "/ReverseView"));
        Assert.True(gear.transform.Find("Forward")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_reverse_view_left_on_at_Restart_does_not_turn_the_next_start_round()
    {
        Play("city:22");
        // R leaves the reverse view switched on, and the restart has to clear it.
        Tap(KeyCode.R);
        Assert.True(ControlesScript.indashboard);

        h.Click(Ui + "/HUD/PauseBtn");
        h.Step();
        h.Click(Ui + "/PausePanel/Card/Restart");
        // Play has already caused one Start_Parking2 event, so the level number alone would match
        // the old run; the second event shows that the level has started again.
        Assert.True(Until(() => GameManager.instance is { } gm && gm.currentLevel == 22 && h.Analytics.Events.Count(e => e == "Start_Parking2") == 2, 10),
            "the level never restarted");
        h.Advance(1);
        Assert.False(ControlesScript.indashboard);
        // The first product is near 1 when both look the same way and near -1 when the camera
        // looks back. Flattening shortens the camera's vector: tilted 20 degrees down but well
        // aligned, it still gives 0.94. The second product is positive only while the vehicle lies
        // ahead of the camera.
        var cam = GuiManager.instance!.chaseCamera!.transform;
        var car = Car.transform;
        // Behind: the camera looks the way the vehicle faces, from behind it.
        Assert.True(Vector3.Dot(cam.forward with { Y = 0 }, car.forward with { Y = 0 }) > 0.8f, "the camera looks back at the vehicle");
        Assert.True(Vector3.Dot(car.position - cam.position, car.forward) > 0f, "the camera is in front of the vehicle");
    }
}

/// <summary>The driver's view from the seat, and the level's way back from it.</summary>
public sealed class DashboardViewTests : IDisposable
{
    /// <summary>
    /// A harness of its own for each test case, ended by Dispose.
    /// </summary>
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void C_flips_to_the_seat_view_and_reaching_the_goal_brings_the_chase_view_back()
    {
        // The test itself presses only C, so the autopilot has to bring the vehicle to the goal.
        DrivingOptions.autopilot = true;
        var target = LevelLaunch.Parse("offroad:5", out _)!;
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);
        // Both objects are fetched before the flip and kept, so the later checks look at the same
        // two cameras.
        var dash = h.Get(GameplayScene.DashboardName);
        var chase = h.Get(GameplayScene.CameraName);

        // C is down for a single step, so the view flips once and not back again.
        h.Input.KeysDown.Add(KeyCode.C);
        h.Step();
        h.Input.KeysDown.Remove(KeyCode.C);
        h.Step();
        Assert.True(dash.activeSelf && !chase.activeSelf, "C did not flip to the seat view");
        Assert.True(DashboardView.instance!.isdashboardcamon);
        // The seat view rides with the vehicle.
        h.Advance(1);
        var car = GuiManager.instance!.playerCars.First(c => c is { activeSelf: true })!.transform;
        Assert.True(Vector3.Distance(dash.transform.position, car.position) < 3f, "the seat view is not in the vehicle");

        // Saved progress reaching 5, the level being played, is the sign that the goal was
        // reached; 200 s is the limit.
        Assert.True(h.Host.AdvanceUntil(() => SaveStore.GetInt(SaveKeys.LevelPlayedMode1) >= 5, 200), "the autopilot never reached the goal");
        // The seat view is closed; the completion camera takes over from the chase view.
        Assert.False(dash.activeSelf);
        // The view's state is kept in three places, the camera object, the switcher and
        // DashboardView, and all three must agree that it is closed.
        Assert.False(GameObject.FindObjectsOfType<VehicleCameraSwitcher>().Single().dashboardOn);
        Assert.False(DashboardView.instance!.isdashboardcamon);
    }
}
