using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The garage's free look, dragged with the mouse.</summary>
public sealed class FreeLookTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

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

    [Fact]
    public void Dragging_turns_the_camera_round_the_vehicle_within_its_pitch_and_the_cross_brings_the_garage_back()
    {
        RewardMenuKit.TodaysCalendarClaimed();
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        h.Click("Canvas/mainPanel/Play");
        h.Advance(3);
        Assert.True(h.IsShown("Canvas/carPanel"), "PLAY did not open the garage");
        var m = Main.instance!;
        var cam = m.maincamera!.transform;
        var (pos, rot) = (cam.position, cam.rotation);

        h.Click("Canvas/carPanel/FreeLook");
        h.Step();
        Assert.False(h.IsShown("Canvas/carPanel"));
        Assert.False(h.IsShown("Canvas/coinsPanel"));
        Assert.True(h.IsShown("Canvas/freeLookBar/Hint"));
        var orbit = m.Rotator!.GetComponent<CameraRotator>()!;
        Assert.True(orbit.isActiveAndEnabled);
        var target = orbit.target!.position;

        // Sideways and upwards: the yaw follows freely, the camera sinks no lower than 10 degrees.
        Drag(new Vector2(640, 500), new Vector2(12, -10), 60);
        Assert.True(Vector3.Distance(cam.position, pos) > 1f, "the camera did not move");
        Assert.InRange(Elevation(cam, target), 9.5f, 10.5f);
        // Downwards as far: it climbs no higher than 25 degrees.
        Drag(new Vector2(640, 200), new Vector2(0, 12), 60);
        Assert.InRange(Elevation(cam, target), 24.5f, 25.5f);
        // The orbit keeps its distance.
        Assert.InRange(Vector3.Distance(cam.position, target), orbit.distanceBetweenCameraAndTarget - 0.01f, orbit.distanceBetweenCameraAndTarget + 0.01f);

        h.Click("Canvas/freeLookBar/Close");
        h.Step();
        Assert.True(h.IsShown("Canvas/carPanel"));
        Assert.True(h.IsShown("Canvas/coinsPanel"));
        Assert.False(m.Rotator!.activeSelf);
        Assert.True(Vector3.Distance(cam.position, pos) < 0.01f, "the camera did not go back to the menu's pose");
        Assert.True(Quaternion.Dot(cam.rotation, rot) > 0.9999f || Quaternion.Dot(cam.rotation, rot) < -0.9999f);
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
