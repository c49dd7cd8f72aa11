/*
 * Compares the game's frames with bare Raylib drawing the demo scene, then measures start-up and
 * memory. Frames are recorded in this process through WindowFrames; start-up and peak memory each
 * need a fresh process, because this one is already warm and has the bench's own memory in it. For
 * start-up, StartUp launches this assembly with FirstFrameChild, and RunFirstFrameChild answers
 * with one marked line on stdout. Nothing runs without a display.
 */
using System.Globalization;
using Raylib_cs;
using Tarvo.Desktop;

namespace Tarvo.Bench;

/// <summary>Frame cost in the window, start-up to the first drawn frame and the window process's peak memory.</summary>
internal static class WindowBench
{
    /// <summary>
    /// The 60 warm-up frames are drawn but dropped from the engine's timings, which leaves 600 for
    /// the statistics.
    /// </summary>
    private const int Width = 1280, Height = 720, Warmup = 60, Frames = 600;

    /// <summary>Argument that makes the bench a child that opens the window once and reports its first frame.</summary>
    public const string FirstFrameChild = "--first-frame-child";

    /// <summary>
    /// Shared by the child that prints the line and the parent that looks for it, so both sides
    /// change together.
    /// </summary>
    private const string FirstFrameMarker = "first-frame-seconds=";

    public static void Run(Table table)
    {
        table.Section($"window ({Width}x{Height}, demo scene, no vsync)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }

        var engine = MeasureEngine();
        const ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        var floor = BareRaylib.MeasureDemoScene(Width, Height, Frames, flags, gameShaders: true);
        // The same scene and flags without the game's shaders; the gap to the floor above is what
        // the shaders cost.
        var plain = BareRaylib.MeasureDemoScene(Width, Height, Frames, flags, gameShaders: false);
        var frame = engine.Select(t => t.FrameMs / 1000).ToArray();
        table.Row("frame, median", Table.Ms(Stats.Median(frame)), Table.Ms(Stats.Median(floor)), Overhead(Stats.Median(frame), Stats.Median(floor)));
        table.Row("frame, p99", Table.Ms(Stats.P99(frame)), Table.Ms(Stats.P99(floor)), Overhead(Stats.P99(frame), Stats.P99(floor)));
        // Stands in the floor column with no value beside it, as it is a second reference and not
        // a figure of the game.
        table.Row("  bare Raylib, default shader, median", "", Table.Ms(Stats.Median(plain)));
        table.Row("  update (tick), median", Table.Ms(Stats.Median(engine.Select(t => t.UpdateMs / 1000).ToArray())));
        table.Row("  drawing, median", Table.Ms(Stats.Median(engine.Select(t => t.DrawMs / 1000).ToArray())));
        table.Row("  present, median", Table.Ms(Stats.Median(engine.Select(t => t.PresentMs / 1000).ToArray())));
        table.Note("floor: bare Raylib drawing the same meshes and sky with the game's shaders");

        StartUp(table);
    }

    private static int DemoIndex()
    {
        Tarvo.Game.GameBoot.RegisterScenes();
        return Tarvo.Engine.SceneManager.IndexOf(Tarvo.Game.Scenes.DemoScene.Name);
    }

    private static string LastLine(string text) => text.Trim().Split('\n').LastOrDefault() ?? "";

    /// <summary>
    /// The relative difference with its sign: 2.2 ms against 2.0 ms gives "+10%", 1.8 ms gives
    /// "-10%".
    /// </summary>
    private static string Overhead(double engine, double floor) =>
        (engine / floor - 1).ToString("+0%;-0%", CultureInfo.InvariantCulture);

    /// <summary>
    /// Record makes the data folder and passes it in, so the run starts without a save or settings
    /// of the user.
    /// </summary>
    private static FrameTiming[] MeasureEngine() =>
        WindowFrames.Record(dir => new HostOptions { DataDir = dir, WindowWidth = Width, WindowHeight = Height }, Warmup, Frames);

    /// <summary>A fresh process to the first presented frame, and the peak memory of the real tarvo in a window.</summary>
    private static void StartUp(Table table)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench.dll");
        var child = ProcessBench.Run(bench, [FirstFrameChild], TimeSpan.FromMinutes(1));
        // Raylib writes its warnings to stdout too; the figure is on its own marked line.
        var line = child.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith(FirstFrameMarker, StringComparison.Ordinal));
        // A missing marker line leaves line null, TryParse then returns false, and the failure
        // note is printed instead of a figure.
        if (child.ExitCode == 0 && double.TryParse(line?[FirstFrameMarker.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var first))
            table.Row("process start to first drawn frame", Table.Ms(first));
        else
            table.Note($"start-up: child failed (exit {child.ExitCode}): {LastLine(child.Stderr)}");

        var dir = Directory.CreateTempSubdirectory("tarvo-bench-window-").FullName;
        try
        {
            // This runs the game itself, not the bench, so the peak has none of the bench's memory
            // in it. PeakKb is in kilobytes: 204800 prints as 200 MB.
            var run = ProcessBench.Run(ProcessBench.TarvoDll, ["--quit-after", "5", "--data-dir", dir], TimeSpan.FromMinutes(1));
            if (run.ExitCode == 0) table.Row("peak memory of tarvo, 5 s in the window (VmHWM)", Table.Num(run.PeakKb / 1024.0, "MB"));
            else table.Note($"peak memory: tarvo failed (exit {run.ExitCode}): {LastLine(run.Stderr)}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The child: boots the game in a window, draws one frame, prints seconds since its process started.</summary>
    public static int RunFirstFrameChild()
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-first-").FullName;
        try
        {
            var options = new HostOptions { DataDir = dir, WindowWidth = Width, WindowHeight = Height };
            var settings = new WindowRunSettings { StopAfterFrames = 1 };
            // Two nested finally blocks fix the order: the session shuts down first, and only then
            // is its data folder deleted.
            try
            {
                WindowHost.Run(options, rt => GameSession.Boot(options, rt), settings);
            }
            finally
            {
                GameSession.Shutdown();
            }
            // No frame was drawn, so there is no figure; exit code 1 makes the parent print its
            // failure note.
            if (settings.FirstFrameSinceProcessStart is not double seconds) return 1;
            // Round-trip format in the invariant culture, which is also what the parent parses
            // with; a decimal comma would break it.
            Console.WriteLine(FirstFrameMarker + seconds.ToString("R", CultureInfo.InvariantCulture));
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
