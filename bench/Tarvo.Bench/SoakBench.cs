/*
 * Plays the game with random input for a set wall time and reports whether it stayed healthy. Run
 * reads the settings, then either hands over to SoakWindow or calls Soak, which boots a headless
 * session on a temporary data directory and repeats Act until time is up, sampling memory between
 * moves. After the session is shut down, the counts come from the files it left there: the debug
 * log, the analytics and the save database. CountLog, LevelStarts, Integrity and Slope also serve
 * SoakWindow, so both kinds of run are judged alike.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tarvo.Desktop;
using Tarvo.Engine;
using Tarvo.Platform.Consent;

namespace Tarvo.Bench;

/// <summary>
/// A monkey: the real game, headless, driven by random but valid input through the same input
/// path a player's keys and clicks take. It clicks whatever control is shown and can take the
/// press, starts engines, drives, pauses, resets, goes back, and so wanders through the menus
/// into levels and out again. It reports what escaped, the error lines of the debug log, the
/// resident memory over time and the store's integrity at the end.
/// TARVO_SOAK_MINUTES (default 2) and TARVO_SOAK_SEED choose the length and the dice;
/// TARVO_SOAK_WINDOW=1 plays the real tarvo executable in its window instead, through xdotool.
/// </summary>
internal static class SoakBench
{
    /// <summary>
    /// Act holds one of these together with W. W is itself in the list, so about one drive in six
    /// is plain throttle.
    /// </summary>
    private static readonly KeyCode[] DriveKeys = [KeyCode.W, KeyCode.A, KeyCode.D, KeyCode.S, KeyCode.Space, KeyCode.R];
    private static readonly KeyCode[] TapKeys = [KeyCode.E, KeyCode.Return, KeyCode.Escape, KeyCode.P, KeyCode.Backspace, KeyCode.C, KeyCode.H, KeyCode.Tab];

    public static void Run(Table table)
    {
        var minutes = double.Parse(Environment.GetEnvironmentVariable("TARVO_SOAK_MINUTES") ?? "2", CultureInfo.InvariantCulture);
        // The seed is printed in the section heading, so a run's dice can be thrown again by
        // setting it. The number of moves still depends on how fast the machine gets through them.
        var seed = int.Parse(Environment.GetEnvironmentVariable("TARVO_SOAK_SEED") ?? Environment.TickCount.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (Environment.GetEnvironmentVariable("TARVO_SOAK_WINDOW") == "1")
        {
            SoakWindow.Run(table, minutes, seed);
            return;
        }
        table.Section($"soak (headless monkey, {minutes.ToString(CultureInfo.InvariantCulture)} min of wall time, seed {seed})");
        var dir = Directory.CreateTempSubdirectory("tarvo-soak-").FullName;
        try
        {
            var report = Soak(dir, TimeSpan.FromMinutes(minutes), new Random(seed));
            table.Row("game time played", Table.Num(report.GameSeconds, "s"));
            table.Row("frames", Table.Num(report.Frames, "frames"));
            table.Row("scene loads (menu, levels)", $"{report.MenuLoads} menu, {report.LevelLoads} level");
            table.Row("clicks that reached a control", Table.Num(report.Clicks, "clicks"));
            table.Row("levels started (analytics Start_ events)", Table.Num(report.LevelStarts, ""));
            table.Row("exceptions escaping the frame loop", Table.Num(report.Escaped, ""));
            table.Row("debug log: Exception lines", Table.Num(report.ExceptionLines, ""));
            table.Row("debug log: Error lines", Table.Num(report.ErrorLines, ""));
            table.Row("resident memory, first / last / peak", $"{report.RssFirst:0} / {report.RssLast:0} / {report.RssPeak:0} MB");
            table.Row("resident memory trend after the first minute", $"{report.RssSlopePerHour:+0.0;-0.0} MB/h");
            table.Row("managed heap after a full collection, first / last", $"{report.HeapFirst:0.0} / {report.HeapLast:0.0} MB");
            table.Row("managed heap trend after the first minute", $"{report.HeapSlopePerHour:+0.0;-0.0} MB/h");
            table.Row("store integrity at the end", report.Integrity);
            foreach (var line in report.Samples) table.Note(line);
        }
        finally
        {
            // A failed clean-up is ignored, so it neither spoils a finished report nor hides an
            // exception already on its way out.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private sealed record Report(double GameSeconds, long Frames, int MenuLoads, int LevelLoads, int Clicks, int Escaped,
        int ExceptionLines, int ErrorLines, double RssFirst, double RssLast, double RssPeak, double RssSlopePerHour,
        double HeapFirst, double HeapLast, double HeapSlopePerHour,
        string Integrity, int LevelStarts, IReadOnlyList<string> Samples);

    private static Report Soak(string dataDir, TimeSpan length, Random dice)
    {
        var input = new ScriptedInput();
        var host = new HeadlessHost(new Backends { Render = new HeadlessRender(1280, 720), Audio = new SilentAudio(), Input = input });
        var options = new HostOptions { DataDir = dataDir, Headless = true, Consent = ConsentMode.NotRequired };
        // Booting happens before the stopwatch starts, so it does not use up the soak's time.
        GameSession.Boot(options, host.Runtime);

        var wall = Stopwatch.StartNew();
        var rss = new List<(double Seconds, double Mb)>();
        var heap = new List<(double Seconds, double Mb)>();
        // Zero makes the first pass take a sample; rss[0] and heap[0] in the report rely on at
        // least one being there.
        var nextSample = 0.0;
        int clicks = 0, escaped = 0, menuLoads = 0, levelLoads = 0;
        // No scene has index -1, so the first scene seen counts as a load. The scene is compared
        // between moves: seeing 1, 3, 3, 1 gives two menu loads and one level load, and a level
        // reloaded in place is not counted.
        var lastScene = -1;
        var samples = new List<string>();
        try
        {
            while (wall.Elapsed < length)
            {
                var scene = SceneManager.GetActiveScene().buildIndex;
                if (scene != lastScene)
                {
                    if (scene == 1) menuLoads++;
                    else if (scene is >= 2 and <= 6) levelLoads++;
                    lastScene = scene;
                }
                // An exception ends the current move but not the soak. All are counted, while only
                // the first five messages are kept for the notes.
                try { clicks += Act(host, input, dice); }
                catch (Exception e)
                {
                    escaped++;
                    if (escaped <= 5) samples.Add("escaped: " + e.GetType().Name + ": " + e.Message);
                }
                if (wall.Elapsed.TotalSeconds >= nextSample)
                {
                    // The resident set is read before the forced collection below, so that
                    // collection cannot lower this reading.
                    rss.Add((wall.Elapsed.TotalSeconds, ResidentMb()));
                    // What is really still referenced: a leak grows this, a lazy collector only the resident set.
                    heap.Add((wall.Elapsed.TotalSeconds, GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0)));
                    // Stepping from the due time rather than from now keeps the ten-second grid: a
                    // sample due at 10 s but taken at 12 s leaves the next one due at 20 s.
                    nextSample += 10;
                }
            }
        }
        finally
        {
            // Shutdown has to come before the log, the analytics and the store are read below, so
            // that they are read as the ended session left them.
            GameSession.Shutdown();
        }

        var (exceptions, errors, firstLines) = CountLog(Path.Combine(dataDir, "debug.log"));
        samples.AddRange(firstLines);
        // The first minute is left out as warm-up. A trend needs two later samples, so a run
        // shorter than about 70 seconds reports 0. Slope gives MB per second, hence the factor
        // 3600 for MB per hour.
        var late = rss.Where(s => s.Seconds >= 60).ToList();
        var lateHeap = heap.Where(s => s.Seconds >= 60).ToList();
        return new Report(Time.timeAsDouble, host.Frames, menuLoads, levelLoads, clicks, escaped, exceptions, errors,
            rss[0].Mb, rss[^1].Mb, rss.Max(s => s.Mb), late.Count >= 2 ? Slope(late) * 3600 : 0,
            heap[0].Mb, heap[^1].Mb, lateHeap.Count >= 2 ? Slope(lateHeap) * 3600 : 0,
            Integrity(Path.Combine(dataDir, "save.db")), LevelStarts(dataDir), samples);
    }

    /// <summary>One random player move; returns 1 when it was a click that reached a control.</summary>
    private static int Act(HeadlessHost host, ScriptedInput input, Random dice)
    {
        // Half the rolls try a click, three tenths drive and two tenths tap a key. When no control
        // can be clicked, a roll below 0.5 also passes the 0.8 test, so that move becomes a drive.
        var roll = dice.NextDouble();
        if (roll < 0.5)
        {
            var controls = ShownControls();
            if (controls.Count > 0)
            {
                var target = controls[dice.Next(controls.Count)];
                var reached = UiPointer.Click(host, target);
                Wait(host, 0.2 + dice.NextDouble());
                return reached ? 1 : 0;
            }
        }
        if (roll < 0.8)
        {
            // Drive: throttle with some steering, held as a person holds keys.
            input.KeysDown.Add(KeyCode.W);
            var extra = DriveKeys[dice.Next(DriveKeys.Length)];
            input.KeysDown.Add(extra);
            Wait(host, 0.5 + dice.NextDouble() * 4);
            input.KeysDown.Clear();
            // One frame with no keys down lets the game see the release before the next move
            // presses something.
            host.Step();
            return 0;
        }
        input.TapKey(TapKeys[dice.Next(TapKeys.Length)]);
        Wait(host, 0.3 + dice.NextDouble());
        return 0;
    }

    /// <summary>
    /// Advances game time, not wall time, by stepping whole frames. The count is rounded up: at
    /// 0.02 s a frame, 0.31 s is 15.5 frames and so 16 steps.
    /// </summary>
    private static void Wait(HeadlessHost host, double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / host.FrameSeconds);
        for (var i = 0; i < frames; i++) host.Step();
    }

    /// <summary>Every button shown and interactable that would take a press at its centre.</summary>
    private static List<GameObject> ShownControls()
    {
        var found = new List<GameObject>();
        // Without an event system the list is empty, and Act drives instead.
        if (EventSystem.current is not { } events) return found;
        foreach (var root in Runtime.Current.Roots)
        {
            if (!root.activeInHierarchy) continue;
            foreach (var b in root.GetComponentsInChildren<Button>())
            {
                if (!b.IsInteractable() || b.GetComponent<RectTransform>() is not { } rt) continue;
                // The button itself must be what a press at its centre would hit, so one covered
                // by something else that takes the press is left out.
                if (events.PressTargetAt(rt.screenCenter) == b.gameObject) found.Add(b.gameObject);
            }
        }
        return found;
    }

    /// <summary>
    /// A new Process object is taken for each reading because Process caches the figures it has
    /// read.
    /// </summary>
    private static double ResidentMb()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>
    /// Least-squares slope, in units of Y per unit of X. For (60, 100), (70, 101), (80, 102) the
    /// means are 70 and 101, the sums 20 and 200, and the result 0.1. Points that share one X give
    /// 0; the list must not be empty.
    /// </summary>
    internal static double Slope(List<(double X, double Y)> points)
    {
        var mx = points.Average(p => p.X);
        var my = points.Average(p => p.Y);
        var num = points.Sum(p => (p.X - mx) * (p.Y - my));
        var den = points.Sum(p => (p.X - mx) * (p.X - mx));
        return den == 0 ? 0 : num / den;
    }

    /// <summary>
    /// A missing log counts as no errors. A line holding both markers adds to both counts but is
    /// quoted once, and at most five lines are quoted.
    /// </summary>
    internal static (int Exceptions, int Errors, List<string> First) CountLog(string log)
    {
        int exceptions = 0, errors = 0;
        var first = new List<string>();
        if (!File.Exists(log)) return (0, 0, first);
        foreach (var line in File.ReadLines(log))
        {
            var isException = line.Contains(" Exception: ", StringComparison.Ordinal);
            var isError = line.Contains(" Error: ", StringComparison.Ordinal);
            if (isException) exceptions++;
            if (isError) errors++;
            if ((isException || isError) && first.Count < 5) first.Add("log: " + line);
        }
        return (exceptions, errors, first);
    }

    /// <summary>Levels started, as the game's own analytics counted them.</summary>
    internal static int LevelStarts(string dataDir)
    {
        // Counts lines, not occurrences. The leading quote ties the match to the start of a JSON
        // string.
        var file = Path.Combine(dataDir, "analytics.jsonl");
        return File.Exists(file) ? File.ReadLines(file).Count(l => l.Contains("\"Start_", StringComparison.Ordinal)) : 0;
    }

    /// <summary>
    /// Read-only mode keeps the check from creating a missing file, which is reported as a failure
    /// instead. Pooling is off so that disposing the connection closes the file before the caller
    /// deletes its directory. The first row of the integrity check is shown, which is "ok" for a
    /// sound database, and counting the keys also proves that the save table can be read.
    /// </summary>
    internal static string Integrity(string file)
    {
        try
        {
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            var result = Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            cmd.CommandText = "SELECT count(*) FROM save";
            return $"{result} ({cmd.ExecuteScalar()} keys)";
        }
        catch (SqliteException e)
        {
            return "failed: " + e.Message;
        }
    }
}
