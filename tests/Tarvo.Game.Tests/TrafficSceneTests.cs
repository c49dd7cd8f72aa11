/*
 * Runs shipped levels in their gameplay scenes and checks how traffic and the player's vehicle
 * meet. Play turns a string such as "city:24" into a launch target, writes its keys and launches
 * its scene; the tests then find the movers in the built scene and step the harness until
 * something happens or a time limit passes. One test puts the vehicle in a car's way, while the
 * others let the autopilot drive. TrafficTouches, added to the vehicle, collects the names of the
 * traffic it collides with.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The shipped levels' traffic in the real gameplay scenes.</summary>
public sealed class TrafficSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a
    /// harness, and Dispose ends it with the case.
    /// </summary>
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private void Play(string play, bool autopilot = false)
    {
        // The autopilot flag and the level's keys are set before Launch, so they are in place when
        // the scene comes up.
        DrivingOptions.autopilot = autopilot;
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(0.6);
    }

    private static GameObject Player => GuiManager.instance!.playerCars.First(c => c is { activeSelf: true })!;

    [Fact]
    public void A_city_car_that_drives_into_the_standing_vehicle_counts_one_ordinary_hit()
    {
        Play("city:24");
        var car = GameObject.FindObjectsOfType<TruckMoving>().Single();
        // The rotation below looks from this point back to the car, so the two meet head on.
        var ahead = car.path[5]!.transform;
        // The player's vehicle stands on the car's lane, facing it.
        var body = GuiManager.instance!.player!;
        var heading = MathUtil.LookRotation(car.transform.position - ahead.position, Vector3.UnitY);
        var at = ahead.position + new Vector3(0f, 0.5f, 0f);
        body.position = at;
        body.rotation = heading;
        body.velocity = Vector3.Zero;
        Player.transform.SetPositionAndRotation(at, heading);
        var hits = Player.GetComponent<PlayerTrigger>()!;
        Assert.Equal(0, hits.failIndex);
        // The wait ends at the first counted hit; the exact count after it shows that one contact
        // adds one and not several.
        Assert.True(h.Host.AdvanceUntil(() => hits.failIndex > 0, 15), "the car never reached the vehicle");
        Assert.Equal(1, hits.failIndex);
        Assert.False(LevelFixture.Manager.isFailed);
        Assert.False(LevelFixture.Manager.respawnpanel is { activeInHierarchy: true }, "a traffic car is an ordinary hit, not an instant respawn");
    }

    [Fact]
    public void Off_road_2s_truck_waits_until_the_vehicle_drives_through_its_volume()
    {
        Play("offroad:2", autopilot: true);
        var truck = GameObject.FindObjectsOfType<WaypointMover>().Single();
        var volume = GameObject.FindObjectsOfType<OntriggerCollision>().Single(o => o.gameObject.name == "TruckGo").transform.position;
        var parked = truck.transform.position;
        // Until the vehicle is through the volume the truck stands.
        Assert.True(h.Host.AdvanceUntil(() => Player.transform.position.Z > volume.Z - 8f, 20), "the vehicle never came near the volume");
        // The vehicle is still up to 8 m short of the volume along Z here, so nearness alone must
        // not start the truck.
        Assert.False(truck.move);
        Assert.Equal(parked, truck.transform.position);
        Assert.True(h.Host.AdvanceUntil(() => truck.move, 3), "the volume did not set the truck going");
        h.Advance(2);
        Assert.True(Vector3.Distance(parked, truck.transform.position) > 5f, "the truck did not set off");
    }

    public static TheoryData<string> WithTraffic() => new(LevelLoader.ShippedFiles()
        .Select(LevelLoader.LoadShipped).Where(l => l.traffic.Count > 0)
        .Select(l => l.mode == "city" ? "city:" + l.number : l.mode + ":" + l.number));

    [Theory]
    [MemberData(nameof(WithTraffic))]
    public void The_autopilot_drives_past_the_traffic_without_a_hit(string play)
    {
        Play(play, autopilot: true);
        var movers = GameObject.FindObjectsOfType<TruckMoving>().Length + GameObject.FindObjectsOfType<WaypointMover>().Length;
        Assert.True(movers > 0, $"{play}: no traffic was built");
        var player = Player;
        var touched = player.AddComponent<TrafficTouches>();
        // Read once before the loop, so the limit stays fixed whatever timeLeft does during the
        // drive.
        var limit = LevelFixture.Manager.timeLeft;
        var started = Time.time;
        while (!LevelLaunch.LevelOver() && Time.time - started < limit) h.Advance(0.5);
        Assert.True(LevelLaunch.LevelOver(), $"{play}: not over after {limit} s");
        Assert.Empty(touched.names);
    }
}

/// <summary>On the player's vehicle: the traffic it touched.</summary>
public sealed class TrafficTouches : Behaviour
{
    public readonly List<string> names = new();

    public override void OnCollisionEnter(Collision collision)
    {
        // A name is added per contact, so touching one car twice lists it twice.
        if (collision.gameObject.name.StartsWith(LevelBuilder.TrafficPrefix, StringComparison.Ordinal)) names.Add(collision.gameObject.name);
    }
}
