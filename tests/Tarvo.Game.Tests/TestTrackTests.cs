/*
 * Runs the test track scene and checks that the autopilot brings each listed vehicle through the
 * gate to a stop in the goal, that the track's parts have the right colliders, tags and slopes,
 * and that manual driving is wired up. Launch sets the static DrivingOptions and then starts the
 * scene, so the choice is in place when the scene is built. The tests then look objects up by name
 * and step the harness clock.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public sealed class TestTrackTests
{
    /// <summary>Game seconds any garage vehicle may take from the start to a stop in the goal.</summary>
    public const float TimeLimit = 45f;

    public static TheoryData<int> Vehicles => new() { 0, 1, 2, 3, 4 };

    /// <summary>
    /// The options are set before the scene launches. The caller owns the returned harness and must
    /// dispose it.
    /// </summary>
    private static GameHarness Launch(int vehicle, bool autopilot)
    {
        var h = new GameHarness();
        DrivingOptions.vehicle = vehicle;
        DrivingOptions.autopilot = autopilot;
        h.Launch(TestTrackScene.BuildIndex);
        return h;
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_autopilot_drives_every_vehicle_from_the_start_into_the_goal_in_time(int index)
    {
        using var h = Launch(index, autopilot: true);
        var car = h.Get(TestTrackScene.VehicleName);
        var pilot = car.GetComponent<Autopilot>()!;
        var controller = car.GetComponent<VehicleController>()!;
        var gate = TestTrackScene.GatePosition;
        var wentThroughGate = false;
        var upright = true;
        // The condition runs repeatedly during the drive, so it also gathers evidence: one pass
        // through the gate is remembered, and one moment of tipping over is enough to fail.
        var done = h.Host.AdvanceUntil(() =>
        {
            var p = car.transform.position;
            // Counts only when the car is within 0.5 of the gate's plane and between its posts at
            // the same moment.
            if (MathF.Abs(p.Z - gate.Z) < 0.5f) wentThroughGate |= MathF.Abs(p.X - gate.X) < TestTrackScene.GateHalfWidth;
            // An up component of 0.5 corresponds to a tilt of 60 degrees, beyond which the car
            // counts as rolled over.
            upright &= car.transform.up.Y > 0.5f;
            return pilot.completed;
        }, TimeLimit);

        Assert.True(done, $"{VehicleCatalog.Get(index).name} not in the goal after {TimeLimit} s: at {car.transform.position}, segment {pilot.routeSegment}");
        Assert.True(wentThroughGate, "it went round the gate");
        Assert.True(upright, "it rolled over");
        Assert.True(h.Get(TestTrackScene.GoalName).GetComponent<Collider>()!.bounds.Contains(controller.body!.worldCenterOfMass));
        Assert.True(controller.currentSpeed < 1f);
    }

    [Fact]
    public void The_track_has_its_ground_hill_ramps_gate_wall_and_plain_mud_and_water_volumes()
    {
        using var h = Launch(0, autopilot: false);
        foreach (var solid in new[] { "Ground", "HillUp", "HillTop", "HillDown", "JumpRamp", "Climb20", "GatePost", "GateBar", "Wall" })
            Assert.False(h.Get(solid).GetComponent<Collider>()!.isTrigger, solid);
        foreach (var (name, tag) in new[] { ("Mud", "Mud"), ("Water", "Water"), (TestTrackScene.GoalName, "Stop_FinalPark") })
        {
            var volume = h.Get(name);
            Assert.Equal(tag, volume.tag);
            Assert.True(volume.GetComponent<Collider>()!.isTrigger);
            // The volumes carry a tag and a trigger but no behaviour of their own.
            Assert.Empty(volume.GetComponents<Behaviour>());
        }
        Assert.Equal(20f, h.Get("Climb20").transform.rotation.ToPitchDegrees(), 1);
        Assert.Equal(TestTrackScene.HillSlope, h.Get("HillUp").transform.rotation.ToPitchDegrees(), 1);
    }

    [Fact]
    public void Without_the_autopilot_the_on_screen_controls_drive_the_vehicle()
    {
        using var h = Launch(2, autopilot: false);
        var car = h.Get(TestTrackScene.VehicleName);
        Assert.Null(car.GetComponent<Autopilot>());
        var controls = h.Get("Canvas/" + OnScreenControlsBuilder.RootName).GetComponent<DriverInput>()!;
        Assert.Same(car.GetComponent<VehicleController>()!.inputs, controls.target);
        h.Advance(1.5);
        Assert.True(car.GetComponent<VehicleController>()!.engineRunning);
        Assert.NotNull(Camera.main?.GetComponent<ChaseCamera>());
    }
}

internal static class PitchOf
{
    /// <summary>How far a rotation tips the forward axis up, degrees.</summary>
    public static float ToPitchDegrees(this Quaternion q)
    {
        // The turned forward axis has unit length, so its Y is the sine of the pitch: 20 degrees
        // gives about 0.342, and the arcsine returns 20. Clamping keeps rounding just above 1 from
        // producing NaN.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathUtil.Rad2Deg;
    }
}
