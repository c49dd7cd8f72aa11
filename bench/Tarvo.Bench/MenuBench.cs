/*
 * Measures the menu scene in two passes that share only the result table. The headless pass opens
 * a save store in a temporary folder, registers the scenes and has Loads time the menu and then an
 * empty scene as its floor. The store is closed and the folder deleted before the window pass,
 * which needs a display and takes its frame timings from WindowFrames.Record.
 */
using System.Diagnostics;
using Tarvo.Desktop;
using Tarvo.Engine;
using Tarvo.Game;
using Tarvo.Game.Scenes;

namespace Tarvo.Bench;

/// <summary>The menu scene: how long building it takes headless, and its frame cost in the window.</summary>
internal static class MenuBench
{
    private const int Builds = 30, Width = 1280, Height = 720, Warmup = 60, Frames = 600;

    public static void Run(Table table)
    {
        table.Section("menu scene");
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-menu-").FullName;
        try
        {
            SaveStore.Open(Path.Combine(dir, "save.db"));
            var host = new HeadlessHost();
            GameBoot.RegisterScenes();
            // Does nothing when built, so its time is the cost of a load and a tick alone. The
            // index must match the one passed to Loads below.
            SceneManager.Register(99, "Empty", static _ => { });
            var menu = Loads(host, SceneManager.IndexOf(MenuScene.Name));
            var empty = Loads(host, 99);
            table.Row("build and first tick, median (floor: empty scene)", Table.Ms(Stats.Median(menu)), Table.Ms(Stats.Median(empty)));
            table.Row("build and first tick, p99", Table.Ms(Stats.P99(menu)), Table.Ms(Stats.P99(empty)));
        }
        finally
        {
            // Closed before the delete, since save.db lies in that folder.
            SaveStore.Close();
            Directory.Delete(dir, recursive: true);
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("window: skipped (no display)");
            return;
        }
        var frames = Window();
        // Timings come in milliseconds and Table.Ms is given seconds, so 16 becomes 0.016.
        var frame = frames.Select(t => t.FrameMs / 1000).ToArray();
        table.Row($"window {Width}x{Height}, frame, median", Table.Ms(Stats.Median(frame)));
        table.Row($"window {Width}x{Height}, frame, p99", Table.Ms(Stats.P99(frame)));
        table.Row("  update (tick), median", Table.Ms(Stats.Median(frames.Select(t => t.UpdateMs / 1000).ToArray())));
        table.Row("  drawing, median", Table.Ms(Stats.Median(frames.Select(t => t.DrawMs / 1000).ToArray())));
        table.Note("the main panel over the turntable, no vsync; compare the window section's demo scene");
    }

    /// <summary>Seconds for each of <see cref="Builds"/> loads of a scene, its first tick included.</summary>
    private static double[] Loads(HeadlessHost host, int index)
    {
        var times = new double[Builds];
        // Passes -3 to -1 warm up and are not stored; 0 to 29 fill the array, 33 loads in all.
        for (var i = -3; i < Builds; i++)
        {
            var sw = Stopwatch.StartNew();
            SceneManager.LoadImmediately(index);
            host.Step();
            if (i >= 0) times[i] = sw.Elapsed.TotalSeconds;
        }
        return times;
    }

    private static FrameTiming[] Window() =>
        WindowFrames.Record(dir => new HostOptions { DataDir = dir, WindowWidth = Width, WindowHeight = Height, FirstScene = 1 }, Warmup, Frames);
}
