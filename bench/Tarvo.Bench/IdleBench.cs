using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Tarvo.Bench;

/// <summary>
/// CPU of the idle menu: a tarvo process left at the main menu with no input, against the floor
/// of a bare Raylib-cs window presenting at the same frame rate, each several fresh processes,
/// interleaved so the machine's load falls on both alike. CPU is the process's user and system
/// time (llvmpipe's threads included) over a window of wall time after the menu settled.
/// </summary>
internal static class IdleBench
{
    private const int Runs = 3, Fps = 60;
    public const string BareChild = "--bare-idle-child";
    private static readonly double SettleSeconds = Seconds("TARVO_IDLE_SETTLE", 12), WindowSeconds = Seconds("TARVO_IDLE_WINDOW", 10);

    private static double Seconds(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : fallback;

    public static void Run(Table table)
    {
        table.Section($"idle menu (CPU over {WindowSeconds:0} s after {SettleSeconds:0} s with no input, 1280x720, median of {Runs} fresh processes; floor: a bare Raylib-cs window at {Fps} fps)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        var bench = Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench.dll");
        var bare = new List<double>();
        var menu = new List<double>();
        var start = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            bare.Add(Cpu("dotnet", [bench, BareChild], null, SettleSeconds, WindowSeconds));
            var dir = Directory.CreateTempSubdirectory("tarvo-bench-idle-").FullName;
            try
            {
                // The first seconds of the menu (the player may be about to press), then the idle stretch.
                string[] args = [ProcessBench.TarvoDll, "--data-dir", dir, "--consent", "not-required", "--ads-fill", "0", "--play", "menu", "--fps", Fps.ToString(CultureInfo.InvariantCulture)];
                var (early, late) = Cpu2("dotnet", args, 3, SettleSeconds, WindowSeconds);
                start.Add(early);
                menu.Add(late);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        var floor = Stats.Median([.. bare]);
        table.Row($"bare Raylib-cs window, {Fps} fps, CPU", Pct(floor), Pct(floor), Table.Ratio(1));
        table.Row("tarvo, menu just up (its first 3 s after the settle), CPU", Pct(Stats.Median([.. start])), Pct(floor), Table.Ratio(Stats.Median([.. start]) / floor));
        table.Row("tarvo, idle menu, CPU", Pct(Stats.Median([.. menu])), Pct(floor), Table.Ratio(Stats.Median([.. menu]) / floor));
        table.Note("runs, bare / idle menu: " + string.Join(", ", bare.Zip(menu, (b, m) => $"{Pct(b)} / {Pct(m)}")));
    }

    private static string Pct(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    private static double Cpu(string exe, string[] args, string? _, double settle, double window) => Cpu2(exe, args, 0, settle, window).late;

    /// <summary>CPU share over [settle - early, settle] and over [settle, settle + window] of wall time after the start.</summary>
    private static (double early, double late) Cpu2(string exe, string[] args, double early, double settle, double window)
    {
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            var begun = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(settle - early));
            var t0 = Ticks(p.Id);
            var w0 = begun.Elapsed.TotalSeconds;
            if (early > 0) Thread.Sleep(TimeSpan.FromSeconds(early));
            var t1 = Ticks(p.Id);
            var w1 = begun.Elapsed.TotalSeconds;
            Thread.Sleep(TimeSpan.FromSeconds(window));
            var t2 = Ticks(p.Id);
            var w2 = begun.Elapsed.TotalSeconds;
            if (p.HasExited) return (double.NaN, double.NaN);
            return (early > 0 ? (t1 - t0) / (w1 - w0) : double.NaN, (t2 - t1) / (w2 - w1));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }
    }

    /// <summary>User plus system time of a process and its threads, in seconds.</summary>
    private static double Ticks(int pid)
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
