using System.Diagnostics;
using System.Globalization;

namespace Tarvo.Bench;

/// <summary>A child tarvo process: time to its first frame (or to its exit) and its peak resident memory.</summary>
internal static class ProcessBench
{
    public sealed record Outcome(int ExitCode, double Seconds, long PeakKb, string Stdout, string Stderr);

    public static string TarvoDll => Path.Combine(AppContext.BaseDirectory, "tarvo.dll");

    /// <summary>Runs <c>dotnet DLL args</c>, polling /proc for VmHWM until it exits.</summary>
    public static Outcome Run(string dll, IEnumerable<string> args, TimeSpan timeout) => RunExe("dotnet", [dll, .. args], timeout);

    /// <summary>Runs an executable (a published tarvo, or dotnet), polling /proc for VmHWM until it exits.</summary>
    public static Outcome RunExe(string exe, IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) start.Environment[k] = v;

        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        long peak = 0;
        while (!p.WaitForExit(5))
        {
            peak = Math.Max(peak, ReadHighWaterKb(p.Id));
            if (sw.Elapsed > timeout)
            {
                p.Kill(entireProcessTree: true);
                break;
            }
        }
        var seconds = sw.Elapsed.TotalSeconds;
        p.WaitForExit();
        return new Outcome(p.ExitCode, seconds, peak, stdout.Result, stderr.Result);
    }

    /// <summary>VmHWM of a live process in kB; 0 once it is gone.</summary>
    public static long ReadHighWaterKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>
    /// Every level in its own fresh headless process with the autopilot, as a test run of fresh
    /// processes would: the wall time of them all, one process at a time, for the published build
    /// (where there is one) and under the JIT; then the published build several at a time, said
    /// so. Each figure's floor, measured just before it: as many bare starts (`--version`) run
    /// the same way.
    /// </summary>
    public static void RunFreshLevels(Table table)
    {
        var plays = LevelBench.AllPlays().ToArray();
        table.Section($"levels in fresh processes (--headless --play LEVEL --autopilot, all {plays.Length}, each in its own process; floor: {plays.Length} bare starts, --version)");
        var published = StartupBench.Published();
        var parallel = Math.Clamp(Environment.ProcessorCount / 4, 2, 4);
        var variants = new List<(string name, string exe, string[] prefix, int atOnce)>();
        if (published is not null)
        {
            variants.Add(("published (composite ReadyToRun), one at a time", published, [], 1));
            variants.Add(($"published, {parallel} processes at a time (in parallel)", published, [], parallel));
        }
        else table.Note("published build: none found (dotnet publish src/Tarvo.Desktop -c Release -o publish, or set TARVO_PUBLISHED)");
        variants.Add(("JIT (dotnet tarvo.dll), one at a time", "dotnet", [TarvoDll], 1));
        foreach (var (name, exe, prefix, atOnce) in variants)
        {
            var floor = Wall(plays, atOnce, _ => RunExe(exe, [.. prefix, "--version"], TimeSpan.FromMinutes(1)).ExitCode == 0, out _);
            var dir = Directory.CreateTempSubdirectory("tarvo-bench-fresh-").FullName;
            try
            {
                var slowest = (play: "", seconds: 0.0);
                var steps = new List<Dictionary<string, double>>();
                var wall = Wall(plays, atOnce, play =>
                {
                    var data = Path.Combine(dir, play.Replace(':', '-'));
                    var o = RunExe(exe, [.. prefix, "--headless", "--play", play, "--autopilot", "--quit-after", "600", "--data-dir", data], TimeSpan.FromMinutes(2));
                    var split = Steps(data);
                    lock (plays)
                    {
                        if (o.Seconds > slowest.seconds) slowest = (play, o.Seconds);
                        if (split is not null) steps.Add(split);
                    }
                    return o.ExitCode == 0 && Won(data);
                }, out var notWon);
                table.Row($"{name}: wall time (target < 30 s)", Table.Num(wall, "s"), Table.Num(floor, "s"), Table.Ratio(wall / floor));
                table.Row($"  slowest process: {slowest.play}", Table.Ms(slowest.seconds));
                if (steps.Count > 0)
                    table.Note("  a process's steps, median ms: " + string.Join(", ", steps.SelectMany(s => s.Keys).Distinct()
                        .Select(k => $"{k} {Stats.Median(steps.Select(s => s.GetValueOrDefault(k)).ToArray()):0}")));
                table.Note($"  load average {LoadAverage()}; " + (notWon.Count == 0 ? $"all {plays.Length} won" : "not won or not exit 0: " + string.Join(", ", notWon)));
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>Runs every play, this many at a time; the wall seconds of them all and the plays that failed.</summary>
    private static double Wall(string[] plays, int atOnce, Func<string, bool> run, out List<string> failed)
    {
        var bad = new List<string>();
        var all = Stopwatch.StartNew();
        Parallel.ForEach(plays, new ParallelOptions { MaxDegreeOfParallelism = atOnce }, play =>
        {
            if (!run(play)) lock (bad) bad.Add(play);
        });
        failed = bad;
        return all.Elapsed.TotalSeconds;
    }

    /// <summary>The steps a headless run's log tells (runtime, command line, ..., run), or null.</summary>
    private static Dictionary<string, double>? Steps(string dataDir)
    {
        var file = Path.Combine(dataDir, "debug.log");
        if (!File.Exists(file)) return null;
        const string Prefix = "headless steps: ";
        var line = File.ReadLines(file).LastOrDefault(l => l.Contains(Prefix, StringComparison.Ordinal));
        if (line is null || !line.EndsWith(" ms", StringComparison.Ordinal)) return null;
        return StartupBench.ParseSteps(line[(line.IndexOf(Prefix, StringComparison.Ordinal) + Prefix.Length)..^3]);
    }

    /// <summary>The run's log says the level was completed.</summary>
    private static bool Won(string dataDir)
    {
        var file = Path.Combine(dataDir, "debug.log");
        return File.Exists(file) && File.ReadLines(file).Any(l => l.Contains("level run: completed", StringComparison.Ordinal));
    }

    /// <summary>The 1, 5 and 15 minute load averages, as uptime shows them.</summary>
    public static string LoadAverage()
    {
        try { return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    public static void RunHeadless(Table table)
    {
        table.Section("headless process (dotnet tarvo.dll --headless --quit-after 30)");
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-proc-").FullName;
        try
        {
            var run = Run(TarvoDll, ["--headless", "--quit-after", "30", "--data-dir", dir], TimeSpan.FromMinutes(2));
            if (run.ExitCode != 0)
            {
                table.Note($"failed: exit {run.ExitCode}: {run.Stderr.Trim()}");
                return;
            }
            table.Row("launch to exit, 30 s of game time", Table.Ms(run.Seconds));
            table.Row("peak memory (VmHWM)", Table.Num(run.PeakKb / 1024.0, "MB"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
