/*
 * Checks where banners appear, when they draw and how they stack against a full-screen ad.
 * LoadedBanner creates a banner and runs the host until its load event, after which View holds the
 * drawn object; before a load, or after a failed one, it is null. Visibility is a separate setting
 * that can change while a load is still running. Each test makes its own PlatformFixture, since
 * the screen size differs between cases.
 */
using Tarvo.Engine;
using Tarvo.Platform.Ads;

namespace Tarvo.Platform.Tests;

public sealed class DesktopBannerTests
{
    private static DesktopBanner LoadedBanner(PlatformFixture world, DesktopAdsNetwork network, AdSize size, AdPosition position, string unit = "tarvo/banner")
    {
        var banner = (DesktopBanner)network.CreateBanner(unit, size, position);
        var loaded = false;
        // Subscribed before the load starts, so the event cannot be missed.
        banner.OnBannerAdLoaded += () => loaded = true;
        banner.LoadAd(new AdRequest());
        Assert.True(world.Host.AdvanceUntil(() => loaded, 1.1), "the banner never loaded");
        // One more frame runs after the load before callers measure or hit-test the view.
        world.Host.Step();
        return banner;
    }

    // Screen rects as x, y (top-left origin), width, height.
    [Theory]
    [InlineData(1280, 720, AdPosition.Top, 320, 50, 480, 0, 320, 50)]
    [InlineData(1280, 720, AdPosition.Bottom, 320, 50, 480, 670, 320, 50)]
    [InlineData(1280, 720, AdPosition.TopLeft, 320, 50, 0, 0, 320, 50)]
    [InlineData(1280, 720, AdPosition.TopRight, 320, 50, 960, 0, 320, 50)]
    [InlineData(1280, 720, AdPosition.BottomLeft, 320, 50, 0, 670, 320, 50)]
    [InlineData(1280, 720, AdPosition.BottomRight, 300, 250, 980, 470, 300, 250)]
    [InlineData(1280, 720, AdPosition.Center, 300, 250, 490, 235, 300, 250)]
    [InlineData(1920, 1080, AdPosition.BottomRight, 300, 250, 1470, 705, 450, 375)]
    [InlineData(1920, 1080, AdPosition.TopLeft, 320, 50, 0, 0, 480, 75)]
    public void A_banner_sits_in_its_corner_at_its_size_scaled_with_the_ui(
        int screenW, int screenH, AdPosition position, int w, int h, float x, float y, float rw, float rh)
    {
        using var world = new PlatformFixture(screenW, screenH);
        var banner = LoadedBanner(world, new DesktopAdsNetwork(), new AdSize(w, h), position);

        var rect = banner.View!.GetComponent<RectTransform>()!.screenRect;

        // The last two rows show the scaling: 1920 by 1080 is 1.5 times 1280 by 720, so a 300 by
        // 250 banner becomes 450 by 375. At the bottom right its corner is at 1920 - 450 = 1470
        // and 1080 - 375 = 705.
        Assert.Equal((x, y, rw, rh), (rect.x, rect.y, rect.width, rect.height));
    }

    [Fact]
    public void A_banner_is_visible_until_hidden_and_draws_only_once_loaded()
    {
        using var world = new PlatformFixture();
        var network = new DesktopAdsNetwork();
        var banner = (DesktopBanner)network.CreateBanner("tarvo/banner", AdSize.Banner, AdPosition.BottomLeft);
        // A new banner counts as visible although nothing is drawn yet, so it appears on loading
        // without a call to Show.
        Assert.True(banner.IsVisible);
        Assert.Null(banner.View);

        banner.LoadAd(new AdRequest());
        // Hidden while the load is still pending: the view must be built but stay inactive until
        // Show.
        banner.Hide();
        world.Advance(1.1);
        Assert.NotNull(banner.View);
        Assert.False(banner.View!.activeInHierarchy);

        banner.Show();
        Assert.True(banner.View.activeInHierarchy);
        Assert.Equal(banner.Creative!.Headline, banner.View.transform.Find("Creative/Headline")!.GetComponent<Text>()!.text);

        var view = banner.View;
        banner.Destroy();
        // Destruction takes effect by the end of a frame, so the host steps before the saved
        // reference is tested.
        world.Host.Step();
        // The reference itself is not null; the engine object converts to false once it has been
        // destroyed.
        Assert.False(view);
        // Show after Destroy is accepted without an exception but must not make the banner visible
        // again.
        banner.Show();
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void A_failed_load_reports_no_fill_and_draws_nothing()
    {
        using var world = new PlatformFixture();
        // A fill rate of 0 makes each load fail, so the outcome does not depend on a seed.
        var banner = new DesktopAdsNetwork(0.0).CreateBanner("tarvo/banner", AdSize.Banner, AdPosition.Top);
        AdError? failed = null;
        var loaded = false;
        banner.OnBannerAdLoaded += () => loaded = true;
        banner.OnBannerAdLoadFailed += e => failed = e;

        banner.LoadAd(new AdRequest());
        world.Advance(1.1);

        Assert.False(loaded);
        Assert.NotNull(failed);
        Assert.Null(((DesktopBanner)banner).View);
    }

    [Fact]
    public void Banners_stay_under_a_full_screen_ad_shown_before_they_load()
    {
        using var world = new PlatformFixture();
        var network = new DesktopAdsNetwork();
        IInterstitialAd? ad = null;
        network.LoadInterstitial("tarvo/interstitial", new AdRequest(), (a, _) => ad = a);
        world.Advance(1.1);
        ad!.Show();

        // The banner is created and loaded while the ad is already up, so being added later must
        // not put it on top.
        var banner = LoadedBanner(world, network, AdSize.Banner, AdPosition.TopLeft);

        // Casts at the banner's centre and checks what would take a press there. The banner has to
        // be active, or staying out of the hit would prove nothing about the order.
        var top = EventSystem.current.Raycast(banner.View!.GetComponent<RectTransform>()!.screenCenter)!;
        Assert.True(banner.View.activeInHierarchy);
        Assert.False(top.transform.IsChildOf(banner.View.transform), $"the banner is on top of the ad ({top.name})");
    }
}
