/*
 * Measures the levels in two ways: headless, where scene builds are timed and the autopilot drives
 * each chosen level to its end, and in a window, where frame times are recorded. Each headless
 * measurement runs inside a wrapper that resets static state and opens a save in a temporary
 * directory, so none inherits progress from the one before. The headless drives also pick the
 * level for the first window section, the one with the lowest simulation speed. A second entry
 * point records window frames for a separate list of levels. Both window sections are skipped when
 * DISPLAY is unset or empty.
 */
using System.Diagnostics;
using Tarvo.Desktop;
using Tarvo.Engine;
using Tarvo.Game;
using Tarvo.Game.Content;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Platform.Consent;

namespace Tarvo.Bench;

/// <summary>
/// The gameplay scenes: building each mode's scene headless, the autopilot driving every
/// shipped level headless, and the frame cost of the heaviest of them in the window.
/// </summary>
internal static class LevelBench
{
    private const int Builds = 8, Width = 1280, Height = 720, Warmup = 60, Frames = 600;

    /// <summary>One level per mode, for the scene build: each gameplay scene builds all of its mode's levels.</summary>
    private static readonly string[] Modes = ["offroad:1", "training:1", "mission:1", "bonus", "city:21", "tricky:1"];

    public static void Run(Table table)
    {
        table.Section("levels (headless)");
        // The floor for the build rows: the same load and first tick, with a scene whose builder
        // does nothing.
        var empty = WithStore(() =>
        {
            var host = new HeadlessHost();
            SceneManager.ClearBuildList();
            SceneManager.Register(99, "Empty", static _ => { });
            return Loads(host, 99);
        });
        foreach (var play in Modes)
        {
            var times = WithStore(() => SceneBuilds(play));
            table.Row($"{play} scene, build and first tick, median", Table.Ms(Stats.Median(times)), Table.Ms(Stats.Median(empty)));
        }

        var plays = ChosenPlays();
        var all = Stopwatch.StartNew();
        // ToList makes the drives run here, one after another. Left lazy, they would start only
        // after the stopwatch had been read, and the total would be close to zero.
        var drives = plays.Select(p => (play: p, drive: WithStore(() => Drive(p)))).ToList();
        var allWall = all.Elapsed.TotalSeconds;
        foreach (var (play, d) in drives)
        {
            var outcome = d.Won ? $"won in {d.GameSeconds:0} s" : $"not won after {d.GameSeconds:0} s";
            table.Row($"{play} autopilot, game s per wall s ({outcome})", Table.Num(d.GameSecondsPerWallSecond, "s/s"));
        }
        table.Row($"all {drives.Count} levels with the autopilot, builds included, wall time", Table.Num(allWall, "s"));
        table.Note("floor of the builds: an empty scene; each run starts from a fresh save");

        // Fewest game seconds per wall second means the costliest simulation: a level at 40 s/s is
        // chosen over one at 90 s/s. Drawing cost plays no part in the choice.
        var heaviest = drives.MinBy(d => d.drive.GameSecondsPerWallSecond).play;
        table.Section($"levels (window {Width}x{Height}, {heaviest} with the autopilot, no vsync)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        var frames = Window(heaviest);
        // Frame timings are in milliseconds while Table.Ms is given seconds, as in the build rows,
        // hence the division by 1000.
        var frame = frames.Select(t => t.FrameMs / 1000).ToArray();
        table.Row("frame, median", Table.Ms(Stats.Median(frame)));
        table.Row("frame, p99", Table.Ms(Stats.P99(frame)));
        table.Row("  update (tick), median", Table.Ms(Stats.Median(frames.Select(t => t.UpdateMs / 1000).ToArray())));
        table.Row("  drawing, median", Table.Ms(Stats.Median(frames.Select(t => t.DrawMs / 1000).ToArray())));
        table.Note("heaviest: the level the autopilot simulates slowest headless; compare the window section's demo scene");
    }

    /// <summary>"offroad2.json" → "offroad:2", "bonus.json" → "bonus".</summary>
    private static string PlayOf(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        // Splits at the first digit: in "offroad2" that is index 7, giving "offroad" and "2". A
        // name without digits yields -1 and is returned whole.
        var digits = name.IndexOfAny("0123456789".ToCharArray());
        return digits < 0 ? name : name[..digits] + ":" + name[digits..];
    }

    /// <summary>
    /// Runs a measurement against a fresh save and cleans up even if it throws. The static reset
    /// comes before the store is opened, and the store is closed before its directory is deleted.
    /// The autopilot flag is static and Drive turns it on, so it is cleared here for whatever runs
    /// next.
    /// </summary>
    internal static T WithStore<T>(Func<T> run)
    {
        StaticState.ResetAll();
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-levels-").FullName;
        try
        {
            SaveStore.Open(Path.Combine(dir, "save.db"));
            return run();
        }
        finally
        {
            SaveStore.Close();
            DrivingOptions.autopilot = false;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A name that can't be parsed, such as a typo in TARVO_LEVELS, throws with the parser's
    /// explanation instead of being skipped.
    /// </summary>
    internal static LevelLaunch.Target Target(string play) =>
        LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);

    private static double[] SceneBuilds(string play)
    {
        var host = new HeadlessHost();
        GameBoot.RegisterScenes();
        var target = Target(play);
        // Written before the load, as in Drive, and with the store already open, since callers
        // come through WithStore.
        LevelLaunch.WriteKeys(target);
        return Loads(host, target.Scene);
    }

    /// <summary>Seconds for each of <see cref="Builds"/> loads of a scene, its first tick included, after two warm-ups.</summary>
    private static double[] Loads(HeadlessHost host, int index)
    {
        var times = new double[Builds];
        // Passes -2 and -1 are loaded and ticked but not stored, so ten loads give eight times.
        for (var i = -2; i < Builds; i++)
        {
            var sw = Stopwatch.StartNew();
            SceneManager.LoadImmediately(index);
            host.Step();
            if (i >= 0) times[i] = sw.Elapsed.TotalSeconds;
        }
        return times;
    }

    private readonly record struct DriveResult(bool Won, double GameSeconds, double GameSecondsPerWallSecond);

    /// <summary>The autopilot from the start pose until the completion or fail panel, or the time limit and a margin.</summary>
    private static DriveResult Drive(string play)
    {
        var host = new HeadlessHost();
        GameBoot.RegisterScenes();
        DrivingOptions.autopilot = true;
        var target = Target(play);
        LevelLaunch.WriteKeys(target);
        SceneManager.LoadImmediately(target.Scene);
        host.Step();
        // Read after the first tick of the loaded scene. With 120 s left the drive is cut off at
        // 130 s of game time; with no GameManager the limit is 190 s. The margin lets the level's
        // own timer run out first.
        var limit = (GameManager.instance?.timeLeft ?? 180f) + 10f;
        var game0 = Time.timeAsDouble;
        var sw = Stopwatch.StartNew();
        while (!LevelLaunch.LevelOver() && Time.timeAsDouble - game0 < limit) host.Step();
        var wall = sw.Elapsed.TotalSeconds;
        var game = Time.timeAsDouble - game0;
        // A win needs a level that is over with no active fail panel. A drive stopped by the limit
        // is not over, so it counts as not won, as does a scene without a GameManager; a missing
        // fail panel counts as not failed.
        var won = GameManager.instance is { } gm && gm.failPanel is not { activeInHierarchy: true } && LevelLaunch.LevelOver();
        return new DriveResult(won, game, game / wall);
    }

    /// <summary>The window frame of a plain day, the levels with the most props, a rainy night, fog, and a city in rain.</summary>
    public static void RunFrames(Table table)
    {
        table.Section($"level frames (window {Width}x{Height}, autopilot, no vsync)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        foreach (var play in FrameLevels)
        {
            var frames = Window(play);
            // The second column, which holds a floor in other sections, carries the p99 here.
            table.Row($"{play}, frame median (p99)", Table.Ms(Stats.Median(frames.Select(t => t.FrameMs / 1000).ToArray())),
                Table.Ms(Stats.P99(frames.Select(t => t.FrameMs / 1000).ToArray())));
            table.Row($"  update (tick), median", Table.Ms(Stats.Median(frames.Select(t => t.UpdateMs / 1000).ToArray())));
            table.Row($"  drawing, median", Table.Ms(Stats.Median(frames.Select(t => t.DrawMs / 1000).ToArray())));
        }
        table.Note("second column: p99 of the frame; the rest of a frame is the software renderer presenting");
    }

    /// <summary>Every shipped level as --play names it, in the order of the scenes.</summary>
    public static IEnumerable<string> AllPlays() =>
        LevelLoader.ShippedFiles().Select(PlayOf).Select(Target).OrderBy(t => t.Scene).ThenBy(t => t.Mode).ThenBy(t => t.Number)
            .Select(t => t.Number == 0 ? t.Mode : t.Mode + ":" + t.Number);

    /// <summary>All levels, or those TARVO_LEVELS names (comma-separated), each TARVO_LEVEL_RUNS times in a row.</summary>
    private static List<string> ChosenPlays()
    {
        // TARVO_LEVELS=bonus,city:21 with TARVO_LEVEL_RUNS=2 gives bonus, bonus, city:21, city:21.
        // Names are not trimmed, and a run count that is missing, unreadable or below 2 means one
        // run.
        var named = Environment.GetEnvironmentVariable("TARVO_LEVELS");
        var plays = string.IsNullOrEmpty(named) ? AllPlays().ToList() : [.. named.Split(',')];
        var runs = int.TryParse(Environment.GetEnvironmentVariable("TARVO_LEVEL_RUNS"), out var n) && n > 1 ? n : 1;
        return [.. plays.SelectMany(p => Enumerable.Repeat(p, runs))];
    }

    /// <summary>
    /// Read once, when the type is initialised; later changes to the variable have no effect.
    /// </summary>
    private static readonly string[] FrameLevels = FrameLevelsFromEnv();
    private static string[] FrameLevelsFromEnv() => Environment.GetEnvironmentVariable("TARVO_FRAME_LEVELS")?.Split(',') ?? ["offroad:1", "offroad:19", "offroad:18", "tricky:8", "city:27"];

    /// <summary>
    /// Runs outside WithStore: the data directory is the one handed to the lambda, and the
    /// autopilot is requested through the host options rather than the static flag.
    /// </summary>
    internal static FrameTiming[] Window(string play) => WindowFrames.Record(dir => new HostOptions
    {
        DataDir = dir,
        WindowWidth = Width,
        WindowHeight = Height,
        Play = play,
        Autopilot = true,
        Consent = ConsentMode.NotRequired,
        FirstScene = Target(play).Scene,
    }, Warmup, Frames);
}
