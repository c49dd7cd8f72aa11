/*
 * Launches real levels by their play string and checks them with the physics running. One theory
 * lets the autopilot drive each listed level to its goal and then inspects the clock, the goal,
 * the water triggers and the stunt ramps; the other leaves the vehicle alone and checks how it
 * rests at the start. Both go through Launch, which turns the string into save keys and a scene,
 * and both own the harness it returns.
 */
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;
using Xunit.Abstractions;

namespace Tarvo.Game.Tests;

public class GameplayDriveTests(ITestOutputHelper output)
{
    /// <summary>
    /// The autopilot option and the save keys are set before the scene is launched, since the level
    /// is set up from them. A string that cannot be parsed throws with the parser's own
    /// explanation. The caller must dispose the harness.
    /// </summary>
    private static GameHarness Launch(string play, bool autopilot)
    {
        var h = new GameHarness();
        DrivingOptions.autopilot = autopilot;
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        return h;
    }

    /// <summary>
    /// Skips empty slots as well as inactive vehicles, and throws if none is active.
    /// </summary>
    private static GameObject ActiveCar() =>
        GuiManager.instance!.playerCars.First(c => c is { activeSelf: true })!;

    [Theory]
    [InlineData("offroad:1")]
    [InlineData("offroad:2")]
    [InlineData("offroad:3")]
    [InlineData("offroad:4")]
    [InlineData("offroad:5")]
    [InlineData("offroad:6")]
    [InlineData("offroad:7")]
    [InlineData("offroad:8")]
    [InlineData("offroad:9")]
    [InlineData("offroad:10")]
    [InlineData("offroad:11")]
    [InlineData("offroad:12")]
    [InlineData("offroad:13")]
    [InlineData("offroad:14")]
    [InlineData("offroad:15")]
    [InlineData("offroad:16")]
    [InlineData("offroad:17")]
    [InlineData("offroad:18")]
    [InlineData("offroad:19")]
    [InlineData("offroad:20")]
    [InlineData("training:1")]
    [InlineData("training:2")]
    [InlineData("training:3")]
    [InlineData("training:4")]
    [InlineData("training:5")]
    [InlineData("training:6")]
    [InlineData("training:7")]
    [InlineData("training:8")]
    [InlineData("city:21")]
    [InlineData("city:22")]
    [InlineData("tricky:1")]
    [InlineData("bonus")]
    [InlineData("mission:1")]
    [InlineData("city:23")]
    [InlineData("city:24")]
    [InlineData("city:25")]
    [InlineData("city:26")]
    [InlineData("city:27")]
    [InlineData("city:28")]
    [InlineData("city:29")]
    [InlineData("city:30")]
    [InlineData("tricky:2")]
    [InlineData("tricky:3")]
    [InlineData("tricky:4")]
    [InlineData("tricky:5")]
    [InlineData("tricky:6")]
    [InlineData("tricky:7")]
    [InlineData("tricky:8")]
    [InlineData("tricky:9")]
    [InlineData("tricky:10")]
    [InlineData("tricky:11")]
    [InlineData("tricky:12")]
    [InlineData("mission:2")]
    [InlineData("mission:3")]
    [InlineData("mission:4")]
    [InlineData("mission:5")]
    [InlineData("mission:6")]
    [InlineData("mission:7")]
    public void The_autopilot_drives_the_level_from_start_to_goal_within_its_time_limit(string play)
    {
        using var h = Launch(play, autopilot: true);
        var gm = GameManager.instance!;
        // Read right after launch, before the countdown has run, so it is the full allowance of
        // the level.
        var limit = gm.timeLeft;
        Assert.True(limit > 0f);
        var car = ActiveCar();
        Assert.NotNull(car.GetComponent<Autopilot>());
        // Measured in game time. The loop below advances in whole seconds and gives up 5 seconds
        // past the limit, so a vehicle that is stuck ends in a message with its position rather
        // than an endless run.
        var started = Time.time;
        while (!LevelLaunch.LevelOver() && Time.time - started < limit + 5f) h.Advance(1);
        // Checked before completion so that a failed level is reported as a failure. A scene
        // without a fail panel passes this check.
        Assert.True(gm.failPanel is not { activeInHierarchy: true }, $"{play}: failed at {car.transform.position}");
        Assert.True(LevelLaunch.LevelOver(), $"{play}: no completion after {Time.time - started:F0} s, vehicle at {car.transform.position}");
        // the goal fired before the clock ran out, and its volume is gone
        var took = Time.time - started;
        output.WriteLine($"{play}: autopilot {took:F1} s, limit {limit:F0} s");
        // Because of the one-second steps the measured time can be up to a second too long: with a
        // limit of 60, a goal reached at 59.5 reads as about 60 and fails.
        Assert.True(took < limit, $"{play}: took {took:F0} s of {limit}");
        // Single throws unless exactly one LevelInfo is in the scene, so a level loaded twice
        // fails here too.
        Assert.False(GameObject.FindObjectsOfType<LevelInfo>().Single().goal!.gameObject.activeInHierarchy);
        // bridges carry the route over the water: the drive never falls in
        Assert.All(GameObject.FindObjectsOfType<WaterTrigger>(), w => Assert.True(w.chences == 0, $"{play}: fell into {w.gameObject.name}"));
        // a jump on the route ends on its landing pad, not in slow motion
        Assert.All(GameObject.FindObjectsOfType<StuntTrigger>(), r => Assert.False(r.jumping, $"{play}: still in the air after {r.gameObject.name}"));
        // the last off-road level leaves the played count alone
        if (play.StartsWith("offroad") && int.Parse(play[8..]) < 20) Assert.True(SaveStore.GetInt(SaveKeys.LevelPlayedMode1) >= int.Parse(play[8..]));
    }

    [Theory]
    [InlineData("offroad:1")]
    [InlineData("offroad:12")]
    [InlineData("offroad:20")]
    [InlineData("training:1")]
    [InlineData("training:8")]
    [InlineData("city:22")]
    [InlineData("tricky:1")]
    public void The_vehicle_starts_on_the_terrain_at_the_level_start_pose(string play)
    {
        using var h = Launch(play, autopilot: false);
        // One second lets the vehicle drop and settle on its wheels before it is measured.
        h.Advance(1);
        var car = ActiveCar();
        var level = GuiManager.instance!.loadedLevel!.GetComponent<LevelInfo>()!;
        var pose = level.startPose!.position;
        var p = car.transform.position;
        // Adds the X and Z offsets instead of taking the straight line: 0.3 on both axes gives 0.6
        // and fails, although the true distance is about 0.42.
        Assert.InRange(MathF.Abs(p.X - pose.X) + MathF.Abs(p.Z - pose.Z), 0f, 0.5f);
        // The ground is sampled under the vehicle's actual position, not under the start pose, so
        // a small slide on a slope does not distort the height.
        var ground = level.GroundAt(p.X, p.Z);
        Assert.InRange(p.Y - ground, -0.3f, 1.0f);
        // An up vector with Y above 0.95 allows a lean of roughly 18 degrees, enough for a sloping
        // start but not for a vehicle on its side.
        Assert.True(car.transform.up.Y > 0.95f, "the vehicle stands upright");
    }
}
