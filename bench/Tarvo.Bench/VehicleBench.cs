/*
 * Builds small physics worlds in code and times their steps, then times the real test track.
 * StepCost runs three worlds, each the floor of the next: bare ground, ground with a vehicle, and
 * the same with 20 moving boxes. TestTrack drives the autopilot for a fixed stretch of game time.
 * Both reset the static engine state first, so no world inherits objects from the one before.
 */
using System.Diagnostics;
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game;
using Tarvo.Game.Content;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Bench;

/// <summary>The vehicle's cost per physics step, alone and among traffic, and the test track under the autopilot.</summary>
internal static class VehicleBench
{
    public static void Run(Table table)
    {
        table.Section("vehicle");
        var floor = StepCost(vehicle: false, traffic: 0);
        var one = StepCost(vehicle: true, traffic: 0);
        var crowd = StepCost(vehicle: true, traffic: 20);
        table.Row("physics step, one vehicle driving (floor: the ground alone)", Table.Us(one.Seconds), Table.Us(floor.Seconds),
            Table.Ratio(one.Seconds / floor.Seconds));
        table.Row("physics step, one vehicle among 20 traffic bodies", Table.Us(crowd.Seconds), Table.Us(one.Seconds),
            Table.Ratio(crowd.Seconds / one.Seconds));
        table.Row("one vehicle, allocated per step", Table.Num(one.Bytes, "B"));

        var track = TestTrack();
        // The floor here is a fixed 200 s/s, not a measurement: at that speed the 40 game seconds
        // take 0.2 s.
        table.Row("test track with the autopilot, game s per wall s", Table.Num(track.Speed, "s/s"), "200 s/s", Table.Ratio(track.Speed / 200));
        table.Row("test track, autopilot in the goal after", track.Completed >= 0 ? $"{track.Completed:0.0} game s" : "not reached");
    }

    /// <summary>
    /// Averages over the measured steps, for the whole host step and not the vehicle alone.
    /// </summary>
    private readonly record struct StepResult(double Seconds, double Bytes);

    /// <summary>Seconds and bytes per fixed step of a world with a ground, maybe a vehicle at speed, and boxes driving about.</summary>
    private static StepResult StepCost(bool vehicle, int traffic)
    {
        StaticState.ResetAll();
        // The frame length equals the fixed step, so one host.Step is one physics step and the
        // averages below are per physics step.
        var host = new HeadlessHost(Backends.Headless(), Time.FixedStep);
        var ground = new GameObject("Ground");
        // The box is 2 high and centred at -1, which puts its top at y = 0.
        ground.transform.position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 2f, 2000f);
        if (vehicle)
        {
            var car = VehicleModels.Build(2, new Vector3(0f, 0.3f, -800f)).GetComponent<VehicleController>()!;
            car.StartEngine();
            car.inputs.throttle = 0.8f;
            car.inputs.steer = 0.05f;
        }
        for (var i = 0; i < traffic; i++)
        {
            var box = new GameObject("Traffic" + i);
            // A diagonal row ahead of the vehicle, which starts at x = 0, z = -800: box 0 stands
            // at x = -40, z = -780 and box 19 at x = 36, z = -723.
            box.transform.position = new Vector3(-40f + 4f * i, 1f, -780f + 3f * i);
            box.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4.2f);
            var rb = box.AddComponent<Rigidbody>();
            rb.mass = 1400f;
            // Speeds run from 8 to 12, so the boxes do not move as one block.
            rb.velocity = new Vector3(0f, 0f, 8f + i % 5);
        }
        // Not measured: the boxes drop onto the ground, the vehicle gathers speed and the JIT
        // warms up.
        for (var i = 0; i < 500; i++) host.Step();
        const int steps = 3000;
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) host.Step();
        var wall = sw.Elapsed.TotalSeconds;
        return new StepResult(wall / steps, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes0) / steps);
    }

    private readonly record struct TrackResult(double Speed, double Completed);

    /// <summary>Game seconds per wall second while the autopilot drives the test track, at the game's 60 frames a second.</summary>
    private static TrackResult TestTrack()
    {
        StaticState.ResetAll();
        var host = new HeadlessHost(Backends.Headless());
        DrivingOptions.vehicle = 4;
        DrivingOptions.autopilot = true;
        GameBoot.RegisterScenes();
        SceneManager.LoadImmediately(TestTrackScene.BuildIndex);
        host.Step();
        var pilot = GameObject.Find(TestTrackScene.VehicleName)!.GetComponent<Autopilot>()!;
        // Starts after the load and the first step, which are therefore not in the speed.
        var game0 = Time.timeAsDouble;
        var sw = Stopwatch.StartNew();
        while (Time.timeAsDouble - game0 < 40) host.Step();
        var wall = sw.Elapsed.TotalSeconds;
        // The run lasts 40 game seconds even if the goal comes sooner; -1 marks a goal not
        // reached, which Run prints as such.
        var result = new TrackResult((Time.timeAsDouble - game0) / wall, pilot.completed ? pilot.completedAt : -1);
        // The vehicle and autopilot choices are static and must not leak into later benches.
        DrivingOptions.Reset();
        return result;
    }
}
