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
    public static Outcome RunExe(string exe, IEnumerable<string> args, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);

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
