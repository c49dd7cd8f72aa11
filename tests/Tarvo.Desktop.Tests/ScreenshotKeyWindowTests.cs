namespace Tarvo.Desktop.Tests;

/// <summary>F12 in the real window.</summary>
public sealed class ScreenshotKeyWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [DrivenWindowFact]
    public void F12_saves_its_screenshot_into_the_data_folder_and_nothing_where_the_game_was_started_or_left_behind()
    {
        var started = Directory.CreateDirectory(dir.File("cwd")).FullName;
        var data = dir.File("data");
        // What a killed game leaves behind is cleared by the next one.
        int gone;
        using (var exited = System.Diagnostics.Process.Start("true")!)
        {
            exited.WaitForExit();
            gone = exited.Id;
        }
        var leftover = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"tarvo-window-{gone}-left")).FullName;
        File.WriteAllText(Path.Combine(leftover, "screenshot000.png"), "");
        using (var game = new DrivenGame(data, started, ["--consent", "not-required", "--quit-after", "30"]))
        {
            var shot = game.Screenshot();
            Assert.False(Directory.Exists(leftover), "the folder of a game that is gone was left in place");
            Assert.Equal(1280, shot.Width);
            // The window writes any file in the frame of the press; give a slow frame time to finish.
            Thread.Sleep(1500);
            Assert.Empty(Directory.GetFileSystemEntries(started));
        }
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png"));
        Assert.Empty(Directory.GetFileSystemEntries(started));
    }
}
