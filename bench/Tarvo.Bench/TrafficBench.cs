/*
 * Runs each city level twice through Drive, with and without its trucks, and compares simulation
 * speed and allocation per tick. Each run gets its own LevelBench.WithStore call and a new
 * HeadlessHost. The window part follows and needs a display; without one, the headless rows are
 * still in the table.
 */
using System.Diagnostics;
using Tarvo.Engine;
using Tarvo.Game;
using Tarvo.Game.Content;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;

namespace Tarvo.Bench;

/// <summary>
/// What the traffic costs: every city level driven headless by the autopilot with its traffic
/// and, for the floor, with the traffic taken out at the start; the allocation per tick; the
/// busiest city level's frame in the window.
/// </summary>
internal static class TrafficBench
{
    /// <summary>Most props and the longest traffic path, in rain at night.</summary>
    public const string Busiest = "city:30";

    public static void Run(Table table)
    {
        table.Section("traffic (city levels headless with the autopilot; floor: the same level with its traffic taken out)");
        for (var n = 21; n <= 30; n++)
        {
            var play = "city:" + n;
            var with = LevelBench.WithStore(() => Drive(play, traffic: true));
            var without = LevelBench.WithStore(() => Drive(play, traffic: false));
            table.Row($"{play}, game s per wall s ({(with.Won ? "won" : "NOT won")} in {with.GameSeconds:0} s)",
                Table.Num(with.GameSecondsPerWallSecond, "s/s"), Table.Num(without.GameSecondsPerWallSecond, "s/s"),
                Table.Ratio(with.GameSecondsPerWallSecond / without.GameSecondsPerWallSecond));
            table.Row($"  allocated per tick after its first second", Table.Num(with.BytesPerTick, "B"), Table.Num(without.BytesPerTick, "B"));
        }

        table.Section($"traffic (window 1280x720, {Busiest} with the autopilot, no vsync)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        var frames = LevelBench.Window(Busiest);
        // The timings are in milliseconds, while Table.Ms expects seconds.
        var frame = frames.Select(t => t.FrameMs / 1000).ToArray();
        var update = frames.Select(t => t.UpdateMs / 1000).ToArray();
        table.Row("frame, median", Table.Ms(Stats.Median(frame)));
        table.Row("frame, p99", Table.Ms(Stats.P99(frame)));
        table.Row("  update (tick), median", Table.Ms(Stats.Median(update)));
        // A share of two medians: 2 ms of update in an 8 ms frame prints as 25 %.
        table.Row("  update share of the frame, median", Table.Num(100 * Stats.Median(update) / Stats.Median(frame), "%"));
        table.Row("  drawing, median", Table.Ms(Stats.Median(frames.Select(t => t.DrawMs / 1000).ToArray())));
    }

    private readonly record struct Result(bool Won, double GameSeconds, double GameSecondsPerWallSecond, double BytesPerTick);

    private static Result Drive(string play, bool traffic)
    {
        var host = new HeadlessHost();
        GameBoot.RegisterScenes();
        DrivingOptions.autopilot = true;
        var target = LevelBench.Target(play);
        LevelLaunch.WriteKeys(target);
        SceneManager.LoadImmediately(target.Scene);
        host.Step();
        // Done after the load and before the clock is read, so the two runs differ only in the
        // trucks.
        if (!traffic)
            foreach (var t in GameObject.FindObjectsOfType<TruckMoving>(true)) GameObject.Destroy(t.gameObject);
        // The level's own time plus 10 s, so that it can run out and end the level by itself
        // before this limit does; with no GameManager the limit is 190 s.
        var limit = (GameManager.instance?.timeLeft ?? 180f) + 10f;
        var game0 = Time.timeAsDouble;
        // The first second (the loading panel, the first tiered JIT) is not counted in the allocation.
        for (var i = 0; i < 60; i++) host.Step();
        // Counts this thread only; work that a step hands to other threads is not in the figure.
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var ticks = 0L;
        var sw = Stopwatch.StartNew();
        while (!LevelLaunch.LevelOver() && Time.timeAsDouble - game0 < limit)
        {
            host.Step();
            ticks++;
        }
        var wall = sw.Elapsed.TotalSeconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // Reaching the limit is not a win: the level must be over and its fail panel not showing.
        var won = GameManager.instance is { } gm && gm.failPanel is not { activeInHierarchy: true } && LevelLaunch.LevelOver();
        // The clock started after the 60 uncounted steps but game0 lies before them, hence the -
        // 1: a level of 61 game seconds whose counted part took 0.5 s gives 60 / 0.5 = 120.
        // GameSeconds keeps that first second. With no counted tick the allocation is 0, not a
        // division by zero.
        return new Result(won, Time.timeAsDouble - game0, (Time.timeAsDouble - game0 - 1) / wall, ticks > 0 ? (double)bytes / ticks : 0);
    }
}
