/*
 * Measures how long a fresh process takes to draw its first frame and to run from start to exit,
 * and compares tarvo with a bare window program. Run has Sample repeat each variant; Bare and
 * Tarvo turn one process outcome into a pair of seconds, or null if the run is unusable, and Rows
 * prints the medians against the floor. Tarvo also collects the step timings from the log in the
 * shared Steps list, which Run clears before sampling the published build. RunBareChild is the
 * other end of Bare: it runs in the child process and prints the line that Bare looks for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Tarvo.Bench;

/// <summary>
/// Exec to the first drawn frame, whole process, several runs each: the published tarvo
/// (ReadyToRun), tarvo under the JIT, and the floor: a bare Raylib-cs program opening the same window.
/// </summary>
internal static partial class StartupBench
{
    private const int Runs = 5, Width = 1280, Height = 720;

    public const string BareChild = "--bare-first-frame-child";
    private const string Marker = "first-frame-seconds=";

    /// <summary>A published tarvo: TARVO_PUBLISHED, else what `dotnet publish -c Release -o publish` left in the repository.</summary>
    public static string? Published()
    {
        var given = Environment.GetEnvironmentVariable("TARVO_PUBLISHED");
        // A path that was given but does not exist yields null instead of a search, so a wrong
        // setting cannot lead to some other build being measured.
        if (!string.IsNullOrEmpty(given)) return File.Exists(given) ? given : null;
        // Walks from the bench's own directory up to the root; the nearest match wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "publish", "tarvo");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static void Run(Table table)
    {
        table.Section($"start-up (exec to first drawn frame at {Width}x{Height}, median of {Runs} fresh processes; floor: bare Raylib-cs)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        table.Note($"load average {ProcessBench.LoadAverage()} at the start");
        var bench = Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench.dll");
        var bare = Sample(() => Bare(ProcessBench.Run(bench, [BareChild], TimeSpan.FromMinutes(1))));
        var jit = Sample(() => Tarvo(dir => ProcessBench.Run(ProcessBench.TarvoDll, Args(dir), TimeSpan.FromMinutes(1))));
        // The floor is set against itself here, so its ratios come out as 1.
        Rows(table, "bare Raylib-cs", bare, bare);
        Rows(table, "tarvo, JIT (dotnet tarvo.dll)", jit, bare);
        if (Published() is { } exe)
        {
            // The JIT runs above have filled Steps too and would mix into the published build's
            // medians. Below, a step missing from a run counts as 0, and milliseconds are divided
            // by 1000 because Table.Ms is given seconds, as in Rows.
            Steps.Clear();
            var r2r = Sample(() => Tarvo(dir => ProcessBench.RunExe(exe, Args(dir), TimeSpan.FromMinutes(1))));
            Rows(table, "tarvo, published (composite ReadyToRun)", r2r, bare);
            // Where the published build's time goes, each step's median over the runs.
            foreach (var step in Steps.SelectMany(s => s.Keys).Distinct())
                table.Row($"    {step}", Table.Ms(Stats.Median(Steps.Select(s => s.GetValueOrDefault(step)).ToArray()) / 1000));
        }
        else table.Note("published build: none found (dotnet publish src/Tarvo.Desktop -c Release -o publish, or set TARVO_PUBLISHED)");
        table.Note("first frame: read from the process's own clock; whole process: exec to exit, closing the window included");
        table.Note($"load average {ProcessBench.LoadAverage()} at the end");
    }

    /// <summary>
    /// The tiny limit makes the game quit almost at once, so the whole-process time covers start-up
    /// and exit rather than play.
    /// </summary>
    private static string[] Args(string dir) => ["--data-dir", dir, "--consent", "not-required", "--quit-after", "0.001"];

    private static void Rows(Table table, string name, (double first, double whole)[] runs, (double first, double whole)[] floor)
    {
        // The medians are taken separately, so the first-frame and whole-process figures may come
        // from different runs.
        var first = Stats.Median(runs.Select(r => r.first).ToArray());
        var whole = Stats.Median(runs.Select(r => r.whole).ToArray());
        var floorFirst = Stats.Median(floor.Select(r => r.first).ToArray());
        var floorWhole = Stats.Median(floor.Select(r => r.whole).ToArray());
        table.Row($"{name}, first frame", Table.Ms(first), Table.Ms(floorFirst), Table.Ratio(first / floorFirst));
        table.Row($"  whole process", Table.Ms(whole), Table.Ms(floorWhole), Table.Ratio(whole / floorWhole));
    }

    /// <summary>
    /// Failed runs are dropped and retried, up to eight attempts for five results: two failures
    /// mean seven attempts, four leave four results. If all fail, a single NaN pair keeps the
    /// medians from facing an empty array.
    /// </summary>
    private static (double first, double whole)[] Sample(Func<(double, double)?> run)
    {
        var list = new List<(double, double)>();
        for (var i = 0; i < Runs + 3 && list.Count < Runs; i++)
            if (run() is { } r) list.Add(r);
        return list.Count > 0 ? list.ToArray() : [(double.NaN, double.NaN)];
    }

    private static (double, double)? Bare(ProcessBench.Outcome o)
    {
        var line = o.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith(Marker, StringComparison.Ordinal));
        // With no marker line the slice is null, TryParse returns false and the run is dropped.
        return o.ExitCode == 0 && double.TryParse(line?[Marker.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? (s, o.Seconds) : null;
    }

    private static (double, double)? Tarvo(Func<string, ProcessBench.Outcome> run)
    {
        // A fresh directory for each run keeps one run's log and saved data out of the next.
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-start-").FullName;
        try
        {
            var o = run(dir);
            var log = Path.Combine(dir, "debug.log");
            if (o.ExitCode != 0 || !File.Exists(log)) return null;
            var text = File.ReadAllText(log);
            var m = FirstFrameLine().Match(text);
            if (!m.Success) return null;
            if (StepsLine().Match(text) is { Success: true } steps) Steps.Add(ParseSteps(steps.Groups[1].Value));
            return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), o.Seconds);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [GeneratedRegex(@"first frame drawn ([0-9.]+) s after the process started")]
    private static partial Regex FirstFrameLine();

    // "start-up: runtime 31, command line 28, ..., presenting 9 ms"
    [GeneratedRegex(@"start-up: (.*) ms")]
    private static partial Regex StepsLine();

    /// <summary>"runtime 31, command line 28, scene 160" as step name to milliseconds.</summary>
    internal static Dictionary<string, double> ParseSteps(string steps) =>
        steps.Split(", ").Select(part => part.Split(' ')).Where(p => p.Length >= 2)
            .ToDictionary(p => string.Join(' ', p[..^1]), p => double.Parse(p[^1], CultureInfo.InvariantCulture));

    /// <summary>Each run's start-up steps in milliseconds, as its log tells them.</summary>
    private static readonly List<Dictionary<string, double>> Steps = new();

    /// <summary>The floor's child: opens the window, clears and presents one frame, says when.</summary>
    public static int RunBareChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib needs the flags before the window is created.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        // Taken after EndDrawing has presented the frame and counted from the process's start, so
        // loading the runtime is included.
        var seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        // Invariant format matches how Bare parses the number.
        Console.WriteLine(Marker + seconds.ToString("R", CultureInfo.InvariantCulture));
        // Closing comes after the reading, so it adds to the whole-process time alone.
        Raylib.CloseWindow();
        return 0;
    }
}
