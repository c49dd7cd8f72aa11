namespace Tarvo.Desktop.Tests;

/// <summary>The test track in a window with the autopilot driving, judged by a screenshot.</summary>
public sealed class WindowTestTrackTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [WindowFact]
    public void Screenshot_while_the_autopilot_drives_shows_the_vehicle_from_behind_and_the_on_screen_controls()
    {
        var shot = dir.File("track.png");

        var run = CliProcess.Run("--data-dir", dir.File("data"), "--play", "testtrack", "--autopilot",
            "--screenshot", shot, "--screenshot-after", "5", "--quit-after", "7");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var img = WindowShot.Load(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        // The chase view: the red hatchback (the first garage vehicle) in the middle of the picture.
        AssertShare(img, h => h.IsRed, 0.05, "red vehicle in the middle", 400, 150, 880, 480);
        AssertShare(img, h => h.IsRed, 0.0, "no red at the far left", 0, 0, 200, 720, atMost: 0.01);
        AssertShare(img, h => h.IsGround, 0.25, "ground below the horizon", 0, 400, 1280, 720);
        AssertShare(img, h => h.IsSky, 0.2, "sky above it", 0, 0, 1280, 120);
        // The on-screen controls: white steering arrows on the left, dark pedals on the right.
        AssertShare(img, h => h.IsWhite, 0.03, "steering arrows", 0, 520, 380, 720);
        AssertShare(img, h => h.IsDark, 0.08, "pedals", 980, 500, 1280, 720);
        // The HUD's speed line.
        AssertShare(img, h => h.IsWhite, 0.02, "speed text", 440, 20, 840, 70);
    }

    private static void AssertShare(WindowShot img, Func<Hsv, bool> family, double atLeast, string what,
        int x0, int y0, int x1, int y1, double atMost = 1.0)
    {
        var share = img.Share(family, x0, y0, x1, y1);
        Assert.True(share >= atLeast && share <= atMost, $"{what}: {share:P2} of the region, expected {atLeast:P2} to {atMost:P2}");
    }
}
