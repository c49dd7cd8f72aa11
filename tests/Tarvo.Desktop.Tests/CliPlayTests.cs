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
    [InlineData("--play offroad:3", "'offroad:3'")]
    [InlineData("--play", "--play")]
    public void An_unknown_place_is_refused_with_the_places_there_are(string line, string named)
    {
        var error = Assert.IsType<UsageError>(Parse(line));
        Assert.Contains(named, error.Message);
        if (line != "--play") Assert.Contains("testtrack", error.Message);
    }

    [Fact]
    public void An_unknown_place_exits_2_with_its_message()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = TarvoCli.Run(["--play", "moon"], output, errors, _ => 0);
        Assert.Equal(2, code);
        Assert.Contains("--play: 'moon' is not a place to play", errors.ToString());
    }
}
