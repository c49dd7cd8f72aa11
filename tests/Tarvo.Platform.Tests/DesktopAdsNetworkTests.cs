/*
 * Checks the local ads network from load to close, using PlatformFixture to advance time, click
 * overlay controls and look up views by path. A load answers through a callback after a short
 * delay, so the tests wait through Load or an explicit advance before they show anything. Record
 * puts ad events and focus changes in one list, because their order relative to each other is part
 * of what is checked. The network allows one full-screen ad at a time, and its seed fixes the
 * fills and creatives.
 */
using Tarvo.Engine;
using Tarvo.Platform.Ads;

namespace Tarvo.Platform.Tests;

public sealed class DesktopAdsNetworkTests : IDisposable
{
    private const string Unit = "tarvo/interstitial";
    private readonly PlatformFixture world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Starts a load in the given format and runs the host until the callback has delivered an ad
    /// or an error. Fails the test on an error, so callers get a loaded ad that has not been shown.
    /// </summary>
    private DesktopFullScreenAd Load(DesktopAdsNetwork network, AdFormat format, string unit = Unit)
    {
        DesktopFullScreenAd? ad = null;
        AdError? error = null;
        // One callback serves every format, since each hands over something that casts to the same
        // desktop ad type.
        void Got(IFullScreenAd? a, AdError? e) => (ad, error) = ((DesktopFullScreenAd?)a, e);
        switch (format)
        {
            case AdFormat.Interstitial: network.LoadInterstitial(unit, new AdRequest(), Got); break;
            case AdFormat.Rewarded: network.LoadRewarded(unit, new AdRequest(), Got); break;
            case AdFormat.RewardedInterstitial: network.LoadRewardedInterstitial(unit, new AdRequest(), Got); break;
            default: network.LoadAppOpen(unit, new AdRequest(), Got); break;
        }
        // The longest latency is 1 s, so 1.1 s leaves a few frames to spare.
        Assert.True(world.Host.AdvanceUntil(() => ad is not null || error is not null, 1.1), "the load never answered");
        return ad ?? throw new Xunit.Sdk.XunitException($"the load failed: {error}");
    }

    /// <summary>Every event of an ad and of the app's focus, in the order they happened.</summary>
    private List<string> Record(DesktopFullScreenAd ad)
    {
        var log = new List<string>();
        // The recorder writes to the same list as the ad handlers below, which keeps blur, pause,
        // resume and focus in sequence with the ad's own events.
        new GameObject("Recorder").AddComponent<FocusRecorder>().Log = log;
        ad.OnAdFullScreenContentOpened += () => log.Add("opened");
        ad.OnAdFullScreenContentClosed += () => log.Add("closed");
        ad.OnAdFullScreenContentFailed += e => log.Add("failed");
        return log;
    }

    [Fact]
    public void Two_full_screen_ads_in_a_row_never_show_the_same_promotion_whatever_was_loaded_between()
    {
        // A fixed seed keeps the fills and the creative order the same on each run.
        var network = new DesktopAdsNetwork(seed: 3);
        var first = Load(network, AdFormat.Interstitial);
        // A banner per other creative in between: the next load comes round to the first one's creative.
        for (var i = 1; i < CreativeCatalog.All.Count; i++) network.CreateBanner("tarvo/banner" + i, AdSize.Banner, AdPosition.Top).LoadAd(new AdRequest());
        world.Advance(1.1);
        var second = Load(network, AdFormat.AppOpen, "tarvo/app-open");
        // Sets up the clash: both ads hold the same creative before either is shown.
        Assert.Equal(first.Creative, second.Creative);

        first.Show();
        world.Advance(DesktopAdsNetwork.InterstitialCloseDelay + 0.1);
        first.Close();
        second.Show();

        // The second ad held this creative when loaded, so showing it must have swapped in another
        // one. The next line checks that the screen shows the swapped one.
        Assert.NotEqual(first.Creative, second.Creative);
        Assert.Equal(second.Creative.Headline, world.Overlay("AdAppOpen/Creative/Headline")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Loads_answer_in_real_time_after_0_3_to_1_s_even_with_game_time_stopped()
    {
        // With game time stopped, an answer can only come from a clock that ignores the time
        // scale.
        Time.timeScale = 0f;
        var network = new DesktopAdsNetwork(seed: 7);
        var answeredAt = new List<double>();
        for (var i = 0; i < 12; i++)
            network.LoadInterstitial(Unit + i, new AdRequest(), (_, _) => answeredAt.Add(world.Host.Clock.Seconds));

        // Stops just short of the 0.3 s minimum, so no answer may have arrived. The next advance
        // brings the total to 1.03 s, past the maximum.
        world.Advance(0.28);
        Assert.Empty(answeredAt);
        world.Advance(0.75);

        Assert.Equal(12, answeredAt.Count);
        // Callbacks run on frame boundaries, so an answer may come up to one frame after its
        // latency has run out.
        Assert.All(answeredAt, t => Assert.InRange(t, DesktopAdsNetwork.MinLatency, DesktopAdsNetwork.MaxLatency + HeadlessHost.DefaultFrame));
        Assert.True(answeredAt.Max() - answeredAt.Min() > 0.1, "latencies should vary");
    }

    [Theory]
    [InlineData(0.0, 0, 0)]
    [InlineData(1.0, 60, 60)]
    [InlineData(0.5, 20, 40)]
    public void The_fill_rate_decides_each_load(double rate, int minFilled, int maxFilled)
    {
        // The seed makes the half-rate case repeatable; its wide range of 20 to 40 out of 60 does
        // not depend on luck from run to run.
        var network = new DesktopAdsNetwork(rate, seed: 3);
        int filled = 0, failed = 0;
        for (var i = 0; i < 60; i++)
            network.LoadRewarded("tarvo/rewarded", new AdRequest(), (ad, e) =>
            {
                // Counts only clean outcomes: an ad without an error, or an error without an ad. A
                // callback with both or neither would leave the total below 60.
                if (ad is not null && e is null) filled++;
                else if (ad is null && e is not null) failed++;
            });

        world.Advance(1.1);

        Assert.Equal(60, filled + failed);
        Assert.InRange(filled, minFilled, maxFilled);
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_and_creatives()
    {
        // Builds a new network with the same seed and joins its 16 outcomes, writing "-" for a
        // failed load, so one string comparison covers both the fills and the creatives.
        string Run()
        {
            var network = new DesktopAdsNetwork(0.5, seed: 11);
            var outcome = new List<string>();
            for (var i = 0; i < 16; i++)
                network.LoadInterstitial(Unit, new AdRequest(), (ad, _) => outcome.Add(((DesktopFullScreenAd?)ad)?.Creative.Id ?? "-"));
            world.Advance(1.1);
            return string.Join(",", outcome);
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_rewarded_ad_earns_when_its_countdown_runs_out_and_closes_after()
    {
        var network = new DesktopAdsNetwork();
        var ad = Load(network, AdFormat.Rewarded);
        var log = Record(ad);
        ad.Show(r => log.Add("earned " + r.Amount));

        Assert.NotNull(world.Overlay("AdRewarded"));
        Assert.Same(ad, network.Showing);
        // Leaves 0.2 s on the countdown. The text still reads 1 s, so the remaining time is
        // rounded up.
        world.Advance(DesktopAdsNetwork.RewardSeconds - 0.2);
        Assert.DoesNotContain(log, e => e.StartsWith("earned"));
        Assert.Contains("Reward in 1 s", world.Overlay("AdRewarded/Countdown/Text")!.GetComponent<Text>()!.text);

        world.Advance(0.3);
        Assert.Contains("earned 1", log);
        // Earning does not close the ad; it stays up until its close control is clicked.
        Assert.NotNull(world.Overlay("AdRewarded"));
        world.Click(world.Overlay("AdRewarded/Close")!);
        world.Advance(0.05);

        // The reward falls between pause and resume, so the game receives it while still in the
        // background. Closed comes last, after focus is back.
        Assert.Equal(["opened", "blur", "pause", "earned 1", "resume", "focus", "closed"], log);
        Assert.Null(world.Overlay("AdRewarded"));
        Assert.Null(network.Showing);
        Assert.False(AppFocus.IsAway);
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, "AdRewarded")]
    [InlineData(AdFormat.RewardedInterstitial, "AdRewardedInterstitial")]
    public void Closing_a_rewarded_format_early_earns_nothing(AdFormat format, string view)
    {
        var network = new DesktopAdsNetwork();
        var ad = Load(network, format);
        var log = Record(ad);
        ad.Show(_ => log.Add("earned"));

        world.Advance(2);
        world.Click(world.Overlay(view + "/Close")!);
        // Waits a full countdown more, to show that no reward arrives late from an ad that has
        // been closed.
        world.Advance(DesktopAdsNetwork.RewardSeconds);

        Assert.Equal(["opened", "blur", "pause", "resume", "focus", "closed"], log);
        Assert.False(ad.Earned);
        Assert.Null(world.Overlay(view));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "AdInterstitial", DesktopAdsNetwork.InterstitialCloseDelay)]
    [InlineData(AdFormat.AppOpen, "AdAppOpen", DesktopAdsNetwork.AppOpenCloseDelay)]
    public void An_interstitial_offers_its_close_control_after_the_countdown(AdFormat format, string view, double delay)
    {
        // Game time is stopped, so the close countdown has to run on real time too.
        Time.timeScale = 0f;
        var network = new DesktopAdsNetwork();
        var ad = Load(network, format);
        var log = Record(ad);
        ad.Show();

        var close = world.Overlay(view + "/Close")!;
        Assert.False(close.activeInHierarchy);
        // Checks 0.2 s before the delay ends and 0.1 s after it, which pins the moment the control
        // appears without relying on an exact frame.
        world.Advance(delay - 0.2);
        Assert.False(close.activeInHierarchy);
        world.Advance(0.3);
        Assert.True(close.activeInHierarchy);
        // Reaching the end of the countdown does not close the ad or send any event.
        Assert.Equal(["opened", "blur", "pause"], log);

        world.Click(close);
        world.Advance(0.05);
        Assert.Equal(["opened", "blur", "pause", "resume", "focus", "closed"], log);
        Assert.Null(world.Overlay(view));
    }

    [Fact]
    public void A_second_show_fails_to_open_while_one_is_up_and_an_ad_shows_once()
    {
        var network = new DesktopAdsNetwork();
        var first = Load(network, AdFormat.Interstitial);
        var second = Load(network, AdFormat.Interstitial, "tarvo/interstitial2");
        int firstFailures = 0, secondFailures = 0, secondOpened = 0;
        first.OnAdFullScreenContentFailed += _ => firstFailures++;
        second.OnAdFullScreenContentFailed += _ => secondFailures++;
        second.OnAdFullScreenContentOpened += () => secondOpened++;

        first.Show();
        second.Show();
        // The failure is reported during Show itself, with no frame in between.
        Assert.Equal((1, 0), (secondFailures, secondOpened));
        Assert.Same(first, network.Showing);
        // A refused show does not use the ad up, while the one on screen already counts as spent.
        Assert.True(second.CanShowAd());
        Assert.False(first.CanShowAd());

        world.Advance(DesktopAdsNetwork.InterstitialCloseDelay + 0.1);
        first.Close();
        // The screen is free by now, so this show fails because the ad has been shown before, not
        // because another is up.
        first.Show();
        Assert.Equal(1, firstFailures);
        Assert.Null(network.Showing);
    }

    [Fact]
    public void Clicking_the_creative_opens_nothing_but_a_short_toast()
    {
        var network = new DesktopAdsNetwork();
        var ad = Load(network, AdFormat.Interstitial);
        ad.Show();

        world.Click(world.Overlay("AdInterstitial/Creative")!);
        Assert.Equal("This is a local ad", world.Overlay("AdToast/Text")!.GetComponent<Text>()!.text);
        // The click leaves the ad open, and the toast removes itself once its time has passed.
        Assert.Same(ad, network.Showing);
        world.Advance(DesktopAdsNetwork.ToastSeconds + 0.1);
        Assert.Null(world.Overlay("AdToast"));
    }

    [Fact]
    public void Without_anyone_at_the_controls_an_ad_closes_itself_once_watched()
    {
        // No click follows in this test: with AutoClose the ad earns its reward first and then
        // closes by itself.
        var network = new DesktopAdsNetwork { AutoClose = true };
        var ad = Load(network, AdFormat.Rewarded);
        var log = Record(ad);
        ad.Show(_ => log.Add("earned"));

        world.Advance(DesktopAdsNetwork.RewardSeconds + 0.1);

        Assert.Equal(["opened", "blur", "pause", "earned", "resume", "focus", "closed"], log);
    }

    [Theory]
    [InlineData(SampleUnits.Interstitial, true)]
    [InlineData("tarvo/interstitial", false)]
    public void Sample_unit_creatives_are_labelled_test_ads(string unit, bool labelled)
    {
        var network = new DesktopAdsNetwork();
        Load(network, AdFormat.Interstitial, unit).Show();

        // The label is looked up by path, so a missing object means that the creative is not
        // marked as a test ad.
        Assert.Equal(labelled, world.Overlay("AdInterstitial/Creative/TestAd") is not null);
    }

    [Fact]
    public void The_overlay_is_above_every_game_canvas_and_survives_scene_loads()
    {
        var network = new DesktopAdsNetwork();
        Load(network, AdFormat.Interstitial).Show();

        var overlay = DesktopOverlay.Root;
        Assert.True(overlay.gameObject.isPersistent);
        Assert.Equal(DesktopOverlay.SortingOrder, overlay.GetComponent<Canvas>()!.sortingOrder);
        // The full-screen ad takes every press, whatever the game has underneath.
        var game = UiBuilder.Canvas("Game", sortingOrder: 100);
        // Stretched over its whole canvas, the button lies under any point of the screen, so a
        // failed click can only come from something above it.
        var under = game.Button("Under").Anchor(UiAnchor.Stretch).gameObject;
        world.Host.Step();
        Assert.False(UiPointer.Click(world.Host, under));
    }

    [Fact]
    public void The_inspector_lists_units_and_their_state_and_closes_with_its_control()
    {
        // A fill rate of 0 makes the first load fail for certain, which gives the inspector a "no
        // fill" row.
        var network = new DesktopAdsNetwork(0.0);
        network.LoadRewarded("tarvo/rewarded", new AdRequest(), (_, _) => { });
        world.Advance(1.1);
        // No time passes after this call, so the unit is still loading when the inspector reads
        // its state.
        network.LoadInterstitial(Unit, new AdRequest(), (_, _) => { });
        // Starts as a non-null error, so the null check at the end proves that the callback ran
        // and passed null.
        AdError? closedWith = new(0, "not closed");
        var closes = 0;

        network.OpenAdInspector(e => (closedWith, closes) = (e, closes + 1));
        var units = world.Overlay("AdInspector/Panel/Units")!.GetComponent<Text>()!.text;
        Assert.Contains("tarvo/rewarded   Rewarded   no fill", units);
        Assert.Contains(Unit + "   Interstitial   loading", units);
        world.Click(world.Overlay("AdInspector/Panel/Close")!);
        world.Advance(0.05);

        Assert.Equal(1, closes);
        Assert.Null(closedWith);
        Assert.Null(world.Overlay("AdInspector"));
    }
}
