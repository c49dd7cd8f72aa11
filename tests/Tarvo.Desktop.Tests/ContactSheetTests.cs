/*
 * Checks the contact-sheet command at two levels. The first two tests only parse arguments: one
 * for the default level list, one for refusals. The last runs the real program on two levels in a
 * temporary directory and reads back the pictures it wrote.
 */
using Tarvo.Desktop.Cli;

namespace Tarvo.Desktop.Tests;

/// <summary><c>tarvo contact-sheet DIR</c>: every level's start view, and all of them side by side.</summary>
public sealed class ContactSheetTests
{
    [Fact]
    public void The_sheet_covers_every_level_of_every_mode()
    {
        var request = Assert.IsType<ContactSheetRequest>(TarvoCli.Parse(["contact-sheet", "/tmp/sheet"]));
        // The six terms add up to 58. A count alone could be reached by repeating a level, so the
        // Distinct comparison below has to hold too.
        Assert.Equal(20 + 8 + 10 + 12 + 7 + 1, request.Levels.Count);
        Assert.Equal(request.Levels.Count, request.Levels.Distinct().Count());
        Assert.Contains("city:30", request.Levels);
        Assert.Contains("bonus", request.Levels);
    }

    [Theory]
    [InlineData("offroad:21", "1–20")]
    [InlineData("moon:1", "'moon' is not a mode")]
    public void A_level_outside_the_game_is_refused(string level, string reason)
    {
        // A good level comes before the bad one, so the parser must refuse the whole list and not
        // just keep the part it understands.
        var error = Assert.IsType<UsageError>(TarvoCli.Parse(["contact-sheet", "/tmp/sheet", "--only", "offroad:1," + level]));
        Assert.Contains(reason, error.Message);
    }

    [WindowFact]
    public void Two_levels_give_their_pictures_and_a_montage_of_both()
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-sheet-test-").FullName;
        try
        {
            var run = CliProcess.Run("contact-sheet", dir, "--only", "offroad:1,city:21");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            foreach (var name in new[] { "offroad-1.png", "city-21.png" })
            {
                var shot = WindowShot.Load(Path.Combine(dir, name));
                Assert.Equal((1280, 720), (shot.Width, shot.Height));
                Assert.True(shot.DistinctColours() > 200, $"{name} is (nearly) one colour");
            }
            var sheet = WindowShot.Load(Path.Combine(dir, "contact-sheet.png"));
            // Two levels still give the full width of eight 320-pixel columns, 2560, and a single
            // row 202 high.
            Assert.Equal((8 * 320, 180 + 22), (sheet.Width, sheet.Height));
            Assert.True(sheet.DistinctColours() > 200, "the montage is (nearly) one colour");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
