namespace Tarvo.Desktop.Tests;

/// <summary>Off-road level 1 at the three window sizes players use, judged by where the HUD's chips fall.</summary>
public sealed class LayoutWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // The HUD's chips: a dark slate over the sky.
    private const double ChipShare = 0.15;

    private static bool IsChip(Hsv c) => c.H is > 180 and < 250 && c.S < 0.5f && c.V is > 0.15f and < 0.6f;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void The_HUD_chips_keep_apart_and_START_ENGINE_shows_whole(int width, int height)
    {
        var shot = dir.File($"level-{width}x{height}.png");
        var run = CliProcess.Run("--data-dir", dir.File("data"), "--window", $"{width}x{height}", "--play", "offroad:1", "--consent", "not-required",
            "--screenshot", shot, "--screenshot-after", "5", "--quit-after", "7");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Keep(shot);
        var img = WindowShot.Load(shot);
        Assert.Equal((width, height), (img.Width, img.Height));

        // The layout is made at 1280×720 and scaled by the mean of the two ratios.
        var k = Math.Sqrt(width / 1280.0 * (height / 720.0));
        int X(double units) => (int)Math.Round(units * k);
        int Right(double units) => width - X(units);
        var mid = width / 2;

        // The chips are half see-through: what shows behind them (sky, hills, trees, a falling leaf)
        // changes their share, so a chip counts from 15 %; where there is none the sky gives under 10 %.
        Share(img, IsChip, ChipShare, "the level chip", mid - X(110), X(24), mid + X(110), X(68));
        Share(img, IsChip, ChipShare, "the gold chip", Right(370), X(24), Right(230), X(68));
        Share(img, IsChip, ChipShare, "the hits chip", X(230), X(104), X(400), X(148));
        Share(img, IsChip, ChipShare, "the clock chip", mid - X(30), X(94), mid + X(100), X(142));
        Share(img, IsChip, ChipShare, "the speed chip", mid + X(130), X(96), mid + X(270), X(140));
        // Between them the sky shows: no chip runs under its neighbour.
        Share(img, IsChip, 0, "between the level and gold chips", mid + X(134), X(24), Right(384), X(68), atMost: 0.1);
        Share(img, IsChip, 0, "between the hits and clock chips", X(414), X(104), mid - X(114), X(142), atMost: 0.1);
        Share(img, IsChip, 0, "between the clock and speed chips", mid + X(113), X(100), mid + X(117), X(136), atMost: 0.1);
        Share(img, h => h.IsGreenButton, 0.6, "START ENGINE", Right(340), height - X(150), Right(80), height - X(80));

        // RESET reads whole beside its BACKSPACE chip: the label's white letters, below the chip's
        // bottom edge, all end left of where the chip's dark face begins above them.
        var (chipLeft, labelRight) = ResetAndItsChip(img, X);
        Assert.True(chipLeft > 0 && labelRight > 0, $"no chip ({chipLeft}) or no RESET letters ({labelRight}) found");
        Assert.True(labelRight < chipLeft, $"RESET's letters reach x {labelRight}, its chip starts at x {chipLeft}");
    }

    /// <summary>Where the RESET button's key chip starts and its label's letters end, in pixels.</summary>
    internal static (int chipLeft, int labelRight) ResetAndItsChip(WindowShot img, Func<double, int> X)
    {
        int chipLeft = -1, labelRight = -1;
        for (var x = X(30); x < X(232); x++)
        {
            for (var y = X(182); y < X(194) && chipLeft < 0; y++)
                if (Of(img, x, y).IsDark) chipLeft = x;
            for (var y = X(199); y < X(211); y++)
                if (Of(img, x, y).IsWhite) labelRight = x;
        }
        return (chipLeft, labelRight);
    }

    private static Hsv Of(WindowShot img, int x, int y)
    {
        var (r, g, b) = img.At(x, y);
        return Hsv.Of(r, g, b);
    }

    private static void Keep(string shot)
    {
        var keep = Environment.GetEnvironmentVariable("TARVO_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
    }

    private static void Share(WindowShot img, Func<Hsv, bool> family, double atLeast, string what, int x0, int y0, int x1, int y1, double atMost = 1.0)
    {
        var share = img.Share(family, x0, y0, x1, y1);
        Assert.True(share >= atLeast && share <= atMost, $"{what} ({x0},{y0})-({x1},{y1}): {share:P1}, expected {atLeast:P0} to {atMost:P0}");
    }
}
