using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The garage's free look: the orbit camera dragged with the mouse, turned with keys or a gamepad, or swiped.</summary>
public sealed class FreeLookTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private (Transform cam, Vector3 pos, Quaternion rot) OpenGarage()
    {
        RewardMenuKit.TodaysCalendarClaimed();
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        h.Click("Canvas/mainPanel/Play");
        h.Advance(3);
        Assert.True(h.IsShown("Canvas/carPanel"), "PLAY did not open the garage");
        var cam = Main.instance!.maincamera!.transform;
        return (cam, cam.position, cam.rotation);
    }

    private CameraRotator Orbit => Main.instance!.Rotator!.GetComponent<CameraRotator>()!;

    private void Drag(Vector2 from, Vector2 step, int frames)
    {
        h.Input.PointerPosition = from;
        h.Input.MouseDown = true;
        h.Step();
        for (var i = 0; i < frames; i++)
        {
            h.Input.PointerPosition += step;
            h.Step();
        }
        h.Input.MouseDown = false;
        h.Advance(0.5);
    }

    /// <summary>Degrees the camera looks down on the orbit's target.</summary>
    private static float Elevation(Transform cam, Vector3 target)
    {
        var d = cam.position - target;
        return MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathUtil.Rad2Deg;
    }

    /// <summary>The camera's bearing round the target, degrees.</summary>
    private static float Bearing(Transform cam, Vector3 target)
    {
        var d = cam.position - target;
        return MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
    }

    private static void AssertBackAtMainsPose(Transform cam, Vector3 pos, Quaternion rot)
    {
        Assert.True(Vector3.Distance(cam.position, pos) < 0.01f, $"the camera stands at {cam.position}, not at the menu's {pos}");
        Assert.True(MathF.Abs(Quaternion.Dot(cam.rotation, rot)) > 0.9999f, "the camera does not look as the menu's does");
    }

    [Fact]
    public void Dragging_turns_the_camera_round_the_vehicle_within_its_pitch_and_the_cross_brings_the_garage_back()
    {
        var (cam, pos, rot) = OpenGarage();

        h.Click("Canvas/carPanel/FreeLook");
        h.Step();
        Assert.False(h.IsShown("Canvas/carPanel"));
        Assert.False(h.IsShown("Canvas/coinsPanel"));
        Assert.True(h.IsShown("Canvas/freeLookBar/Hint"));
        Assert.True(Orbit.isActiveAndEnabled);
        var target = Orbit.target!.position;

        // Sideways and upwards: the yaw follows freely, the camera sinks no lower than 10 degrees.
        Drag(new Vector2(640, 500), new Vector2(12, -10), 60);
        Assert.True(Vector3.Distance(cam.position, pos) > 1f, "the camera did not move");
        Assert.InRange(Elevation(cam, target), 9.5f, 10.5f);
        // Downwards as far: it climbs no higher than 25 degrees.
        Drag(new Vector2(640, 200), new Vector2(0, 12), 60);
        Assert.InRange(Elevation(cam, target), 24.5f, 25.5f);
        // The orbit keeps its distance.
        Assert.InRange(Vector3.Distance(cam.position, target), Orbit.distanceBetweenCameraAndTarget - 0.01f, Orbit.distanceBetweenCameraAndTarget + 0.01f);

        // A drag that starts on the cross is the cross's: the view stays.
        var before = cam.position;
        var cross = h.Get("Canvas/freeLookBar/Close").GetComponent<RectTransform>()!.screenCenter;
        h.Input.PointerPosition = cross;
        h.Input.MouseDown = true;
        h.Step();
        for (var i = 0; i < 20; i++)
        {
            h.Input.PointerPosition += new Vector2(-15, 0);
            h.Step();
        }
        h.Input.MouseDown = false;
        h.Advance(0.5);
        Assert.True(Vector3.Distance(cam.position, before) < 0.01f, "a drag from the cross turned the view");

        h.Click("Canvas/freeLookBar/Close");
        h.Step();
        Assert.True(h.IsShown("Canvas/carPanel"));
        Assert.True(h.IsShown("Canvas/coinsPanel"));
        Assert.False(Main.instance!.Rotator!.activeSelf);
        AssertBackAtMainsPose(cam, pos, rot);
        Assert.Equal((0f, 0f), (Orbit.rotX, Orbit.rotY));
    }

    /// <summary>Without a mouse: the steer actions turn the view round, the pedal actions lift and lower it, back leaves.</summary>
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Keys_and_the_gamepad_reach_the_free_look_turn_it_and_leave_it(string device)
    {
        var (cam, pos, rot) = OpenGarage();
        var keys = device == "keys";
        // To SELECT, up past CUSTOMIZE to LOOK beside the title, press it.
        if (keys) Tap(KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.Return);
        else Tap(GamepadButton.DpadRight, GamepadButton.DpadUp, GamepadButton.DpadUp, GamepadButton.South);
        h.Advance(0.5);
        Assert.True(h.IsShown("Canvas/freeLookBar"), "LOOK was not reached and pressed");
        var target = Orbit.target!.position;
        var bearing = Bearing(cam, target);

        // A second held to the right turns the view by the key speed (the smoothing catches up within half a second).
        Hold(keys ? () => h.Input.KeysDown.Add(KeyCode.RightArrow) : () => h.Input.GamepadAxes[0] = 1f, 1.0);
        h.Advance(0.5);
        var turned = MathUtil.DeltaAngle(bearing, Bearing(cam, target));
        Assert.InRange(MathF.Abs(turned), CameraRotator.KeyYawSpeed - 10f, CameraRotator.KeyYawSpeed + 10f);

        // Up as long as it takes lifts the camera to 25 degrees and no higher; down lowers it to 10.
        Hold(keys ? () => h.Input.KeysDown.Add(KeyCode.UpArrow) : () => h.Input.GamepadAxes[5] = 1f, 1.5);
        h.Advance(0.5);
        Assert.InRange(Elevation(cam, target), 24.5f, 25.5f);
        Hold(keys ? () => h.Input.KeysDown.Add(KeyCode.DownArrow) : () => h.Input.GamepadAxes[4] = 1f, 1.5);
        h.Advance(0.5);
        Assert.InRange(Elevation(cam, target), 9.5f, 10.5f);

        if (keys) Tap(KeyCode.Escape);
        else Tap(GamepadButton.East);
        h.Advance(0.5);
        Assert.True(h.IsShown("Canvas/carPanel"), "back did not bring the garage back");
        Assert.False(h.IsShown("Canvas/freeLookBar"));
        AssertBackAtMainsPose(cam, pos, rot);
    }

    /// <summary>The orbit in its touch mode: only the first finger steers, and a long swipe stops at the pitch clamp.</summary>
    [Fact]
    public void A_swipe_turns_the_orbit_by_its_first_finger_only_and_its_pitch_stops_at_the_clamp()
    {
        OpenGarage();
        var orbit = Orbit;
        orbit.rotateMethod = CameraRotator.RotateMethod.Touch;
        h.Click("Canvas/carPanel/FreeLook");
        h.Step();

        // Two fingers down in the same frame, both moving: the second one's swipe, ten times longer, is not read.
        Swipe(orbit, [new Vector2(20, 0), new Vector2(-200, 0)], frames: 1);
        var twoFingers = orbit.swipeDirection;
        orbit.swipeDirection = Vector2.Zero;
        Swipe(orbit, [new Vector2(20, 0)], frames: 1);
        Assert.Equal(orbit.swipeDirection, twoFingers);
        Assert.True(twoFingers.X < 0f, "the first finger's swipe did not turn the orbit");

        // A long swipe downwards (screen y grows down) raises the swipe's y, which stops at the clamp.
        Swipe(orbit, [new Vector2(0, 40)], frames: 60);
        Assert.Equal(orbit.maxXRotAngle, orbit.swipeDirection.Y);
        Swipe(orbit, [new Vector2(0, -40)], frames: 60);
        Assert.Equal(orbit.minXRotAngle, orbit.swipeDirection.Y);
    }

    /// <summary>Fingers down one frame, then each moved by its step per frame, then lifted.</summary>
    private void Swipe(CameraRotator orbit, Vector2[] steps, int frames)
    {
        h.Input.Fingers.Clear();
        for (var i = 0; i < steps.Length; i++) h.Input.Fingers.Add((i, new Vector2(600 + 100 * i, 360)));
        h.Step();
        for (var f = 0; f < frames; f++)
        {
            for (var i = 0; i < steps.Length; i++) h.Input.Fingers[i] = (i, h.Input.Fingers[i].position + steps[i]);
            h.Step();
        }
        h.Input.Fingers.Clear();
        h.Step();
    }

    private void Tap(params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            h.Input.KeysDown.Add(k);
            h.Step();
            h.Input.KeysDown.Remove(k);
            h.Step();
        }
    }

    private void Tap(params GamepadButton[] buttons)
    {
        foreach (var b in buttons)
        {
            h.Input.GamepadButtonsDown.Add(b);
            h.Step();
            h.Input.GamepadButtonsDown.Remove(b);
            h.Step();
        }
    }

    private void Hold(Action press, double seconds)
    {
        press();
        h.Advance(seconds);
        h.Input.KeysDown.Clear();
        Array.Clear(h.Input.GamepadAxes);
        h.Step();
    }
}

/// <summary>The completion camera circles the vehicle from where the driving camera was.</summary>
public sealed class CompletionCameraTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void At_the_goal_the_camera_circles_the_vehicle_at_the_driving_cameras_distance()
    {
        DrivingOptions.autopilot = true;
        var target = Levels.LevelLaunch.Parse("offroad:5", out _)!;
        Levels.LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        Assert.True(h.Host.AdvanceUntil(() => SaveStore.GetInt(Foundation.SaveKeys.LevelPlayedMode1) >= 5, 200), "the autopilot never reached the goal");
        var rig = Level.GameManager.instance!.AnimatedCam!;
        Assert.True(rig.activeInHierarchy, "the completion camera is not on");
        // The rig stands where the vehicle was when the goal was reached.
        var car = Level.GuiManager.instance!.player!.transform;
        Assert.True(Flat(rig.transform.position - car.position).Length() < 2f, "the rig is not on the vehicle");
        var centre = rig.transform.position;
        var eye = rig.transform.GetChild(0);
        var radius = Flat(eye.position - centre).Length();
        Assert.True(radius > 2f, $"the camera sits {radius:F1} m from the vehicle");

        // An ad over the game stands its time still; the player watches it first.
        if (h.Ads.Showing is not null) h.Ads.FinishShowing();
        h.Step();
        var before = Flat(eye.position - centre);
        h.Advance(0.5);
        var after = Flat(eye.position - centre);
        var turned = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(before), Vector2.Normalize(after)), -1f, 1f)) * MathUtil.Rad2Deg;
        // The level holds its play at the goal; the camera turns all the same.
        Assert.True(Ads.Ads_Manager.stopAllProcess);
        Assert.InRange(turned, 20f, 30f);
        Assert.InRange(after.Length(), radius - 0.2f, radius + 0.2f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
