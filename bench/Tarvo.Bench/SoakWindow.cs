/*
 * Soaks the game as a separate process with its real window, where SoakBench drives it inside its
 * own. Run starts tarvo on a temporary data directory, waits for its window, and then repeats Act,
 * which sends random presses and keys through Xdo, until the game exits or a deadline passes.
 * Memory is read from the game's entry under /proc between moves. Once the process has ended,
 * SoakBench's helpers read the log, analytics and store it left behind.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tarvo.Bench;

/// <summary>
/// The soak's window run: the real tarvo executable on the display, played with random real
/// pointer presses and held keys through xdotool, for the given minutes (the game quits itself
/// with --quit-after). Reports the exit, the debug log's error lines, the game's resident memory
/// over time and the store's integrity.
/// </summary>
internal static class SoakWindow
{
    /// <summary>
    /// Key names as xdotool spells them. Act holds one together with w, so picking w itself gives
    /// plain throttle.
    /// </summary>
    private static readonly string[] HoldKeys = ["w", "a", "d", "s", "space", "Up", "Left", "Right"];
    private static readonly string[] TapKeys = ["e", "Return", "Escape", "p", "BackSpace", "c", "Tab", "Down"];

    public static void Run(Table table, double minutes, int seed)
    {
        table.Section($"soak (window monkey through xdotool, {minutes.ToString(CultureInfo.InvariantCulture)} min, seed {seed})");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        var dice = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("tarvo-soak-window-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // The limit is passed in seconds: 2 minutes becomes 120.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tarvo.dll"), "--data-dir", dir, "--consent", "not-required",
                         "--quit-after", (minutes * 60).ToString(CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            var stderr = new List<string>();
            // The handler runs on another thread, hence the lock; null data marks the end of the
            // stream.
            game.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (stderr) stderr.Add(l); };
            // The output is thrown away but must still be read, or a full pipe would block the
            // game.
            game.OutputDataReceived += static (_, _) => { };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            // Waits for a window titled exactly Tarvo and takes the first id if several match.
            var window = Xdo("search", "--sync", "--name", "^Tarvo$").Split('\n')[0].Trim();
            // Act's key commands name no window, so they go to whichever one has the focus.
            Xdo("windowfocus", "--sync", window);

            var wall = Stopwatch.StartNew();
            var rss = new List<(double Seconds, double Mb)>();
            var nextSample = 0.0;
            var actions = 0;
            // The game should quit by itself when its time is up; the two extra minutes are a
            // backstop in case it does not.
            while (!game.HasExited && wall.Elapsed.TotalMinutes < minutes + 2)
            {
                Act(window, dice);
                actions++;
                // When no reading can be had, the due time stays put and the next pass tries
                // again.
                if (wall.Elapsed.TotalSeconds >= nextSample && ResidentMb(game.Id) is { } mb)
                {
                    rss.Add((wall.Elapsed.TotalSeconds, mb));
                    nextSample += 10;
                }
            }
            if (!game.WaitForExit(TimeSpan.FromMinutes(2))) game.Kill();
            // Without a timeout this also waits for the redirected streams to end, so stderr is
            // complete, and it makes ExitCode readable after a kill.
            game.WaitForExit();

            var (exceptions, errors, first) = SoakBench.CountLog(Path.Combine(dir, "debug.log"));
            var late = rss.Where(s => s.Seconds >= 60).ToList();
            table.Row("wall time", Table.Num(wall.Elapsed.TotalSeconds, "s"));
            table.Row("random moves (presses, held keys, taps)", Table.Num(actions, ""));
            table.Row("exit code", game.ExitCode.ToString(CultureInfo.InvariantCulture));
            table.Row("levels started (analytics Start_ events)", Table.Num(SoakBench.LevelStarts(dir), ""));
            table.Row("debug log: Exception lines", Table.Num(exceptions, ""));
            table.Row("debug log: Error lines", Table.Num(errors, ""));
            // There may be no samples if the game exits early.
            if (rss.Count > 0)
            {
                table.Row("resident memory, first / last / peak", $"{rss[0].Mb:0} / {rss[^1].Mb:0} / {rss.Max(s => s.Mb):0} MB");
                table.Row("resident memory trend after the first minute", $"{(late.Count >= 2 ? SoakBench.Slope(late) * 3600 : 0):+0.0;-0.0} MB/h");
            }
            table.Row("store integrity at the end", SoakBench.Integrity(Path.Combine(dir, "save.db")));
            foreach (var line in first) table.Note(line);
            lock (stderr) foreach (var line in stderr.Where(l => l.Contains("Unhandled", StringComparison.Ordinal)).Take(3)) table.Note("stderr: " + line);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Act(string window, Random dice)
    {
        var roll = dice.NextDouble();
        if (roll < 0.5)
        {
            // A press somewhere in the window, held long enough for a slow software-rendered frame to see it.
            Xdo("mousemove", "--window", window, dice.Next(20, 1260).ToString(CultureInfo.InvariantCulture), dice.Next(20, 700).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(150);
            Xdo("mousedown", "1");
            Thread.Sleep(500);
            Xdo("mouseup", "1");
            Thread.Sleep(300 + dice.Next(700));
        }
        else if (roll < 0.8)
        {
            var key = HoldKeys[dice.Next(HoldKeys.Length)];
            // W goes down first and comes up last, so the throttle spans the whole time the second
            // key is held, 0.8 to 3.8 seconds.
            Xdo("keydown", "w");
            Xdo("keydown", key);
            Thread.Sleep(800 + dice.Next(3000));
            Xdo("keyup", key);
            Xdo("keyup", "w");
        }
        else
        {
            var key = TapKeys[dice.Next(TapKeys.Length)];
            Xdo("keydown", key);
            Thread.Sleep(400);
            Xdo("keyup", key);
            Thread.Sleep(300 + dice.Next(700));
        }
    }

    /// <summary>
    /// Reads the VmRSS line, given in kB: 204800 becomes 200 MB. The result is null when the
    /// process is gone or the line is missing, as it is for one that has exited but not been
    /// reaped.
    /// </summary>
    private static double? ResidentMb(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            var kb = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
            return kb is null ? null : double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Reading starts before the wait so that a full output pipe cannot hold xdotool up. After
        // 60 seconds it is killed, and whatever it had written is returned, possibly nothing.
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill();
        return output.Result;
    }
}
