/*
 * Checks TruckMoving and WaypointMover in scenes built from a few bare objects, so distances and
 * times can be worked out by hand. Truck makes a path vehicle with one distant target; its tests
 * compare distance and speed with elapsed time, under several frame rates and kinds of pause.
 * Chain makes waypoint volumes and kinematic movers, and InScene builds them under a gameplay
 * scene's index, because a chain is expected to be used up off-road but to loop in the daily
 * missions. A harness must exist before Truck or Chain creates objects.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Content;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>Traffic on its path and waypoint movers on their chains, in small scenes of their own.</summary>
public sealed class TrafficTests
{
    /// <summary>A truck standing at the origin with one far point straight ahead.</summary>
    private static TruckMoving Truck(float speed, bool accelerate = false, float maxSpeed = 0f, float accSpeed = 2f)
    {
        var body = new GameObject("Truck");
        var point = new GameObject("Far");
        // Far enough that the truck does not arrive during a test that keeps this point: 10 s at
        // 10 m/s is 100 m.
        point.transform.position = new Vector3(0f, 0f, 1000f);
        var t = body.AddComponent<TruckMoving>();
        t.truck = body;
        t.path.Add(point);
        t.speed = speed;
        t.accelarateSpeed = accelerate;
        t.maxSpeed = maxSpeed;
        t.accSpeed = accSpeed;
        t.lookAtTarget = true;
        return t;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_path_vehicle_covers_speed_times_time_at_any_frame_rate(int hz)
    {
        using var h = new GameHarness(frameSeconds: 1f / hz);
        var truck = Truck(10f);
        // One step goes by before the start is noted, so the vehicle's first frame stays out of
        // the measurement.
        h.Step();
        var from = truck.transform.position;
        var started = Time.timeAsDouble;
        h.Advance(10);
        // The distance is compared with the time that really passed, since a run of whole frames
        // need not add up to exactly 10 s.
        var took = Time.timeAsDouble - started;
        // At 60 Hz one frame covers 10/60 = 0.167 m, so a single lost frame there already exceeds
        // the tolerance.
        Assert.Equal(10f * took, Vector3.Distance(from, truck.transform.position), 0.15);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void An_accelerating_path_vehicle_reaches_its_top_speed_after_top_speed_over_acceleration_seconds(int hz)
    {
        using var h = new GameHarness(frameSeconds: 1f / hz);
        var truck = Truck(7f, accelerate: true, maxSpeed: 10f, accSpeed: 2f);
        h.Step();
        // The speed of 7 given above is gone after one step, because an accelerating vehicle
        // starts from rest. The tolerance leaves room for one frame's gain, 2/60 = 0.033 m/s.
        Assert.Equal(0f, truck.speed, 0.05);
        h.Advance(2.5);
        Assert.Equal(5f, truck.speed, 0.1);
        // This makes 4.9 s in all, which at 2 m/s² gives about 9.8 m/s, just under the top speed.
        h.Advance(2.4);
        Assert.True(truck.speed < 10f, $"top speed {truck.speed} before 5 s");
        // After 5.1 s unlimited acceleration would give about 10.2 m/s, so the exact 10 below
        // shows that the speed is capped.
        h.Advance(0.2);
        Assert.Equal(10f, truck.speed);
        // From rest at 2 m/s² for 5 s, then 10 m/s: 25 m and 10 m a second after.
        var at = truck.transform.position.Z;
        h.Advance(1);
        Assert.Equal(10f, truck.transform.position.Z - at, 0.15);
    }

    /// <summary>
    /// The ways to hold the game that the next test tries; None is the control case, in which
    /// nothing is held.
    /// </summary>
    public enum Hold { None, PauseBool, TimeScaleZero, StopAllProcess }

    [Theory]
    [InlineData(Hold.None, true)]
    [InlineData(Hold.PauseBool, false)]
    [InlineData(Hold.TimeScaleZero, false)]
    [InlineData(Hold.StopAllProcess, true)]
    public void A_path_vehicle_holds_for_a_pause_or_a_stopped_clock_but_drives_on_under_an_ad(Hold hold, bool moves)
    {
        using var h = new GameHarness();
        var truck = Truck(10f);
        h.Advance(0.5);
        switch (hold)
        {
            case Hold.PauseBool: GuiManager.pause_bool = true; break;
            case Hold.TimeScaleZero: Time.timeScale = 0f; break;
            case Hold.StopAllProcess: Ads_Manager.stopAllProcess = true; break;
        }
        // Noted after the hold is set and with no frame in between, so any movement from here on
        // happens under the hold.
        var at = truck.transform.position;
        h.Advance(2);
        // A free vehicle covers about 20 m in these 2 s, so 15 m tells driving from standing with
        // room to spare; a held one must not move at all.
        Assert.Equal(moves, Vector3.Distance(at, truck.transform.position) > 15f);
        if (!moves) Assert.Equal(at, truck.transform.position);
    }

    [Fact]
    public void A_path_vehicle_whose_first_point_is_where_it_stands_advances_at_once_and_parks_at_the_last()
    {
        using var h = new GameHarness();
        var truck = Truck(10f);
        var near = new GameObject("Near");
        // Placed 0.2 m to the side, so steering toward it would show as an X other than zero.
        near.transform.position = new Vector3(0.2f, 0f, 0f);
        var end = new GameObject("End");
        end.transform.position = new Vector3(0f, 0f, 20f);
        // The far point is replaced before the first step, so the vehicle never starts toward it.
        truck.path.Clear();
        truck.path.AddRange([near, end]);
        h.Step();
        // It never turned toward the near point: straight on to the end.
        Assert.Equal(1, truck.currentPaht);
        Assert.Equal(0f, truck.transform.position.X);
        // The 20 m take about 2 s at 10 m/s; the rest of the wait shows that the vehicle parks and
        // does not overrun.
        h.Advance(4);
        var parked = truck.transform.position;
        Assert.InRange(Vector3.Distance(end.transform.position, parked), 0f, TruckMoving.ArriveDistance);
        h.Advance(1);
        Assert.Equal(parked, truck.transform.position);
        // The index stays on the last entry of the path and does not run past its end.
        Assert.Equal(1, truck.currentPaht);
    }

    // ---- waypoint chains ----

    private const float ChainSpeed = 8f;

    /// <summary>A chain of volumes along x at 20 m spacing or round a 20 m square, and a mover of one or two boxes at its start.</summary>
    private static (WaypointsHolder chain, List<WaypointMover> movers) Chain(bool square, int movers, int boxes)
    {
        var holder = new GameObject("Chain").AddComponent<WaypointsHolder>();
        Vector3[] at = square
            ? [new(0, 0, 0), new(20, 0, 0), new(20, 0, 20), new(0, 0, 20)]
            : [new(0, 0, 0), new(20, 0, 0), new(40, 0, 0), new(60, 0, 0)];
        for (var i = 0; i < at.Length; i++)
        {
            var w = new GameObject("Waypoint" + i, holder.transform) { tag = Waypoint.Tag };
            w.transform.position = at[i];
            var box = w.AddComponent<BoxCollider>();
            box.size = new Vector3(3f, 3f, 3f);
            // Raising the centre by half the height stands the box on the ground, from y 0 to 3,
            // where the movers' boxes at 0.6 m pass through it.
            box.center = new Vector3(0f, 1.5f, 0f);
            box.isTrigger = true;
            w.AddComponent<Waypoint>();
        }
        var list = new List<WaypointMover>();
        for (var m = 0; m < movers; m++)
        {
            var car = new GameObject("Mover" + m);
            // Kinematic, so neither gravity nor contacts push the mover and its position comes
            // from its own movement.
            car.AddComponent<Rigidbody>().isKinematic = true;
            for (var b = 0; b < boxes; b++)
            {
                var part = new GameObject("Box" + b, car.transform);
                // Spreads the boxes evenly about the mover's origin: one box sits at z 0, two sit
                // at -0.8 and 0.8 with a gap of 0.1 m between them. Two boxes enter each volume
                // separately, which is what the looping test needs.
                part.transform.localPosition = new Vector3(0f, 0.6f, b * 1.6f - (boxes - 1) * 0.8f);
                part.AddComponent<BoxCollider>().size = new Vector3(1.6f, 1f, 1.5f);
            }
            var mover = car.AddComponent<WaypointMover>();
            mover.waypointsHolder = holder;
            mover.movementSpeed = ChainSpeed;
            list.Add(mover);
        }
        return (holder, list);
    }

    private static GameHarness InScene(int index, Action build)
    {
        var h = new GameHarness();
        // The build action runs when the scene is launched under this index, so lists it fills can
        // be read once InScene returns. The caller owns the harness and disposes it.
        SceneManager.Register(index, "Chains", _ => build());
        h.Launch(index);
        return h;
    }

    [Fact]
    public void Two_movers_on_one_off_road_chain_the_second_stops_at_the_first_waypoint_the_first_used_up()
    {
        List<WaypointMover> movers = [];
        using var h = InScene(GameplayScene.OffroadIndex, () =>
        {
            (_, movers) = Chain(square: false, movers: 2, boxes: 1);
            // Held back while the scene is being built, before a frame can move it.
            movers[1].move = false;
        });
        // The 60 m chain takes 7.5 s at 8 m/s, so the first mover has long stopped at the end.
        h.Advance(12);
        var first = movers[0];
        Assert.Equal(3, first.wayPointNo);
        Assert.Equal(new Vector3(60, 0, 0), first.transform.position);
        // The second waits for its level event, then finds its first waypoint already used.
        var go = new SceneEvent();
        LevelEvents.Wire(go, LevelEvents.MoveT);
        go.Invoke();
        Assert.True(movers[1].move);
        h.Advance(10);
        // The second mover is now allowed to move, yet stays at index 0: the first one's passage
        // has used up the waypoint they share.
        Assert.Equal(0, movers[1].wayPointNo);
        Assert.Equal(Vector3.Zero, movers[1].transform.position);
        Assert.Equal(new Vector3(60, 0, 0), first.transform.position);
    }

    [Fact]
    public void In_the_daily_missions_a_mover_of_two_boxes_loops_its_chain_visiting_every_waypoint_in_turn()
    {
        List<WaypointMover> movers = [];
        using var h = InScene(GameplayScene.MissionIndex, () => (_, movers) = Chain(square: true, movers: 1, boxes: 2));
        var mover = movers[0];
        var visited = new List<int>();
        // Three laps of 80 m at 8 m/s.
        for (var f = 0; f < 60 * 31; f++)
        {
            // Going one frame at a time catches each change of waypoint, and only changes are
            // recorded, so many frames on the way to waypoint 1 add a single entry.
            h.Step();
            if (visited.Count == 0 || visited[^1] != mover.wayPointNo) visited.Add(mover.wayPointNo);
        }
        // It stands in the first volume at the start, so it heads for the second at once.
        Assert.Equal([1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3, 0], visited.Skip(visited[0] == 0 ? 1 : 0).Take(12));
        // No waypoint is left marked as used in this scene, unlike off-road, and so the later laps
        // can pass them again.
        Assert.All(mover.waypointsHolder!.waypoints, w => Assert.False(w!.triggeredonce));
    }
}
