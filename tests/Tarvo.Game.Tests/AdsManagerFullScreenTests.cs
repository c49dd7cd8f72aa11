/*
 * Exercises the ad manager's interstitial, app open and loading overlay behaviour against a
 * scripted ad network that records requests and shows. A test starts the manager through
 * StartManagerLoaded, which runs time past the last staged request, so each slot has had its first
 * load attempt. It then calls a show method or simulates leaving and returning to the app, and
 * closes the ad with FinishShowing. Request counts are therefore cumulative: 1 is the load at
 * launch and 2 means the slot was asked again.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class AdsManagerFullScreenTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void An_interstitial_shows_once_and_its_slot_is_asked_again_when_it_closes(int slot)
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        var unit = slot == 1 ? m.interstitialID1 : m.interstitialID2;
        Action show = slot == 1 ? m.ShowInterstitial : m.ShowInterstitial2;

        // The slot's first request went out during start-up. Closing the ad must add exactly one
        // more for the same unit, giving 2, and the second show proves that the reloaded ad is
        // usable.
        show();
        Assert.Equal(unit, h.Ads.Showing?.AdUnit);
        Assert.True(m.isShowingAd);
        h.Ads.FinishShowing();
        h.Step();

        Assert.Equal(2, h.Ads.Requests.Count(r => r.AdUnit == unit));
        show();
        Assert.Equal(2, h.Ads.ShowCount);
    }

    [Fact]
    public void An_interstitial_that_fails_to_open_is_asked_again()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        // No frame is stepped between the show call and the count, so the replacement request has
        // to be made within ShowInterstitial itself, as the failure is reported.
        h.Ads.FailNextShow = true;
        m.ShowInterstitial();
        Assert.Null(h.Ads.Showing);
        Assert.Equal(2, h.Ads.Requests.Count(r => r.AdUnit == m.interstitialID1));
    }

    [Fact]
    public void Interstitial_show_before_any_load_does_nothing_and_is_logged()
    {
        using var h = new GameHarness();
        // The fill must be scripted before the manager starts, because both interstitial slots
        // send their requests during StartManagerLoaded.
        h.Ads.Fill[AdFormat.Interstitial] = ScriptedFill.Fail;
        var m = h.StartManagerLoaded();
        m.ShowInterstitial();
        Assert.Equal(0, h.Ads.ShowCount);
        Assert.Contains(Debug.Lines, l => l.Contains(nameof(Ads_Manager.ShowInterstitial), StringComparison.Ordinal));
        Assert.Equal(2, h.Ads.RequestCount(AdFormat.Interstitial)); // one per slot; a failed load is not retried
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Return_after_our_own_ad_shows_no_app_open_ad_but_the_next_return_does(string format)
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        if (format == "interstitial") m.ShowInterstitial();
        else
        {
            // The purpose has to be set before the show call, since the manager reads what the
            // video is for from this field.
            m.rewardVideoFor = REWARDVIDEOWATHCFOR.gift;
            m.ShowRewardedVideoAd();
        }
        h.Ads.FinishShowing();
        // Half a second is longer than the 0.2 s overlay wait, so an app open ad wrongly started
        // by the return from our own ad would be on screen by now.
        h.Advance(0.5);
        Assert.Null(h.Ads.Showing);
        Assert.False(m.isShowingAd);
        Assert.False(h.IsShown(AdsTestKit.LoadingOverlay));

        AppFocus.Leave();
        AppFocus.Return();
        Assert.True(h.IsShown(AdsTestKit.LoadingOverlay));
        Assert.Null(h.Ads.Showing); // 0.2 s of real time behind the overlay first
        h.Advance(0.25);
        Assert.Equal(AdFormat.AppOpen, h.Ads.Showing?.Format);

        h.Ads.FinishShowing();
        h.Step();
        Assert.False(h.IsShown(AdsTestKit.LoadingOverlay));
        Assert.False(m.isShowingAd);
        // One request from launch and one made after this ad closed. The suppressed return earlier
        // used up no ad and so added none.
        Assert.Equal(2, h.Ads.RequestCount(AdFormat.AppOpen));
    }

    [Fact]
    public void App_open_wait_runs_in_real_time_while_game_time_is_stopped()
    {
        using var h = new GameHarness();
        h.StartManagerLoaded();
        // Time is stopped only after loading, because the staged requests run on game time and
        // would not go out at scale 0.
        Time.timeScale = 0f;
        AppFocus.Leave();
        AppFocus.Return();
        h.Advance(0.25);
        Assert.Equal(AdFormat.AppOpen, h.Ads.Showing?.Format);
    }

    [Fact]
    public void Two_returns_within_the_loading_wait_show_one_app_open_ad()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        m.ShowAppOpenAd();
        // This second call arrives while the first is still waiting behind the overlay. It must
        // not queue another show, and as the ad is still open at the end, no reload has been
        // requested either.
        m.ShowAppOpenAd();
        h.Advance(0.25);
        Assert.Equal(1, h.Ads.ShowCount);
        Assert.Equal(AdFormat.AppOpen, h.Ads.Showing?.Format);
        Assert.True(h.IsShown(AdsTestKit.LoadingOverlay)); // stays under the ad until it closes
        Assert.Equal(1, h.Ads.RequestCount(AdFormat.AppOpen));
    }

    [Fact]
    public void App_open_ad_that_fails_to_open_takes_the_overlay_down_and_loads_again()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        // The failure strikes only after the overlay wait, when the ad is really opened. The
        // manager must then undo the overlay and the showing flag as it would after a normal
        // close, or the player would stay behind the overlay.
        h.Ads.FailNextShow = true;
        m.ShowAppOpenAd();
        h.Advance(0.25);
        Assert.Null(h.Ads.Showing);
        Assert.False(h.IsShown(AdsTestKit.LoadingOverlay));
        Assert.False(m.isShowingAd);
        Assert.Equal(2, h.Ads.RequestCount(AdFormat.AppOpen));
    }

    [Fact]
    public void App_open_ad_ignores_ad_removal_and_reachability()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        // Both conditions are changed after the load, so an app open ad is already held and only
        // the decision to show it is tested.
        SaveStore.SetInt(SaveKeys.ADSUNLOCK, 1);
        h.Online = false;
        m.ShowAppOpenAd();
        h.Advance(0.25);
        Assert.Equal(AdFormat.AppOpen, h.Ads.Showing?.Format);
    }

    [Fact]
    public void In_the_menu_the_loading_overlay_hides_the_menus_small_banners()
    {
        using var h = new GameHarness();
        // An empty scene builder is enough, as only the active scene and the manager's own canvas
        // matter here. It must be registered before Launch(1).
        SceneManager.Register(1, "Main", _ => { });
        h.Launch(1);
        var m = h.StartManagerLoaded();
        m.ShowSmallBannerBL();
        m.ShowSmallBannerTM();
        m.ShowLargeBanner();

        m.ShowLoading(true);
        Assert.True(h.IsShown(AdsTestKit.LoadingOverlay));
        // Three banners were up. The bottom left and top middle ones go, and their shown flags are
        // cleared with them, while the large one at bottom right stays.
        Assert.Equal([AdPosition.BottomRight], h.Ads.VisibleBanners.Select(b => b.Position));
        Assert.False(m.smallBannerShown || m.topMidShown);
    }

    [Fact]
    public void Outside_the_menu_the_loading_overlay_leaves_banners_alone()
    {
        using var h = new GameHarness();
        // Scene 0 is not the menu, so the same ShowLoading call must raise the overlay without
        // touching the bottom left banner.
        h.Launch(0);
        var m = h.StartManagerLoaded();
        m.ShowSmallBannerBL();
        m.ShowLoading(true);
        Assert.True(h.IsShown(AdsTestKit.LoadingOverlay));
        Assert.NotNull(h.VisibleBannerAt(AdPosition.BottomLeft));
        m.ShowLoading(false);
        Assert.False(h.IsShown(AdsTestKit.LoadingOverlay));
    }

    [Fact]
    public void TestMediation_opens_the_inspector()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        m.TestMediation();
        Assert.Equal(1, h.Ads.InspectorOpened);
    }
}
