/*
 * Steps a host without a window as fast as it goes, once over a scene with nothing in it and once
 * over the demo scene, and reports rates and allocations. The empty scene runs first because its
 * result is the floor that the demo's row is set against. Both go through the same measuring
 * routine, which takes a delegate that registers and loads the scene.
 */
using System.Diagnostics;
using Tarvo.Engine;
using Tarvo.Game;

namespace Tarvo.Bench;

/// <summary>The loop with no window: how fast it ticks and how much game time it simulates per wall second.</summary>
internal static class HeadlessBench
{
    public static void Run(Table table)
    {
        table.Section("headless");
        var empty = Measure(host =>
        {
            SceneManager.ClearBuildList();
            SceneManager.Register(0, "Empty", static _ => { });
            SceneManager.LoadImmediately(0);
        });
        table.Row("empty scene, ticks per second", Table.Num(empty.TicksPerSecond, "ticks/s"));
        table.Row("empty scene, allocated per tick", Table.Num(empty.BytesPerTick, "B"));

        var demo = Measure(host =>
        {
            GameBoot.RegisterScenes();
            SceneManager.LoadImmediately(SceneManager.IndexOf(Tarvo.Game.Scenes.DemoScene.Name));
        });
        // The ratio divides tick rates, so 200000 empty against 50000 demo ticks/s reads as 4: a
        // demo tick takes four times as long.
        table.Row("demo scene, game s per wall s (floor: empty scene)", Table.Num(demo.GameSecondsPerWallSecond, "s/s"),
            Table.Num(empty.GameSecondsPerWallSecond, "s/s"), Table.Ratio(empty.TicksPerSecond / demo.TicksPerSecond));
        table.Row("demo scene, allocated per tick", Table.Num(demo.BytesPerTick, "B"));
    }

    private readonly record struct Result(double TicksPerSecond, double GameSecondsPerWallSecond, double BytesPerTick);

    private static Result Measure(Action<HeadlessHost> load, double seconds = 2)
    {
        var host = new HeadlessHost();
        load(host);
        // Start-up work and tiered JIT out of the way before the clock starts.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1 || host.Frames < 600) host.Step();

        var game0 = Time.timeAsDouble;
        // Counts this thread's allocations only; what other threads allocate during the run is
        // left out.
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var frames = 0L;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // Reading the clock once per 1000 steps keeps its cost out of the figure; the run may
            // overshoot the limit by up to one batch.
            for (var i = 0; i < 1000; i++) host.Step();
            frames += 1000;
        }
        var wall = sw.Elapsed.TotalSeconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return new Result(frames / wall, (Time.timeAsDouble - game0) / wall, (double)bytes / frames);
    }
}
