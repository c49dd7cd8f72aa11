/*
 * Checks --play and --autopilot from two sides. Parse tests look at the request alone: a place is
 * a plain name or mode:level, and it decides FirstScene. The process tests run the built game
 * headless in a temporary data folder, let it exit, then read what it left there: the store
 * through "save dump", plus analytics.jsonl and debug.log.
 */
using Tarvo.Desktop.Cli;
using Tarvo.Game.Scenes;

namespace Tarvo.Desktop.Tests;

/// <summary>--play goes straight into a listed place; --autopilot hands the wheel over.</summary>
public sealed class CliPlayTests
{
    private static CliRequest Parse(string line) =>
        TarvoCli.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void Play_testtrack_with_the_autopilot_opens_the_test_track_scene_first()
    {
        var o = Assert.IsType<PlayRequest>(Parse("--play testtrack --autopilot")).Options;
        Assert.Equal("testtrack", o.Play);
        Assert.True(o.Autopilot);
        // Compared with the scene's own constant, so the test still holds if that index changes.
        Assert.Equal(TestTrackScene.BuildIndex, o.FirstScene);
    }

    [Fact]
    public void Without_play_the_game_starts_at_the_splash_with_the_player_driving()
    {
        var o = Assert.IsType<PlayRequest>(Parse("")).Options;
        Assert.Null(o.Play);
        Assert.False(o.Autopilot);
        Assert.Equal(0, o.FirstScene);
    }

    [Theory]
    [InlineData("--play nowhere", "'nowhere'")]
    [InlineData("--play", "--play")]
    public void An_unknown_place_is_refused_with_the_places_there_are(string line, string named)
    {
        var error = Assert.IsType<UsageError>(Parse(line));
        Assert.Contains(named, error.Message);
        // With a value that is not a place, the error must also list the real ones; the bare
        // option only has to be named.
        if (line != "--play") Assert.Contains("testtrack", error.Message);
    }

    /// <summary>
    /// The mode alone picks the scene, not the level: offroad:1 and offroad:20 both open scene 2,
    /// which training shares. Mode names ignore case, and bonus takes no number.
    /// </summary>
    [Theory]
    [InlineData("offroad:1", 2)]
    [InlineData("OFFROAD:20", 2)]
    [InlineData("training:8", 2)]
    [InlineData("mission:7", 3)]
    [InlineData("bonus", 4)]
    [InlineData("city:21", 5)]
    [InlineData("tricky:12", 6)]
    public void A_level_opens_its_modes_scene(string value, int scene)
    {
        var o = Assert.IsType<PlayRequest>(Parse("--play " + value)).Options;
        Assert.Equal(scene, o.FirstScene);
    }

    /// <summary>
    /// Ranges differ by mode and need not start at 1: city runs from 21 to 30, so city:3 is
    /// refused. A level that is not a number, as in tricky:x, gets the same range message. The
    /// expected ranges hold an en dash, not a hyphen, and must match the message exactly.
    /// </summary>
    [Theory]
    [InlineData("offroad:0", "1–20")]
    [InlineData("offroad:21", "1–20")]
    [InlineData("city:3", "21–30")]
    [InlineData("tricky:x", "1–12")]
    [InlineData("mission:8", "1–7")]
    [InlineData("bonus:1", "no level number")]
    [InlineData("moon:1", "'moon' is not a mode")]
    public void A_level_out_of_its_range_is_refused_with_the_reason(string value, string reason)
    {
        var error = Assert.IsType<UsageError>(Parse("--play " + value));
        Assert.Contains("--play", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Headless_off_road_level_1_with_the_autopilot_is_won_and_paid_as_from_the_menu()
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-play-").FullName;
        try
        {
            // 600 is in game seconds, while CliProcess.Run kills the child after two real minutes.
            // The test therefore depends on the headless run getting through faster than the
            // clock.
            var run = CliProcess.Run("--headless", "--play", "offroad:1", "--autopilot", "--quit-after", "600", "--data-dir", dir);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            // The store is read by a second process once the first has exited, so these values
            // were really saved. Each dump row is key, kind and value parted by tabs.
            var dump = CliProcess.Run("--data-dir", dir, "save", "dump").Stdout;
            Assert.Contains("LevelPlayedMode1\tint\t1", dump, StringComparison.Ordinal);
            Assert.Contains("OffroadMode\tstring\t1", dump, StringComparison.Ordinal);
            Assert.Contains("Coins\tint\t500", dump, StringComparison.Ordinal);
            var events = File.ReadAllText(Path.Combine(dir, "analytics.jsonl"));
            // The quotes are part of the match; without them, "Start_Offroad1" would also be found
            // inside "Start_Offroad10".
            Assert.Contains("\"Start_Offroad1\"", events, StringComparison.Ordinal);
            Assert.Contains("\"Complete_Offroad1\"", events, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("mission:1", true, "completed")]
    [InlineData("offroad:1", false, "not over")]
    public void A_headless_level_run_logs_how_it_ended(string play, bool autopilot, string outcome)
    {
        using var dir = new TempDir();
        // The autopilot gets up to 600 seconds to finish the mission. Without it, the run is cut
        // off after 3, so the level has to be logged as not over.
        string[] args = ["--headless", "--play", play, "--quit-after", autopilot ? "600" : "3", "--data-dir", dir.Path];
        var run = CliProcess.Run(autopilot ? [.. args, "--autopilot"] : args);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var log = File.ReadAllLines(Path.Combine(dir.Path, "debug.log"));
        // The first check allows one ending line in the whole log, and the next requires that line
        // to carry the expected outcome.
        Assert.Single(log, l => l.Contains("level run: ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains($"level run: {outcome} after ", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_launch_straight_into_a_level_counts_as_a_launch()
    {
        using var dir = new TempDir();
        // Both launches share one folder, so the counters below reach 2 only if the second process
        // finds what the first one saved.
        for (var i = 0; i < 2; i++)
        {
            var run = CliProcess.Run("--headless", "--play", "city:21", "--quit-after", "1", "--data-dir", dir.Path);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        }
        var dump = CliProcess.Run("--data-dir", dir.Path, "save", "dump").Stdout;
        Assert.Contains("Session\tint\t2", dump, StringComparison.Ordinal);
        Assert.Contains("offertime\tint\t2", dump, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_place_exits_2_with_its_message()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The callback would return 0, so an exit code of 2 shows that the place was refused
        // before any game was started.
        var code = TarvoCli.Run(["--play", "moon"], output, errors, _ => 0);
        Assert.Equal(2, code);
        Assert.Contains("--play: 'moon' is not a place to play", errors.ToString());
    }
}
