/*
 * Drives real levels with keys and gamepad input alone and judges by how far the vehicle gets.
 * Launch writes the level's keys, loads its scene and waits out the loading panel; Car and Where
 * then read the vehicle from the current GuiManager. Most levels need the engine started first,
 * while city levels hold the controls back until an opening flight has landed. HoldUp and Hold
 * work the accelerator, and about 5 m in 3 s counts as driving off, while under 0.3 m counts as
 * standing still.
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

/// <summary>Every mode is driven with nothing but key events, as a desktop player drives it.</summary>
public sealed class KeyboardDriveTests : IDisposable
{
    private const string Ui = LevelUi.CanvasName;

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private void Launch(string play)
    {
        // The option is static, so it is switched off here: any movement must come from the test's
        // own input.
        DrivingOptions.autopilot = false;
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        // The keys have to be written before the scene is launched, as they select the level
        // within it.
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        // Past the loading panel of the first half second.
        h.Advance(1);
    }

    private static VehicleController Car() => GuiManager.instance!.Controller!;

    private static Vector3 Where() => Car().transform.position;

    /// <summary>
    /// Returns the straight distance between start and end, not the length of the path. The key is
    /// released at the end, but the vehicle is not stopped.
    /// </summary>
    private float HoldUp(double seconds)
    {
        var from = Where();
        h.Input.KeysDown.Add(KeyCode.UpArrow);
        h.Advance(seconds);
        h.Input.KeysDown.Remove(KeyCode.UpArrow);
        return Vector3.Distance(from, Where());
    }

    [Theory]
    [InlineData("offroad:1")]
    [InlineData("training:1")]
    [InlineData("tricky:1")]
    [InlineData("mission:1")]
    [InlineData("bonus")]
    public void The_engine_key_then_the_accelerator_key_drive_the_vehicle_off(string play)
    {
        Launch(play);
        Assert.True(h.IsShown(Ui + "/StartEngine"), "the engine waits for its button");
        Assert.False(h.IsShown(Ui + "/ControlsPanel"));
        // The accelerator does nothing with the engine off.
        Assert.True(HoldUp(1) < 0.3f, "it moved with the engine off");

        // E while the driving controls are still hidden.
        h.Input.TapKey(KeyCode.E);
        // Leaves the engine time to start up before it is expected to be running.
        h.Advance(1);
        Assert.True(Car().engineRunning);
        Assert.False(h.IsShown(Ui + "/StartEngine"));
        Assert.True(h.IsShown(Ui + "/ControlsPanel"));

        var moved = HoldUp(3);
        Assert.True(moved > 5f, $"{play}: moved only {moved:F1} m in 3 s with Up held");
    }

    [Theory]
    // "Tutoriall": 0 the engine lesson comes after the opening flight, 1 it is done
    [InlineData(1)]
    [InlineData(0)]
    public void In_a_city_level_the_accelerator_key_alone_drives_off_once_the_opening_flight_has_landed(int tutoriall)
    {
        // Saved before the launch, so that the level finds it when it decides whether to give the
        // lesson.
        SaveStore.SetInt(SaveKeys.Tutoriall, tutoriall);
        Launch("city:21");
        Assert.False(h.IsShown(Ui + "/ControlsPanel"), "the controls are up during the flight");
        // Waits at most 100 steps of 0.1 s, 10 s in all; the check after it tells a landing from a
        // wait that ran out.
        for (var t = 0; t < 100 && GuiManager.instance!.startCutScenePlaying; t++) h.Advance(0.1);
        Assert.False(GuiManager.instance!.startCutScenePlaying, "the opening flight never landed");
        if (tutoriall == 0)
        {
            Assert.True(h.IsShown(Ui + "/StartEngine"), "the engine lesson did not come");
            Assert.False(Car().engineRunning);
            h.Input.TapKey(KeyCode.E);
            h.Advance(1.5);
        }
        Assert.False(h.IsShown(Ui + "/StartEngine"));
        Assert.True(h.IsShown(Ui + "/ControlsPanel"));
        // Without the lesson nobody presses the engine key, and the engine may still be starting
        // when the flight lands, so either state will do.
        Assert.True(Car().engineRunning || Car().engineStarting);

        var moved = HoldUp(3);
        Assert.True(moved > 5f, $"moved only {moved:F1} m in 3 s with Up held");
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Throttle_and_steering_held_from_the_start_of_a_city_level_wait_for_its_opening_flight_then_drive(string device)
    {
        // With the lesson marked as done, nothing after the landing waits for the engine key.
        SaveStore.SetInt(SaveKeys.Tutoriall, 1);
        DrivingOptions.autopilot = false;
        var target = LevelLaunch.Parse("city:22", out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        // A single frame instead of Launch's full second, which would let the start of the level
        // pass before the input is held.
        h.Step();
        var start = Where();
        // Held from the first frame, under the loading cover, as an impatient player holds them.
        Hold(device, true);
        var gui = GuiManager.instance!;
        var farthest = 0f;
        var flew = false;
        // The playing flag is false both before and after the flight, so flew remembers having
        // seen it set. The loop ends when the flight has been seen and is over, or after 120
        // steps, 12 s.
        for (var t = 0; t < 120 && (!flew || gui.startCutScenePlaying); t++)
        {
            h.Advance(0.1);
            flew |= gui.startCutScenePlaying;
            // Keeps the greatest distance seen, so a vehicle that moved away and came back would
            // still be caught.
            farthest = MathF.Max(farthest, Vector3.Distance(start, Where()));
            // The flag is read after the step, so once the landing is seen steering may already be
            // passed on and is no longer checked.
            if (!flew || gui.startCutScenePlaying) Assert.Equal(0f, gui.driverInput!.target!.steer);
        }
        Assert.True(flew, "the opening flight never started");
        Assert.False(gui.startCutScenePlaying, "the opening flight never landed");
        Assert.True(farthest < 0.3f, $"the vehicle went {farthest:F1} m before the flight landed");
        // A dead engine would also keep the vehicle still; a running one shows that the held input
        // was really kept from it.
        Assert.True(Car().engineRunning, "the engine is not running: nothing was held back");

        // Measured from the landing with the input never let go: the hold from before the flight
        // must take effect without a new press.
        var landed = Where();
        h.Advance(3);
        Hold(device, false);
        Assert.True(Vector3.Distance(landed, Where()) > 5f, "the held accelerator did not drive off after the landing");
    }

    /// <summary>
    /// Both devices ask for the same thing, throttle with full left steering. On the pad, axis 5 is
    /// the right trigger and axis 0 steers, with -1 as left. Calling it with false lets go of both.
    /// </summary>
    private void Hold(string device, bool down)
    {
        if (device == "keys")
        {
            foreach (var k in new[] { KeyCode.W, KeyCode.A })
                if (down) h.Input.KeysDown.Add(k);
                else h.Input.KeysDown.Remove(k);
        }
        else
        {
            h.Input.GamepadAxes[5] = down ? 1f : 0f;
            h.Input.GamepadAxes[0] = down ? -1f : 0f;
        }
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.E)]
    public void Enter_and_E_held_as_a_person_holds_them_start_the_engine_once(KeyCode key)
    {
        Launch("offroad:2");
        // Held for 0.3 s, the key stays down over many frames; acting on each of them instead of
        // on the press could switch the engine off again.
        h.Input.KeysDown.Add(key);
        h.Advance(0.3);
        h.Input.KeysDown.Remove(key);
        h.Advance(1);
        Assert.True(Car().engineRunning);
        Assert.False(h.IsShown(Ui + "/StartEngine"));
    }

    [Fact]
    public void The_gamepad_start_button_starts_the_engine_and_the_right_trigger_drives()
    {
        Launch("offroad:3");
        h.Input.TapButton(GamepadButton.Start);
        h.Advance(1);
        Assert.True(Car().engineRunning);
        var from = Where();
        h.Input.GamepadAxes[5] = 1f;
        // The trigger is an axis value that stays until it is set back, so it counts as held for
        // the full three seconds.
        h.Advance(3);
        h.Input.GamepadAxes[5] = 0f;
        Assert.True(Vector3.Distance(from, Where()) > 5f);
    }

    [Fact]
    public void C_switches_between_the_chase_and_the_dashboard_view_while_driving()
    {
        Launch("offroad:4");
        h.Input.TapKey(KeyCode.E);
        h.Advance(1);
        var chase = h.Get(GameplayScene.CameraName);
        var dash = h.Get(GameplayScene.DashboardName);
        Assert.True(chase.activeSelf);
        Assert.False(dash.activeSelf);

        h.Input.TapKey(KeyCode.C);
        h.Advance(0.5);
        Assert.False(chase.activeSelf);
        Assert.True(dash.activeSelf);
        // Switching the objects is not enough: the main camera must now be the dashboard's, as
        // other code finds the view through it.
        Assert.Same(dash.GetComponent<Camera>(), Camera.main);
        // The view sits in the cab of the vehicle being driven.
        Assert.True(Vector3.Distance(dash.transform.position, Car().transform.position) < 3f);

        // The right shoulder button does the same as C, so from the dashboard it leads back to the
        // chase view.
        h.Input.TapButton(GamepadButton.RightShoulder);
        h.Advance(0.5);
        Assert.True(chase.activeSelf);
        Assert.False(dash.activeSelf);
    }
}
