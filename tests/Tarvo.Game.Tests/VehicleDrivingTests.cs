/*
 * Drives the garage vehicles on a bare block of ground and holds the measured speeds, distances
 * and positions against limits. Each test makes a VehicleGround, which resets the engine's static
 * state, and lays the flat or the hill before it asks for a vehicle, because Vehicle already lets
 * time pass for the springs to settle. The test then sets the vehicle's inputs directly and steps
 * the host, with 50 steps counted as one second.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Tests;

/// <summary>Each garage vehicle on the road: speed, brakes, turning and hills.</summary>
public sealed class VehicleDrivingTests
{
    public static TheoryData<int> Vehicles => new() { 0, 1, 2, 3, 4 };

    /// <summary>
    /// A little above the ground, so the vehicle drops onto its springs and does not start inside
    /// the block.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0.3f, 0f);

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Reaches_nine_tenths_of_its_top_speed_on_the_flat_and_never_passes_it(int index)
    {
        var g = new VehicleGround();
        VehicleGround.Flat();
        var car = g.Vehicle(index, Start);
        car.inputs.throttle = 1f;
        var fastest = 0f;
        // 45 s in single steps, 2250 in all, so that a brief overshoot is caught and not just the
        // speed at the end.
        for (var i = 0; i < 45 * 50; i++)
        {
            g.Host.Step();
            fastest = MathF.Max(fastest, car.currentSpeed);
        }
        var top = VehicleCatalog.Tuning(index).topSpeed;
        Assert.InRange(fastest, 0.9f * top, top);
        // An upright Y above 0.99 means the vehicle leans less than about 8 degrees, so it has not
        // tipped over.
        Assert.True(car.transform.up.Y > 0.99f);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Mud_top_speed_set_at_run_time_is_kept_within_a_few_seconds(int index)
    {
        var g = new VehicleGround();
        VehicleGround.Flat();
        var car = g.Vehicle(index, Start);
        g.DriveUpTo(car, 100f);
        car.inputs.throttle = 1f;
        // The throttle stays fully down, so the lower limit itself has to bring the speed from 100
        // to 50 km/h, with 1 km/h to spare.
        car.maxspeed = 50f;
        g.Seconds(4f);
        Assert.True(car.currentSpeed <= 51f, $"still {car.currentSpeed:F1} km/h after 4 s");
        car.maxspeed = 150f;
        g.Seconds(3f);
        Assert.True(car.currentSpeed > 70f, "did not pick up again once off the mud");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Braking_from_top_speed_stops_within_a_distance_that_grows_with_speed(int index)
    {
        // Each run gets a new world, so the second stop takes nothing over from the first.
        // DriveUpTo lets go of the throttle before the brake goes on.
        float StopFrom(float kmh)
        {
            var g = new VehicleGround();
            VehicleGround.Flat();
            var car = g.Vehicle(index, Start);
            g.DriveUpTo(car, kmh);
            car.inputs.brake = 1f;
            var from = car.transform.position;
            Assert.True(g.Until(() => car.currentSpeed < 0.5f, 20f));
            Assert.True(car.transform.up.Y > 0.99f);
            return (car.transform.position - from).Length();
        }
        var top = VehicleCatalog.Tuning(index).topSpeed * 0.95f;
        var half = StopFrom(top * 0.5f);
        var full = StopFrom(top);
        // At constant braking the distance grows with the square of the speed, so twice the speed
        // needs about four times the road. The test asks for 2.5 times: 10 m from half speed means
        // more than 25 m from full.
        Assert.True(full > 2.5f * half, $"{half:F1} m from {top * 0.5f:F0} km/h, {full:F1} m from {top:F0} km/h");
        // Turns km/h into m/s for v² / 2a: 108 km/h is 30 m/s, which allows 900 / 9.8, or about 92
        // m.
        var v = top / 3.6f;
        // At least 0.5 g of braking all the way down.
        Assert.True(full < v * v / (2f * 4.9f), $"{full:F1} m to stop from {top:F0} km/h");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_full_lock_turn_at_low_speed_is_tighter_than_twelve_metres(int index)
    {
        var g = new VehicleGround();
        VehicleGround.Flat();
        var car = g.Vehicle(index, Start);
        g.DriveUpTo(car, 12f);
        car.inputs.steer = 1f;
        // Hold about 12 km/h and trace the circle for a while.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 12 * 50; i++)
        {
            // Switching the throttle on below 12 km/h and off above it holds the speed, since drag
            // and the turn slow the vehicle.
            car.inputs.throttle = car.currentSpeed < 12f ? 0.4f : 0f;
            g.Host.Step();
            // The first three seconds lead into the turn and would widen the traced box.
            if (i < 3 * 50) continue;
            var p = new Vector2(car.transform.position.X, car.transform.position.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // The longer side of the box round the path stands for the diameter. The lower limit of 2
        // m also fails a vehicle that hardly moved.
        var diameter = MathF.Max(max.X - min.X, max.Y - min.Y);
        Assert.InRange(diameter / 2f, 2f, 12f);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Parked_on_a_fifteen_degree_slope_with_the_handbrake_it_stays_put(int index)
    {
        var g = new VehicleGround();
        var tilt = VehicleGround.Hill(15f);
        // The point is given in the slope's own frame and turned with it, so the vehicle stands
        // 0.3 m off the surface and parallel to it. At 15 degrees, 40 m down the slope is about 10
        // m below the origin.
        var car = g.Vehicle(index, Vector3.Transform(new Vector3(0f, 0.3f, -40f), tilt), tilt);
        car.inputs.handbrake = true;
        // Two seconds of settling come first, so that only creep counts towards the 5 cm.
        g.Seconds(2f);
        var at = car.transform.position;
        g.Seconds(10f);
        var moved = (car.transform.position - at).Length();
        Assert.True(moved < 0.05f, $"moved {moved * 100f:F1} cm in 10 s");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Climbs_a_twenty_degree_slope_from_standstill(int index)
    {
        var g = new VehicleGround();
        var tilt = VehicleGround.Hill(20f);
        var car = g.Vehicle(index, Vector3.Transform(new Vector3(0f, 0.3f, -60f), tilt), tilt);
        // The handbrake holds the vehicle while it settles, so the climb begins from rest and the
        // height is measured from there.
        car.inputs.handbrake = true;
        g.Seconds(1f);
        var height = car.transform.position.Y;
        car.inputs.handbrake = false;
        car.inputs.throttle = 1f;
        g.Seconds(8f);
        var climbed = car.transform.position.Y - height;
        // 4 m of height on 20 degrees is almost 12 m along the slope. The speed check after it
        // fails a vehicle that got that far but is now stalling.
        Assert.True(climbed > 4f, $"climbed only {climbed:F1} m in 8 s");
        Assert.True(car.forwardSpeed > 2f, $"down to {car.forwardSpeed:F1} m/s on the slope");
    }

    [Fact]
    public void Drawn_wheels_steer_and_spin()
    {
        var g = new VehicleGround();
        VehicleGround.Flat();
        var car = g.Vehicle(1, Start);
        var front = car.wheels[0].visual!;
        var rear = car.wheels[2].visual!;
        var rearAtRest = rear.localRotation;
        // Steering without throttle: the rear wheel must keep exactly its resting rotation, so
        // neither steering nor rolling may reach it yet.
        car.inputs.steer = -1f;
        g.Seconds(0.5f);
        // Steered left: the front wheel's axle points its front toward -X.
        Assert.True(Vector3.Transform(Vector3.UnitZ, front.localRotation).X < -0.3f);
        Assert.Equal(rearAtRest, rear.localRotation);

        car.inputs.steer = 0f;
        car.inputs.throttle = 1f;
        g.Seconds(0.37f);
        Assert.NotEqual(rearAtRest, rear.localRotation);
        Assert.NotEqual(0f, car.wheels[2].spinAngle);
    }
}
