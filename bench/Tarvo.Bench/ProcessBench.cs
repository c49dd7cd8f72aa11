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
    /// Every level in its own fresh headless process with the autopilot, one after the other, as
    /// a test run of fresh processes would: the wall time of them all, under the runtime's
    /// defaults and with tiered compilation's call counting starting at once.
    /// </summary>
    public static void RunFreshLevels(Table table)
    {
        var plays = LevelBench.AllPlays().ToArray();
        table.Section($"levels in fresh processes (dotnet tarvo.dll --headless --play LEVEL --autopilot, {plays.Length} levels one after the other)");
        (string name, Dictionary<string, string>? env)[] variants =
        [
            ("runtime defaults", null),
            ("DOTNET_TC_CallCountingDelayMs=0", new() { ["DOTNET_TC_CallCountingDelayMs"] = "0" }),
        ];
        foreach (var (name, env) in variants)
        {
            var dir = Directory.CreateTempSubdirectory("tarvo-bench-fresh-").FullName;
            try
            {
                var all = Stopwatch.StartNew();
                var failed = new List<string>();
                var slowest = (play: "", seconds: 0.0);
                foreach (var play in plays)
                {
                    var data = Path.Combine(dir, play.Replace(':', '-'));
                    var o = RunExe("dotnet", [TarvoDll, "--headless", "--play", play, "--autopilot", "--quit-after", "600", "--data-dir", data], TimeSpan.FromMinutes(2), env);
                    if (o.ExitCode != 0) failed.Add(play);
                    if (o.Seconds > slowest.seconds) slowest = (play, o.Seconds);
                }
                table.Row($"{name}: all {plays.Length}, wall time", Table.Num(all.Elapsed.TotalSeconds, "s"), "30 s");
                table.Row($"  slowest process: {slowest.play}", Table.Ms(slowest.seconds));
                if (failed.Count > 0) table.Note("  exit code not 0: " + string.Join(", ", failed));
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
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
