/*
 * Drives a simulated vehicle with the Autopilot component over a flat floor and judges it by where
 * the car goes, how fast, and what the pilot reports. Each test builds a VehicleWorld first, then
 * the floor and the car, then gives the pilot a route and a goal, and finally lets time pass
 * through Until or Seconds. Until evaluates its condition repeatedly, so several tests gather
 * measurements inside it; it returns false when the time limit runs out first.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Platform.Tests;

public sealed class AutopilotTests
{
    /// <summary>
    /// Leaves the goal unset: the caller must add either a goal volume or a goalPoint before time
    /// runs.
    /// </summary>
    private static Autopilot Pilot(VehicleController car, params Vector3[] route)
    {
        var pilot = car.gameObject.AddComponent<Autopilot>();
        pilot.route.AddRange(route);
        return pilot;
    }

    [Fact]
    public void Follows_a_route_with_a_sharp_corner_and_stops_inside_the_goal_volume()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var goal = new GameObject("Goal");
        goal.transform.position = new Vector3(60f, 1f, 120f);
        var volume = goal.AddComponent<BoxCollider>();
        volume.size = new Vector3(8f, 2f, 8f);
        // A trigger does not block, so the car can drive into the volume and stop there.
        volume.isTrigger = true;
        var car = VehicleWorld.Vehicle(new Vector3(0f, 0.2f, 0f));
        var pilot = Pilot(car, new(0f, 0f, 0f), new(0f, 0f, 120f), new(60f, 0f, 120f));
        pilot.goal = volume;

        var offLine = 0f;
        var fastest = 0f;
        var done = w.Until(() =>
        {
            var p = car.transform.position;
            // Distance from the straight legs, away from the corner.
            if (p.Z < 100f) offLine = MathF.Max(offLine, MathF.Abs(p.X));
            else if (p.X > 20f) offLine = MathF.Max(offLine, MathF.Abs(p.Z - 120f));
            fastest = MathF.Max(fastest, car.currentSpeed);
            return pilot.completed;
        }, 60f);

        Assert.True(done, $"not in the goal after 60 s; at {car.transform.position}");
        // The volume spans 56 to 64 in X and 116 to 124 in Z, and the centre of mass must lie
        // inside it, not just a bumper.
        Assert.True(volume.bounds.Contains(car.body!.worldCenterOfMass));
        Assert.True(car.currentSpeed < 1f);
        Assert.True(offLine < 2.5f, $"strayed {offLine:F1} m from the straights");
        Assert.True(fastest > 60f, $"never went faster than {fastest:F0} km/h on a 120 m straight");
        var at = car.transform.position;
        w.Seconds(3f);
        Assert.True((car.transform.position - at).Length() < 0.05f, "it rolled on after completing");
    }

    [Fact]
    public void Slows_for_a_hairpin_and_keeps_to_it()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = VehicleWorld.Vehicle(new Vector3(0f, 0.2f, 0f));
        var pilot = Pilot(car, new(0f, 0f, 0f), new(0f, 0f, 100f), new(12f, 0f, 112f), new(24f, 0f, 100f), new(24f, 0f, 20f));
        pilot.goalPoint = new Vector3(24f, 0f, 20f);
        // Starts at the largest value, so a car that never gets past Z = 104 fails the speed check
        // instead of passing by default.
        var slowest = float.MaxValue;
        var done = w.Until(() =>
        {
            var p = car.transform.position;
            if (p.Z > 104f) slowest = MathF.Min(slowest, car.currentSpeed);
            return pilot.completed;
        }, 60f);
        Assert.True(done, $"not at the goal after 60 s; at {car.transform.position}");
        Assert.True(slowest < 45f, $"took the hairpin at {slowest:F0} km/h");
        Assert.Equal(0, pilot.stuckCount);
    }

    [Fact]
    public void A_route_changed_on_the_way_is_planned_anew()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = VehicleWorld.Vehicle(new Vector3(0f, 0.2f, 0f));
        var pilot = Pilot(car, new(0f, 0f, 0f), new(0f, 0f, 150f), new(0f, 0f, 300f), new(0f, 0f, 450f), new(0f, 0f, 600f));
        pilot.goalPoint = new Vector3(0f, 0f, 600f);
        Assert.True(w.Until(() => car.currentSpeed > 50f, 30f), "never got up to speed");
        var straight = pilot.targetSpeed;

        // The same number of points, now with two right angles 30 m ahead.
        var at = car.transform.position;
        var (x, z) = (at.X, at.Z);
        // The same list is emptied and refilled with five points, so neither the list object nor
        // its count reveals the change.
        pilot.route.Clear();
        pilot.route.AddRange([new(x, 0f, z), new(x, 0f, z + 30f), new(x + 12f, 0f, z + 30f), new(x + 12f, 0f, z), new(x + 12f, 0f, z - 300f)]);
        pilot.goalPoint = new Vector3(x + 12f, 0f, z - 300f);
        // At 50 km/h the car covers only about 0.7 m in this time, so the lower target speed has
        // to come from the new route and not from progress along it.
        w.Seconds(0.05f);

        Assert.True(straight > 80f, $"aimed for only {straight:F0} km/h on the straight");
        Assert.True(pilot.targetSpeed < 65f, $"aims for {pilot.targetSpeed:F0} km/h with a right angle 30 m ahead");
    }

    [Fact]
    public void Backs_off_when_stuck_against_a_wall()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        // Stands across the straight route to Z = 60, so the pilot cannot reach its goal by
        // driving on.
        VehicleWorld.Block("Wall", new Vector3(0f, 1.5f, 8f), new Vector3(12f, 3f, 0.5f));
        var car = VehicleWorld.Vehicle(new Vector3(0f, 0.2f, 0f));
        var pilot = Pilot(car, new(0f, 0f, 0f), new(0f, 0f, 60f));
        pilot.goalPoint = new Vector3(0f, 0f, 60f);

        Assert.True(w.Until(() => pilot.stuck, 20f), "never noticed it was stuck");
        var against = car.transform.position.Z;
        var backed = 0f;
        w.Until(() =>
        {
            // Reversing lowers Z, so the difference from the stuck position grows as the car backs
            // away. The largest value is kept in case it moves forward again before the flag
            // clears.
            backed = MathF.Max(backed, against - car.transform.position.Z);
            return !pilot.stuck;
        }, 5f);
        Assert.True(backed > 1f, $"backed off only {backed:F2} m");
        Assert.False(pilot.completed);
    }

    [Fact]
    public void Starts_the_engine_itself_and_does_nothing_while_held()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = VehicleWorld.Vehicle(new Vector3(0f, 0.2f, 0f));
        var pilot = Pilot(car, new(0f, 0f, 0f), new(0f, 0f, 80f));
        pilot.goalPoint = new Vector3(0f, 0f, 80f);
        var held = true;
        // The lambda reads the local variable on each call, so setting held to false later
        // releases the car without touching the hook again.
        VehiclePackage.IsHeld = () => held;
        w.Seconds(10f);
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.inputs.throttle);
        Assert.True(car.transform.position.Z < 0.05f);

        held = false;
        Assert.True(w.Until(() => pilot.completed, 30f));
        // The goal is at 80, so completing must bring the car to within 4 m of it along the route.
        Assert.True(car.transform.position.Z > 76f);
    }
}
