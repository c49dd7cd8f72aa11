/*
 * Runs the program twice as a child process, with separate data directories, and asks for a
 * screenshot at 0 s in the first run and at 1 s in the second. The first run's debug.log must show
 * the frame drawn before the deferred building, and its picture must already hold the sky and the
 * title. The two pictures are then compared pixel by pixel.
 */
namespace Tarvo.Desktop.Tests;

/// <summary>The splash's first frame, drawn before its services are built, is already its whole look.</summary>
public sealed class SplashFirstFrameWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private static bool IsDusk(Hsv h) => h.H is > 235 and < 345 && h.S > 0.35f;

    private static bool IsTitleCream(Hsv h) => h.H is > 30 and < 55 && h.S is > 0.15f and < 0.45f && h.V > 0.9f;

    [WindowFact]
    public void The_first_frame_shows_the_whole_splash_and_its_services_are_built_after_it()
    {
        var first = dir.File("first.png");
        var later = dir.File("later.png");

        var a = CliProcess.Run("--data-dir", dir.File("a"), "--consent", "not-required", "--screenshot", first, "--screenshot-after", "0");
        var b = CliProcess.Run("--data-dir", dir.File("b"), "--consent", "not-required", "--screenshot", later, "--screenshot-after", "1");

        Assert.True(a.ExitCode == 0, $"exit {a.ExitCode}: {a.Stderr}");
        Assert.True(b.ExitCode == 0, $"exit {b.ExitCode}: {b.Stderr}");
        var log = File.ReadAllLines(Path.Combine(dir.File("a"), "debug.log"));
        var drawn = Array.FindIndex(log, l => l.Contains("first frame drawn"));
        var built = Array.FindIndex(log, l => l.Contains("after the first frame: built what it did not show"));
        // FindIndex gives -1 for a missing line, so built > drawn with drawn at 0 or more also
        // fails when the second line was not logged.
        Assert.True(drawn >= 0 && built > drawn, "the services were not built after the first frame:\n" + string.Join('\n', log));

        var shot = WindowShot.Load(first);
        Assert.True(shot.Share(IsDusk, 0, 0, 1280, 300) > 0.5, "no dusk sky over the first frame");
        Assert.True(shot.Share(IsTitleCream, 380, 90, 900, 240) > 0.1, "no title on the first frame");
        // A second on, only the bar has moved: 1/15 of its 714 px.
        var then = WindowShot.Load(later);
        var differ = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var (r0, g0, b0) = shot.At(x, y);
                var (r1, g1, b1) = then.At(x, y);
                // The three channel differences are summed, so a shift of 16 in each makes 48 and
                // does not count yet.
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 48) differ++;
            }
        // At 1280×720 this allows 3686 differing pixels.
        Assert.InRange(differ / (double)(shot.Width * shot.Height), 0.0, 0.004);
    }
}
