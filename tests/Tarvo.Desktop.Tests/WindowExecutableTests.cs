namespace Tarvo.Desktop.Tests;

/// <summary>The built tarvo executable in a window, as a player starts it, judged by its own screenshot.</summary>
public sealed class WindowExecutableTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [WindowFact]
    public void Demo_scene_screenshot_shows_ground_sky_the_three_shapes_and_ui_text_on_a_dark_panel()
    {
        var shot = dir.File("shot.png");

        var run = CliProcess.Run("--data-dir", dir.File("data"), "--play", "demo", "--screenshot", shot, "--screenshot-after", "2", "--quit-after", "4");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var img = WindowShot.Load(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 200, "the screenshot is (nearly) one colour");
        // Loose families: where the demo puts things is its own business.
        AssertShare(img, h => h.IsGround, 0.10, "green-brown lit ground");
        AssertShare(img, h => h.IsSky, 0.03, "sky");
        AssertShare(img, h => h.IsRed, 0.002, "red box");
        AssertShare(img, h => h.IsStrongBlue, 0.002, "blue cylinder");
        AssertShare(img, h => h.IsYellow, 0.002, "yellow sphere");
        AssertShare(img, h => h.IsWhite, 0.0005, "white UI text");
        // The title bar is translucent over a bright sky: darker than anything in the scene, if not black.
        AssertShare(img, h => h.V < 0.3f && h.S < 0.5f, 0.005, "dark UI panel");
    }

    private static void AssertShare(WindowShot img, Func<Hsv, bool> family, double atLeast, string what)
    {
        var share = img.Share(family);
        Assert.True(share >= atLeast, $"{what}: {share:P2} of the pixels, expected at least {atLeast:P2}");
    }
}
