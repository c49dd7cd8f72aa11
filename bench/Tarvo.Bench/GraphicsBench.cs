/*
 * Times whole window frames of chosen levels at several graphics settings by starting this same
 * program again as a child for each figure. Run compares each level with an empty frame, while
 * RunBare compares the engine with a bare replay of what it drew. Both read the child's figures
 * from marked lines on its standard output, so the order printed by RunChild and Figures.Format
 * must match what Figures.Parse and the callers expect. RunChild records the frames through
 * WindowFrames, gathers counters in per-frame callbacks and prints medians.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarvo.Desktop;
using Tarvo.Engine;
using Tarvo.Platform.Consent;

namespace Tarvo.Bench;

/// <summary>
/// The heaviest levels' window frame at each graphics preset and render scale, beside the
/// empty frame of the same multisampling as the floor. Every figure is its own fresh process
/// (raylib keeps the window flags of an earlier window, multisampling included), floor and
/// figure interleaved, each pair repeated.
/// </summary>
internal static class GraphicsBench
{
    private const int Width = 1280, Height = 720, Warmup = 60, Frames = 240, Repeats = 3;

    /// <summary>Argument that makes the bench a child drawing one level (or the empty frame) and printing its figures.</summary>
    public const string Child = "--graphics-child";

    /// <summary>
    /// Prefixes by which the parent finds the child's figures among its other output. Each ends in
    /// a space, and the values follow separated by spaces.
    /// </summary>
    private const string Marker = "graphics-child ", PhaseMarker = "graphics-phases ", BareMarker = "graphics-bare ";

    /// <summary>Last argument of a child that also replays what it drew in a bare Raylib program.</summary>
    public const string Bare = "bare";

    /// <summary>
    /// A comma-separated list in the variable replaces the default levels completely; entries are
    /// passed to the child as they are written.
    /// </summary>
    private static readonly string[] Heaviest =
        Environment.GetEnvironmentVariable("TARVO_GRAPHICS_LEVELS")?.Split(',') ?? ["offroad:18", "offroad:19", "tricky:8", "tricky:10", "city:30"];

    /// <summary>
    /// The name is also the argument a child gets and looks up by exact match, so Run's "low 100%"
    /// and "high 100%" must stay in this list. A null choice means no preset is forced.
    /// </summary>
    private static readonly (string name, GraphicsChoice? choice)[] Choices =
    [
        ("automatic", null),
        ("low 100%", new GraphicsChoice(QualityLevel.Low, 1f)),
        ("low 50%", new GraphicsChoice(QualityLevel.Low, 0.5f)),
        ("medium 100%", new GraphicsChoice(QualityLevel.Medium, 1f)),
        ("high 100%", new GraphicsChoice(QualityLevel.High, 1f)),
    ];

    // TARVO_GRAPHICS_CHOICES=automatic,low 50% times only those.
    private static readonly string[]? Only = Environment.GetEnvironmentVariable("TARVO_GRAPHICS_CHOICES")?.Split(',');

    // TARVO_GRAPHICS_FINISH=1 waits for the GPU after each step of a frame's drawing and times the steps;
    // TARVO_GRAPHICS_FINISH=submit times the steps without waiting (the main thread's own work in each).
    // Either also counts the GL draw calls of each step.
    private static readonly string? FinishMode = Environment.GetEnvironmentVariable("TARVO_GRAPHICS_FINISH");
    private static readonly bool Finish = FinishMode is "1" or "submit";

    /// <summary>What one child measured: medians over its recorded frames.</summary>
    internal sealed record Figures(double Frame, double P99, double Update, double Draw, double Present, double Triangles, double Calls, double Changes, double Renderers, double Cpu)
    {
        /// <summary>
        /// Writes the ten values in the order Parse reads them back. The "R" format and invariant
        /// culture bring each number back exactly, whatever the machine's locale.
        /// </summary>
        public string Format() => string.Join(" ", new[] { Frame, P99, Update, Draw, Present, Triangles, Calls, Changes, Renderers, Cpu }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

        /// <summary>
        /// Empty unless the steps were timed; otherwise five step times in seconds followed by five
        /// GL draw call counts.
        /// </summary>
        public double[] Phases { get; init; } = [];

        public static Figures? Parse(string stdout)
        {
            // A missing phase line is normal and gives an empty array, whereas a missing figures
            // line makes the whole result null.
            var phases = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(PhaseMarker, StringComparison.Ordinal))?[PhaseMarker.Length..].Trim()
                .Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray() ?? [];
            var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(Marker, StringComparison.Ordinal));
            if (line is null) return null;
            var v = line[Marker.Length..].Trim().Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            // Anything but ten values is treated as a failed child.
            return v.Length == 10 ? new Figures(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9]) { Phases = phases } : null;
        }
    }

    public static void Run(Table table)
    {
        table.Section($"graphics (window {Width}x{Height}, autopilot, no vsync, a fresh process each; floor: the empty frame with the same multisampling)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        table.Note($"load average at the start: {Load()}");
        var plain = new List<double>();
        var msaa = new List<double>();
        for (var r = 0; r < Repeats; r++)
        {
            // A failed child is entered as NaN, so both lists keep one entry per repeat.
            plain.Add(Spawn("empty", "low 100%")?.Frame ?? double.NaN);
            msaa.Add(Spawn("empty", "high 100%")?.Frame ?? double.NaN);
        }
        table.Row("empty frame, no multisampling, median", Table.Ms(Stats.Median(plain)));
        table.Row("empty frame, 4x multisampling, median", Table.Ms(Stats.Median(msaa)), Table.Ms(Stats.Median(plain)), Table.Ratio(Stats.Median(msaa) / Stats.Median(plain)));
        foreach (var play in Heaviest)
            foreach (var (name, choice) in Choices)
            {
                if (Only is not null && !Only.Contains(name)) continue;
                var runs = new List<Figures>();
                var floors = new List<double>();
                for (var r = 0; r < Repeats; r++)
                {
                    // The floor uses the same multisampling as the figure. "automatic" has no
                    // choice to ask, so it is held against the frame without multisampling.
                    var floor = Spawn("empty", choice?.Msaa == true ? "high 100%" : "low 100%");
                    var run = Spawn(play, name);
                    // If either child fails the whole pair is dropped, which keeps runs and floors
                    // matched by index for the Zip below.
                    if (floor is null || run is null) continue;
                    floors.Add(floor.Frame);
                    runs.Add(run);
                }
                if (runs.Count == 0)
                {
                    table.Note($"{play} {name}: the child failed");
                    continue;
                }
                // The median of each pair's own ratio, not the ratio of the medians, so a slow
                // spell that hits both halves of a pair cancels out. Frames of 4, 6 and 5 ms over
                // floors of 2, 2 and 1 ms give 2, 3 and 5, so 3; the medians alone would give 2.5.
                var ratio = Stats.Median(runs.Zip(floors, (m, f) => m.Frame / f).ToArray());
                double M(Func<Figures, double> f) => Stats.Median(runs.Select(f).ToArray());
                table.Row($"{play} {name}, frame median", Table.Ms(M(f => f.Frame)), Table.Ms(Stats.Median(floors)), Table.Ratio(ratio));
                table.Row("  update, drawing, presenting (medians)", $"{Ms(M(f => f.Update))} {Ms(M(f => f.Draw))} {Ms(M(f => f.Present))}");
                table.Row("  triangles, draw calls, state changes, renderers", $"{M(f => f.Triangles):#,0} {M(f => f.Calls):0} {M(f => f.Changes):0} {M(f => f.Renderers):0}");
                table.Row("  CPU of all threads per frame, median", Table.Ms(M(f => f.Cpu)));
                table.Row("  p99; runs' medians", Table.Ms(M(f => f.P99)), string.Join(" ", runs.Select(f => Ms(f.Frame))));
                // The rows are shown when each run delivered all ten phase values, since the
                // indexes below reach 9.
                if (Finish && runs.All(f => f.Phases.Length == 10))
                {
                    table.Row($"  {(FinishMode == "1" ? "waited for" : "submitted")}: opaque, sky, particles, copy, UI", string.Join(" ", Enumerable.Range(0, 5).Select(i => Ms(M(f => f.Phases[i])))));
                    table.Row("  GL draw calls in each", string.Join(" ", Enumerable.Range(5, 5).Select(i => M(f => f.Phases[i]).ToString("0", CultureInfo.InvariantCulture))));
                }
            }
        table.Note($"automatic: chosen from the renderer (a software one: low, 75%); {Repeats} runs, each after its own floor{(Finish ? "; drawing waits for the GPU (TARVO_GRAPHICS_FINISH)" : "")}");
        table.Note($"load average at the end: {Load()}");
    }

    /// <summary>
    /// A separate list from Heaviest, with its own variable, used by RunBare.
    /// </summary>
    private static readonly string[] EveryKind =
        Environment.GetEnvironmentVariable("TARVO_GRAPHICS_BARE_LEVELS")?.Split(',') ?? ["offroad:18", "offroad:19", "city:30", "tricky:10", "training:8", "mission:6", "bonus"];

    /// <summary>
    /// The engine against a bare Raylib program drawing the same thing: the engine's child tapes
    /// what each timed frame drew (meshes, places, materials, views, sky, particles; the UI left
    /// out on both sides) and replays it in a bare window in the same process.
    /// </summary>
    public static void RunBare(Table table)
    {
        table.Section($"graphics against bare Raylib (window {Width}x{Height}, automatic preset, autopilot, 3D only; floor: a bare Raylib program replaying the same frames)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        table.Note($"load average at the start: {Load()}");
        foreach (var play in EveryKind)
        {
            var pairs = new List<(Figures engine, double[] bare)>();
            for (var r = 0; r < Repeats; r++)
            {
                // The fourth argument makes the child tape its frames and replay them after its
                // own run, so the engine's and the bare figures come from one process.
                var o = ProcessBench.Run(Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench.dll"), [Child, play, "automatic", Bare], TimeSpan.FromMinutes(3));
                var engine = Figures.Parse(o.Stdout);
                var bare = o.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith(BareMarker, StringComparison.Ordinal))?[BareMarker.Length..].Trim().Split(' ')
                    .Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                // Both marked lines are needed. The bare one holds the median frame, p99, CPU per
                // frame and number of taped frames, in that order.
                if (engine is null || bare is not { Length: 4 })
                {
                    Console.Error.WriteLine($"graphics bare child {play} failed (exit {o.ExitCode}): {o.Stderr.Trim().Split('\n').LastOrDefault()}");
                    continue;
                }
                pairs.Add((engine, bare));
            }
            if (pairs.Count == 0)
            {
                table.Note($"{play}: the child failed");
                continue;
            }
            double M(Func<(Figures engine, double[] bare), double> f) => Stats.Median(pairs.Select(f).ToArray());
            // The ratio is again taken within each run before the median, so it may differ from
            // the quotient of the two medians printed beside it.
            table.Row($"{play}, frame median", Table.Ms(M(p => p.engine.Frame)), Table.Ms(M(p => p.bare[0])), Table.Ratio(M(p => p.engine.Frame / p.bare[0])));
            table.Row("  CPU of all threads per frame", Table.Ms(M(p => p.engine.Cpu)), Table.Ms(M(p => p.bare[2])), Table.Ratio(M(p => p.engine.Cpu / p.bare[2])));
            table.Row("  runs' ratios; triangles, draw calls", string.Join(" ", pairs.Select(p => (p.engine.Frame / p.bare[0]).ToString("0.00", CultureInfo.InvariantCulture))),
                $"{M(p => p.engine.Triangles):#,0} {M(p => p.engine.Calls):0}");
        }
        table.Note($"{Repeats} runs each; the bare program sends every uniform on every draw and draws in the engine's order; target 1.1x");
        table.Note($"load average at the end: {Load()}");
    }

    /// <summary>
    /// The first three fields are the averages over 1, 5 and 15 minutes: "0.52 0.41 0.30 1/512
    /// 9999" gives "0.52 0.41 0.30". Where the file does not exist the result is "?".
    /// </summary>
    internal static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    private static string Ms(double seconds) => (seconds * 1000).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs one child for at most three minutes. Null means no readable figures came back; the exit
    /// code and last error line then go to stderr, so the table's own output stays clear of them.
    /// </summary>
    private static Figures? Spawn(string play, string choice)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench.dll");
        var o = ProcessBench.Run(bench, [Child, play, choice], TimeSpan.FromMinutes(3));
        var f = Figures.Parse(o.Stdout);
        if (f is null) Console.Error.WriteLine($"graphics child {play} {choice} failed (exit {o.ExitCode}): {o.Stderr.Trim().Split('\n').LastOrDefault()}");
        return f;
    }

    /// <summary>The child: one window run of <paramref name="play"/> ("empty" for the empty frame) at the named choice.</summary>
    public static int RunChild(string play, string choiceName, bool bare)
    {
        var tape = bare ? new DrawTape() : null;
        var choice = Choices.FirstOrDefault(c => c.name == choiceName);
        // A name that is not in the list yields a default tuple with a null name. Exit code 2
        // tells this apart from 1, a run that delivered no frames.
        if (choice.name is null) return 2;
        Tarvo.Engine.Debug.ToStandardError = false;
        var renderers = new List<double>();
        var calls = new List<double>();
        var changes = new List<double>();
        // Set by the first frame callback, so Phase discards steps that finish before then.
        var recording = false;
        var self = System.Diagnostics.Process.GetCurrentProcess();
        TimeSpan cpuFrom = default, cpuTo = default;
        var cpuFrames = 0;
        // The first call fixes the starting CPU time and each later one moves the end, so n calls
        // span n - 1 frames: 240 calls are divided by 239 below.
        void Cpu()
        {
            recording = true;
            self.Refresh();
            if (cpuFrames++ == 0) cpuFrom = self.TotalProcessorTime;
            else cpuTo = self.TotalProcessorTime;
        }
        // With TARVO_GRAPHICS_FINISH, each step of the drawing waits for the GPU and is timed on its own.
        var phases = Enum.GetValues<FramePhase>().Select(_ => new List<double>()).ToArray();
        long phaseAt = 0;
        // One list per phase, indexed by the phase's numeric value, like phases above.
        var glCounts = Enum.GetValues<FramePhase>().Select(_ => new List<double>()).ToArray();
        var glAt = 0;
        // Called as each step ends: the time and draw calls since the previous call belong to
        // phase p. Start marks no step of its own and just resets both reference points.
        void Phase(FramePhase p)
        {
            // A step's batched 2D and 3D quads go to GL now, so each step counts its own.
            Rlgl.DrawRenderBatchActive();
            // Waiting here puts the GPU's work for the step inside the step's time. In "submit"
            // mode just the main thread's share is measured.
            if (FinishMode == "1") GlFinish();
            if (recording && p != FramePhase.Start) glCounts[(int)p].Add(GlDrawCount.Count - glAt);
            glAt = GlDrawCount.Count;
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (recording && p != FramePhase.Start) phases[(int)p].Add(System.Diagnostics.Stopwatch.GetElapsedTime(phaseAt, now).TotalSeconds);
            phaseAt = now;
        }
        // The empty frame reports CPU time but none of the renderer's counters, which therefore
        // print as 0. Without a choice it falls back to the low preset at full scale.
        var frames = play == "empty" ? Empty(choice.choice ?? new GraphicsChoice(QualityLevel.Low, 1f), _ => Cpu()) : Level(play, choice.choice, r =>
        {
            Cpu();
            // Called on each frame because the window must have loaded GL first; after the first
            // call it returns at once.
            GlDrawCount.Hook();
            // Assigned once, so a handler that is already there is kept.
            if (Finish) r.OnPhase ??= Phase;
            // TARVO_GRAPHICS_NO_UI=1: the frame without its UI, to see what the UI costs.
            if (Environment.GetEnvironmentVariable("TARVO_GRAPHICS_NO_UI") == "1") r.PaintUi = false;
            if (tape is not null)
            {
                // The like-for-like: the 3D scene alone, taped from the first timed frame on.
                r.PaintUi = false;
                r.Recorder = tape;
                tape.Recording = true;
            }
            // The counters describe the frame before this callback, not the one about to be drawn.
            renderers.Add(r.DrawnLastFrame);
            // TARVO_GRAPHICS_DUMP=1 lists what one frame drew, to stderr.
            if (renderers.Count == 100 && Environment.GetEnvironmentVariable("TARVO_GRAPHICS_DUMP") == "1")
            {
                r.OnDrawn = (mr, mesh, d) => Console.Error.WriteLine($"drawn {mr.gameObject.name}: {mesh.triangles.Length / 3} triangles at {d:0} m, material {mr.material.name} {mr.material.color}");
                foreach (var ps in RenderWorld.ParticleSystems)
                    if (ps.particleCount > 0)
                        Console.Error.WriteLine($"particles {ps.gameObject.name}: {ps.particleCount}, sizes {ps.Sizes.ToArray().DefaultIfEmpty().Average():0.00} m on average, {ps.renderMode}");
            }
            else r.OnDrawn = null;
            calls.Add(r.DrawCallsLastFrame);
            changes.Add(r.StateChangesLastFrame);
        }, tape is null || ShotDir is null ? null : _ =>
        {
            // The engine's 100th taped frame, drawn before it is presented.
            if (tape.Frames.Count == 100) WindowHost.SaveScreenshot(Path.Combine(ShotDir, "engine.png"));
        });
        if (frames.Length == 0) return 1;
        // Despite the name these are seconds: FrameMs is divided by 1000, as are the other
        // timings, to match what the parent expects.
        var ms = frames.Select(t => t.FrameMs / 1000).ToArray();
        // An empty series gives 0 instead of asking for the median of nothing.
        double M(IEnumerable<double> v) => v.Any() ? Stats.Median(v.ToArray()) : 0;
        var f = new Figures(Stats.Median(ms), Stats.P99(ms), M(frames.Select(t => t.UpdateMs / 1000)), M(frames.Select(t => t.DrawMs / 1000)),
            M(frames.Select(t => t.PresentMs / 1000)), M(WindowFrames.Triangles), M(calls), M(changes), M(renderers),
            cpuFrames > 1 ? (cpuTo - cpuFrom).TotalSeconds / (cpuFrames - 1) : 0);
        Console.WriteLine(Marker + f.Format());
        if (tape is not null)
        {
            // The engine's last frame was drawn untaped: the tape holds one frame fewer than the timings.
            var (bareFrames, bareCpu) = BareReplay.Run(tape, Width, Height, choice.choice?.Msaa == true);
            Console.WriteLine(BareMarker + string.Join(" ", new[] { Stats.Median(bareFrames), Stats.P99(bareFrames), bareCpu, tape.Frames.Count }
                .Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
        }
        // Skip(1) drops Start, which has no samples. Step times come first, then draw counts, each
        // in phase order, which is the layout Run reads by index. A step that did not occur prints
        // 0.
        if (Finish) Console.WriteLine(PhaseMarker + string.Join(" ", phases.Skip(1).Concat(glCounts.Skip(1)).Select(p => (p.Count > 0 ? Stats.Median(p) : 0).ToString("R", CultureInfo.InvariantCulture))));
        return 0;
    }

    private static FrameTiming[] Empty(GraphicsChoice choice, Action<RaylibRender> onFrame) =>
        WindowFrames.Record(dir => new HostOptions { DataDir = dir, WindowWidth = Width, WindowHeight = Height }, Warmup, Frames, choice, static _ => { }, onFrame: onFrame);

    /// <summary>
    /// An empty variable counts as unset, so no screenshot is tried without a folder.
    /// </summary>
    internal static string? ShotDir => Environment.GetEnvironmentVariable("TARVO_GRAPHICS_SHOT") is { Length: > 0 } d ? d : null;

    /// <summary>
    /// A level name that LevelLaunch cannot parse throws, the child ends without its figures line,
    /// and the parent reports it as failed.
    /// </summary>
    private static FrameTiming[] Level(string play, GraphicsChoice? choice, Action<RaylibRender> onFrame, Action<IUiPainter>? overlay) => WindowFrames.Record(dir => new HostOptions
    {
        DataDir = dir,
        WindowWidth = Width,
        WindowHeight = Height,
        Play = play,
        Autopilot = true,
        Consent = ConsentMode.NotRequired,
        FirstScene = (Tarvo.Game.Levels.LevelLaunch.Parse(play, out _) ?? throw new ArgumentException(play)).Scene,
    }, Warmup, Frames, choice, overlay: overlay, onFrame: onFrame);

    internal static unsafe void GlFinish()
    {
        // The address is looked up on the first call and kept. The export is a variable that holds
        // the function pointer, so it is read through once, and the window must already be open
        // for GL to have filled it. If the export is missing the method returns without waiting.
        if (glFinish == null)
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(lib, "glad_glFinish", out var slot) || slot == IntPtr.Zero) return;
            glFinish = *(delegate* unmanaged<void>*)slot;
        }
        glFinish();
    }

    private static unsafe delegate* unmanaged<void> glFinish;
}
