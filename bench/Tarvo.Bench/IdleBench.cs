using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tarvo.Desktop;

namespace Tarvo.Bench;

/// <summary>
/// CPU of the menu left alone: a tarvo process at the main menu with no input, first at its full
/// rate, then past the wait for its calm rate, against the floor of a bare Raylib-cs window
/// presenting at the display's rate. Fresh processes, interleaved so the machine's load falls on
/// both alike.
/// </summary>
internal static class IdleBench
{
    private const int Runs = 3, Fps = 60;
    public const string BareChild = "--bare-idle-child";
    private const double WindowSeconds = 10;

    public static void Run(Table table)
    {
        table.Section($"idle menu (CPU at 1280x720, median of {Runs} fresh processes each; floor: a bare Raylib-cs window presenting at {Fps} fps)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        var bench = Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench.dll");
        var bare = new List<double>();
        var attended = new List<double>();
        var calm = new List<double>();
        var doze = new List<double>();
        // The slower rates start so long after the first frame; the window opens within a few seconds.
        (double, double) attendedSpan = (4, 9), calmSpan = (FrameLimiter.CalmAfterSeconds + 6, FrameLimiter.DozeAfterSeconds - 1),
            dozeSpan = (FrameLimiter.DozeAfterSeconds + 6, FrameLimiter.DozeAfterSeconds + 6 + WindowSeconds);
        for (var i = 0; i < Runs; i++)
        {
            bare.Add(Cpu("dotnet", [bench, BareChild], (4, 4 + WindowSeconds))[0]);
            var dir = Directory.CreateTempSubdirectory("tarvo-bench-idle-").FullName;
            try
            {
                string[] args = [ProcessBench.TarvoDll, "--data-dir", dir, "--consent", "not-required", "--ads-fill", "0", "--play", "menu"];
                var shares = Cpu("dotnet", args, attendedSpan, calmSpan, dozeSpan);
                attended.Add(shares[0]);
                calm.Add(shares[1]);
                doze.Add(shares[2]);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        var floor = Stats.Median([.. bare]);
        void Row(string name, List<double> shares) =>
            table.Row(name, Pct(Stats.Median([.. shares])), Pct(floor), Table.Ratio(Stats.Median([.. shares]) / floor));
        table.Row($"bare Raylib-cs window, {Fps} fps, CPU", Pct(floor), Pct(floor), Table.Ratio(1));
        Row($"tarvo, menu at its full rate, {Fps} fps (seconds {attendedSpan.Item1:0}-{attendedSpan.Item2:0}), CPU", attended);
        Row($"tarvo, menu unattended, drawn at {FrameLimiter.CalmFps} fps ({calmSpan.Item1:0}-{calmSpan.Item2:0} s), CPU", calm);
        Row($"tarvo, menu unattended, drawn at {FrameLimiter.DozeFps} fps ({dozeSpan.Item1:0}-{dozeSpan.Item2:0} s), CPU", doze);
        table.Note("runs, bare / full / calm / dozing: " + string.Join(", ", bare.Select((b, i) => $"{Pct(b)} / {Pct(attended[i])} / {Pct(calm[i])} / {Pct(doze[i])}")));
        table.Note($"CPU: user plus system time of the process and its threads (llvmpipe's included) over wall time; no input at all, so the menu "
                   + $"draws at {FrameLimiter.CalmFps} fps {FrameLimiter.CalmAfterSeconds:0} s after its first frame and at {FrameLimiter.DozeFps} fps after {FrameLimiter.DozeAfterSeconds:0} s");
    }

    private static string Pct(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>A fresh process's CPU share over each span of wall time after its start (seconds), in order.</summary>
    private static double[] Cpu(string exe, string[] args, params (double from, double to)[] spans)
    {
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var begun = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            var shares = new double[spans.Length];
            for (var i = 0; i < spans.Length; i++)
            {
                Wait(begun, spans[i].from);
                var (c0, w0) = (Seconds(p.Id), begun.Elapsed.TotalSeconds);
                Wait(begun, spans[i].to);
                var (c1, w1) = (Seconds(p.Id), begun.Elapsed.TotalSeconds);
                shares[i] = p.HasExited ? double.NaN : (c1 - c0) / (w1 - w0);
            }
            return shares;
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }
    }

    private static void Wait(Stopwatch begun, double until)
    {
        var left = until - begun.Elapsed.TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>User plus system time of a process and its threads, in seconds.</summary>
    private static double Seconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Fields 14 and 15 of the file (utime, stime), counted from 3 after the command's name.
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    /// <summary>The floor's child: a window presenting a cleared frame with a line of text at the rate, until killed.</summary>
    public static int RunBareChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare idle");
        Raylib.SetTargetFPS(Fps);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawText("idle", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
