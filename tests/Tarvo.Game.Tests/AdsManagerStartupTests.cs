/*
 * Checks how the ad manager starts: when each load request leaves, which ad units and keywords it
 * carries, and what changes when the player is offline, has removed ads, or has no working
 * network. Conditions such as save keys, test mode or a replaced network are put in place before
 * the manager is activated, because it acts on them as it starts. Tests then advance the harness
 * clock and read the scripted network's request list, with RequestTimes supplying the game time of
 * each request. StartManager runs a single frame, whereas StartManagerLoaded also runs past the
 * whole staged sequence.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class AdsManagerStartupTests
{
    /// <summary>
    /// Tolerance for time checks, about 0.0167 s. Requests are noticed once per tick, so a time can
    /// be off by up to a frame.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Staged_requests_go_out_085_s_apart_with_the_last_at_595_s()
    {
        using var h = new GameHarness();
        // Attached before the manager starts, so that no request is missed or stamped late.
        var times = new RequestTimes(h.Ads);
        var m = h.StartManager();
        h.Advance(7);

        // Banners and interstitials form one chain with a fixed gap. App open and rewarded
        // requests run on delays of their own and are checked separately below.
        var staged = times.Seen.Where(s => s.request.Format is AdFormat.Banner or AdFormat.Interstitial).ToArray();
        Assert.Equal(
            [m.bannerIDAllOtherBanners, m.bannerID2TRSmallBanner, m.bannerIDAllOtherBanners, m.bannerIDAllOtherBanners,
             m.bannerIDBRLargeBanner, m.interstitialID1, m.interstitialID2],
            staged.Select(s => s.request.AdUnit));
        // The first request is due at 0.85 s and the seventh at 7 × 0.85 = 5.95 s.
        for (var i = 0; i < staged.Length; i++) Assert.Equal(0.85 * (i + 1), staged[i].time, Frame);
        Assert.Equal(5.95, staged[^1].time, Frame);

        Assert.Equal(0.5, times.Seen.Single(s => s.request.Format == AdFormat.AppOpen).time, Frame);
        Assert.Equal(2.0, times.Seen.Single(s => s.request.Format == AdFormat.Rewarded).time, Frame);
        Assert.Equal(2.0, times.Seen.Single(s => s.request.Format == AdFormat.RewardedInterstitial).time, Frame);
        // Three banners share one ad unit, so the unit order above cannot tell them apart; the
        // positions prove which slot was created when.
        Assert.Equal([AdPosition.BottomLeft, AdPosition.TopRight, AdPosition.Top, AdPosition.TopLeft, AdPosition.BottomRight],
            h.Ads.Banners.Select(b => b.Position));
    }

    [Fact]
    public void Staged_requests_stand_still_while_game_time_is_stopped()
    {
        using var h = new GameHarness();
        Time.timeScale = 0f;
        h.StartManager();
        h.Advance(10);
        Assert.Empty(h.Ads.Requests);

        Time.timeScale = 1f;
        // One second covers the app open request at 0.5 s and the first banner at 0.85 s, but not
        // the second banner at 1.7 s.
        h.Advance(1);
        Assert.Equal(AdFormat.AppOpen, h.Ads.Requests[0].Format);
        Assert.Equal(1, h.Ads.RequestCount(AdFormat.Banner));
        // This makes 6.5 s of running time, past the last staged request at 5.95 s. The ten
        // stopped seconds must not have counted towards it.
        h.Advance(5.5);
        Assert.Equal(5, h.Ads.RequestCount(AdFormat.Banner));
        Assert.Equal(2, h.Ads.RequestCount(AdFormat.Interstitial));
    }

    [Fact]
    public void Offline_launch_loads_nothing_until_the_first_show_call_online_starts_the_network()
    {
        using var h = new GameHarness(online: false);
        var times = new RequestTimes(h.Ads);
        var m = h.StartManager();
        h.Advance(8);
        Assert.Empty(h.Ads.Requests);
        Assert.False(m.isAdInitialized);

        m.ShowSmallBannerBL();
        Assert.Equal(0, h.Ads.InitializeCalls); // still offline: a show call does not start it

        h.Online = true;
        // The delays restart from this moment and not from launch, so the expected times below are
        // offsets from it.
        var asked = Time.timeAsDouble;
        m.ShowSmallBannerBL();
        // No frame is stepped after the call, so initialization and the flag must both be complete
        // when the show call returns.
        Assert.Equal(1, h.Ads.InitializeCalls);
        Assert.True(m.isAdInitialized);
        Assert.False(m.smallBannerShown);
        Assert.Empty(h.Ads.VisibleBanners);

        h.Advance(7);
        Assert.Equal(asked + 0.5, times.Seen.Single(s => s.request.Format == AdFormat.AppOpen).time, Frame);
        Assert.Equal(asked + 2.0, times.Seen.Single(s => s.request.Format == AdFormat.Rewarded).time, Frame);
        var banners = times.Seen.Where(s => s.request.Format == AdFormat.Banner).Select(s => s.time - asked).ToArray();
        Assert.Equal(5, banners.Length);
        for (var i = 0; i < banners.Length; i++) Assert.Equal(0.85 * (i + 1), banners[i], Frame);
        Assert.Empty(h.Ads.VisibleBanners); // the call that started it showed nothing
    }

    /// <summary>
    /// Either switch alone is enough: the first case sets only the manager's field, the second only
    /// the global setting.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Test_mode_asks_for_the_networks_sample_units(bool field, bool commandLine)
    {
        using var h = new GameHarness();
        AdsSettings.TestMode = commandLine;
        h.StartManagerLoaded(m => m.enableTestMode = field);

        // Five banners, two interstitials, one rewarded, one rewarded interstitial and one app
        // open make 10. The count guards the loop below against passing on an empty or partial
        // list.
        Assert.Equal(10, h.Ads.Requests.Count);
        foreach (var r in h.Ads.Requests)
        {
            var sample = r.Format switch
            {
                AdFormat.Banner => SampleUnits.Banner,
                AdFormat.Interstitial => SampleUnits.Interstitial,
                AdFormat.Rewarded => SampleUnits.Rewarded,
                AdFormat.RewardedInterstitial => SampleUnits.RewardedInterstitial,
                _ => SampleUnits.AppOpen,
            };
            Assert.Equal(sample, r.AdUnit);
        }
    }

    [Fact]
    public void Only_interstitial_two_and_the_rewarded_formats_carry_the_keyword()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded(m => m.adKeyword = "mud and hills");
        foreach (var r in h.Ads.Requests)
        {
            // The first interstitial, the banners and the app open ad must carry an empty keyword
            // list, so the unit has to be compared as well as the format.
            var keyed = r.AdUnit == m.interstitialID2 || r.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
            Assert.Equal(keyed ? ["mud and hills"] : Array.Empty<string>(), r.Keywords);
        }
    }

    [Fact]
    public void Ads_removed_at_launch_requests_no_banner_or_interstitial_but_app_open_and_videos_still_work()
    {
        using var h = new GameHarness();
        // Saved before launch, because the manager decides while starting whether to request
        // banners and interstitials at all.
        SaveStore.SetInt(SaveKeys.ADSUNLOCK, 1);
        using var dispatched = new DispatchLog();
        var m = h.StartManagerLoaded();

        Assert.Equal(0, h.Ads.RequestCount(AdFormat.Banner));
        Assert.Equal(0, h.Ads.RequestCount(AdFormat.Interstitial));
        m.ShowSmallBannerBL();
        m.ShowLargeBanner();
        m.HideSmallBannerTM();
        m.ShowInterstitial();
        m.ShowInterstitial2();
        Assert.Empty(h.Ads.Banners);
        Assert.Equal(0, h.Ads.ShowCount);

        AppFocus.Leave();
        AppFocus.Return();
        // Outlasts the 0.2 s wait behind the overlay, so the app open ad is up when it is checked.
        h.Advance(0.3);
        Assert.Equal(AdFormat.AppOpen, h.Ads.Showing?.Format);
        h.Ads.FinishShowing();
        h.Advance(0.5);

        m.rewardVideoFor = REWARDVIDEOWATHCFOR.getGoldMain;
        m.ShowRewardedVideoAd();
        Assert.Equal(AdFormat.Rewarded, h.Ads.Showing?.Format);
        h.Ads.FinishShowing();
        // The reward is looked for only after some time has run, as it need not be handed out in
        // the same call that closes the video.
        h.Advance(0.3);
        Assert.Equal([REWARDVIDEOWATHCFOR.getGoldMain], dispatched.Granted);
    }

    /// <summary>
    /// Only a stored 1 counts as done. A missing key (null), 0 and 2 all record 0, and the StartTut
    /// key is written in each case, so later readers can rely on it.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void StartTut_records_whether_the_tutorial_was_done_at_launch(int? tutorial, int expected)
    {
        using var h = new GameHarness();
        if (tutorial is int t) SaveStore.SetInt(SaveKeys.Tutorial, t);
        h.StartManager();
        Assert.True(SaveStore.HasKey(SaveKeys.StartTut));
        Assert.Equal(expected, SaveStore.GetInt(SaveKeys.StartTut));
    }

    [Fact]
    public void Second_manager_destroys_its_own_object_and_the_first_keeps_the_network()
    {
        using var h = new GameHarness();
        var first = h.StartManager();
        var second = h.StartManager();
        // The extra frame lets the duplicate's destruction finish. The surviving instance must be
        // the first one, and an InitializeCalls of 1 shows that the second never started the
        // network.
        h.Step();

        Assert.Same(first, Ads_Manager.Instance);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.False(first.gameObject.IsDestroyed);
        Assert.Equal(1, h.Ads.InitializeCalls);
        Assert.Equal(Screen.SleepTimeoutNeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void Manager_and_its_canvas_survive_a_scene_load()
    {
        using var h = new GameHarness();
        h.Launch(0);
        var m = h.StartManager();
        // Reloading the same scene replaces its objects, so whatever is still found afterwards was
        // kept across the load, including the canvas anchor.
        SceneManager.LoadScene(0);
        h.Step();

        Assert.Same(m, Ads_Manager.Instance);
        Assert.False(m.gameObject.IsDestroyed);
        Assert.NotNull(h.Find(AdsTestKit.Canvas + "/notAvailablePos"));
    }

    [Fact]
    public void Without_a_network_service_every_operation_is_quiet()
    {
        using var h = new GameHarness();
        // Removed after the harness is built and before the manager starts, so the manager never
        // sees a network at any stage.
        PlatformServices.Ads = null;
        var m = h.StartManager();
        h.Advance(8);

        m.ShowSmallBannerBL(); m.ShowSmallBannerTM(); m.ShowSmallBannerTR(); m.ShowSmallBannerTLe(); m.ShowLargeBanner();
        m.HideSmallBannerBL(); m.HideSmallBannerTM(); m.HideSmallBannerTR(); m.HideSmallBannerTLe(); m.HideLargeBanner();
        m.HideSmallOnRemoveAd(); m.HideLargeOnRemoveAd(); m.DestroyLargeBanner();
        m.ShowInterstitial(); m.ShowInterstitial2(); m.ShowAppOpenAd(); m.TestMediation();
        m.UserChoseToWatchAd(); m.ShowRewardedInterstitialAd();
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.respawn;
        m.ShowRewardedVideoAd();
        // Focus and pause messages also lead into the app open path, so they are sent by hand. The
        // three seconds that follow let any delayed work throw before the log is checked.
        Runtime.Current.SendFocus(false);
        Runtime.Current.SendFocus(true);
        Runtime.Current.SendPause(false);
        h.Advance(3);

        Assert.False(m.isAdInitialized);
        Assert.False(Ads_Manager.stopAllProcess);
        // A rewarded request that cannot be served must still clear its purpose, otherwise a later
        // reward could be given for the wrong thing.
        Assert.Equal(REWARDVIDEOWATHCFOR.none, m.rewardVideoFor);
        Assert.False(h.IsShown(AdsTestKit.LoadingOverlay));
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_network_is_logged_and_never_reaches_the_game()
    {
        using var h = new GameHarness();
        BrokenAdsNetwork.Install();
        var m = h.StartManager();
        // Long enough for every staged request to be attempted and to throw, so the log already
        // holds the load failures.
        h.Advance(8);

        m.ShowSmallBannerBL();
        m.ShowInterstitial();
        m.TestMediation();
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.gift;
        m.ShowRewardedVideoAd();

        // True even though this network never reports completion, so the flag says that
        // initialization was begun and not that it succeeded.
        Assert.True(m.isAdInitialized);
        // Both parts must be on the same log line: the operation that failed and the message of
        // the exception it caught.
        Assert.Contains(Debug.Lines, l => l.Contains("RequestSmallBannerBL", StringComparison.Ordinal) && l.Contains(BrokenAdsNetwork.Message, StringComparison.Ordinal));
        Assert.Contains(Debug.Lines, l => l.Contains(nameof(Ads_Manager.RequestReward), StringComparison.Ordinal) && l.Contains(BrokenAdsNetwork.Message, StringComparison.Ordinal));
        Assert.Contains(Debug.Lines, l => l.Contains(nameof(Ads_Manager.TestMediation), StringComparison.Ordinal));
        Assert.Equal(REWARDVIDEOWATHCFOR.none, m.rewardVideoFor);
    }
}
