using Tarvo.Platform.Ads;

namespace Tarvo.Desktop.Tests;

/// <summary>The local ads network's full-screen ad in the real window, shown by the game's ad manager.</summary>
public sealed class AdsWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // The close control sits in the top-right corner, 24 px in, 64 px across.
    private const int CloseX = 1280 - 24 - 32, CloseY = 24 + 32;

    /// <summary>Share of the screen painted in a creative's backdrop colour.</summary>
    internal static double Cover(WindowShot img, Creative c)
    {
        var (r, g, b) = ((int)(c.Background.r * 255 + 0.5f), (int)(c.Background.g * 255 + 0.5f), (int)(c.Background.b * 255 + 0.5f));
        long hit = 0, all = 0;
        for (var y = 0; y < img.Height; y += 4)
            for (var x = 0; x < img.Width; x += 4)
            {
                all++;
                var p = img.At(x, y);
                if (Math.Abs(p.r - r) <= 6 && Math.Abs(p.g - g) <= 6 && Math.Abs(p.b - b) <= 6) hit++;
            }
        return (double)hit / all;
    }

    internal static Creative? Covering(WindowShot img) => CreativeCatalog.All.FirstOrDefault(c => Cover(img, c) > 0.4);

    [DrivenWindowFact]
    public void An_interstitial_asked_for_by_the_ad_manager_covers_the_window_and_closes_with_its_control()
    {
        // Consent settled at once: the manager starts at 0.6 s and has interstitial 1 loaded by about 7 s.
        using var game = new DrivenGame(dir.File("data"), "--consent", "not-required", "--debug-show-interstitial", "8", "--quit-after", "60");

        Creative? ad = null;
        // Screenshots are slow frames, which hold game time back: take them at a gentle pace.
        Assert.True(DrivenGame.WaitFor(() => (ad = Covering(game.Screenshot())) is not null, 40, pollMs: 1000), "no full-screen ad came up");
        Thread.Sleep(TimeSpan.FromSeconds(DesktopAdsNetwork.InterstitialCloseDelay + 0.5));

        // Only this creative: the menu, due soon after, may bring up an app-open ad of its own.
        var left = 1.0;
        Assert.True(game.ClickUntil(CloseX, CloseY, () => (left = Cover(game.Screenshot(), ad!)) < 0.05),
            $"the {ad!.Id} ad is still up after its close control ({left:P0} of the screen)");
    }
}
