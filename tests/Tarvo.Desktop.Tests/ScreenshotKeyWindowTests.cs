namespace Tarvo.Desktop.Tests;

/// <summary>F12 in the real window.</summary>
public sealed class ScreenshotKeyWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [DrivenWindowFact]
    public void F12_saves_its_screenshot_into_the_data_folder_and_nothing_where_the_game_was_started()
    {
        var started = Directory.CreateDirectory(dir.File("cwd")).FullName;
        var data = dir.File("data");
        using (var game = new DrivenGame(data, started, ["--consent", "not-required", "--quit-after", "30"]))
        {
            var shot = game.Screenshot();
            Assert.Equal(1280, shot.Width);
            // The window writes any file in the frame of the press; give a slow frame time to finish.
            Thread.Sleep(1500);
            Assert.Empty(Directory.GetFileSystemEntries(started));
        }
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png"));
        Assert.Empty(Directory.GetFileSystemEntries(started));
    }
}
