/*
 * Exercises the rewarded-video flow of Ads_Manager against a scripted ad source and a clock that
 * moves when the harness advances it. The usual path is to start the manager, put a purpose in
 * rewardVideoFor, call ShowRewardedVideoAd, end the ad with FinishShowing or CloseEarly, then
 * advance time and read the purposes that DispatchLog recorded. Dispatch comes 0.2 s after the ad
 * ends, so a test must advance past that before it looks for a grant. Fill scripts are set before
 * the manager starts, because loads made during start-up already follow them. The flag
 * stopAllProcess is static, and tests read it to see whether gameplay is held.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Platform.Ads;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class RewardedVideoTests
{
    /// <summary>
    /// Both formats have to fail: with just Rewarded failing, the manager would fall back to the
    /// rewarded interstitial and play that instead of showing the notice.
    /// </summary>
    private static Ads_Manager NoVideoReady(GameHarness h)
    {
        h.Ads.Fill[AdFormat.Rewarded] = ScriptedFill.Fail;
        h.Ads.Fill[AdFormat.RewardedInterstitial] = ScriptedFill.Fail;
        return h.StartManagerLoaded();
    }

    /// <summary>
    /// The places a notice can hang from. Tests check them together to prove that no notice
    /// appeared, or that none appeared at the wrong place.
    /// </summary>
    private static Transform?[] Anchors(Ads_Manager m) => [m.notAvailablePos, m.notAvailableMainPos, m.notAvailableLevelPos];

    /// <summary>
    /// Range(0, 47) runs from 0 to 46, so allLevels must be 46 with no gap or shared value before
    /// it. The checks of 24 and 40 also catch members swapped or inserted in the middle, which the
    /// plain sequence would not notice.
    /// </summary>
    [Fact]
    public void The_enumeration_has_47_purposes_from_none_to_allLevels()
    {
        var values = Enum.GetValues<REWARDVIDEOWATHCFOR>();
        Assert.Equal(Enumerable.Range(0, 47), values.Select(v => (int)v));
        Assert.Equal(REWARDVIDEOWATHCFOR.none, values[0]);
        Assert.Equal(24, (int)REWARDVIDEOWATHCFOR.doubleReward);
        Assert.Equal(40, (int)REWARDVIDEOWATHCFOR.openLevelByAd);
        Assert.Equal(REWARDVIDEOWATHCFOR.allLevels, values[^1]);
    }

    /// <summary>
    /// The hold on the gameplay lasts from the show until the dispatch, not just until the ad
    /// closes, and the dispatch also puts the purpose back to none.
    /// </summary>
    [Fact]
    public void Watching_to_the_end_grants_once_02_s_later_and_releases_the_gameplay()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.StartManagerLoaded();
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.doubleReward;
        m.ShowRewardedVideoAd();
        Assert.Equal(AdFormat.Rewarded, h.Ads.Showing?.Format);
        Assert.True(Ads_Manager.stopAllProcess);

        h.Ads.FinishShowing();
        // 0.15 s stops short of the 0.2 s delay; the next 0.1 s brings the total to 0.25 s, just
        // past it.
        h.Advance(0.15);
        Assert.Empty(granted.Granted);
        h.Advance(0.1);
        Assert.Equal([REWARDVIDEOWATHCFOR.doubleReward], granted.Granted);
        Assert.False(Ads_Manager.stopAllProcess);
        Assert.Equal(REWARDVIDEOWATHCFOR.none, m.rewardVideoFor);

        // A long wait after the grant, so that a repeating or second delayed dispatch would show
        // up as an extra entry.
        h.Advance(5);
        Assert.Single(granted.Granted);
    }

    /// <summary>
    /// The manager holds one purpose at a time, so each round waits 0.5 s, past the 0.2 s delay,
    /// before the next purpose overwrites the field. The wait also lets the next video load, or the
    /// second round would end in a notice and ShowCount would stay at 1.
    /// </summary>
    [Fact]
    public void Two_videos_watched_grant_two_rewards_each_for_its_own_purpose()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.StartManagerLoaded();
        foreach (var purpose in new[] { REWARDVIDEOWATHCFOR.spinAgain, REWARDVIDEOWATHCFOR.respawn })
        {
            m.rewardVideoFor = purpose;
            m.ShowRewardedVideoAd();
            h.Ads.FinishShowing();
            h.Advance(0.5);
        }
        Assert.Equal([REWARDVIDEOWATHCFOR.spinAgain, REWARDVIDEOWATHCFOR.respawn], granted.Granted);
        Assert.Equal(2, h.Ads.ShowCount);
    }

    /// <summary>
    /// The delay before the grant runs on scaled time. Two seconds at scale 0 add nothing to it,
    /// and once the scale is 1 again the usual 0.25 s is enough.
    /// </summary>
    [Fact]
    public void The_grant_waits_while_the_game_is_held_at_time_scale_zero()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.StartManagerLoaded();
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.getCoins;
        m.ShowRewardedVideoAd();
        Time.timeScale = 0f;
        h.Ads.FinishShowing();
        h.Advance(2);
        Assert.Empty(granted.Granted);

        Time.timeScale = 1f;
        h.Advance(0.25);
        Assert.Equal([REWARDVIDEOWATHCFOR.getCoins], granted.Granted);
    }

    /// <summary>
    /// A request whose purpose is none is dropped before the ad and before the notice, although
    /// videos are loaded here. The one-second wait gives a delayed grant time to appear.
    /// </summary>
    [Fact]
    public void Asking_with_none_shows_no_ad_and_no_notice()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.StartManagerLoaded();
        m.ShowRewardedVideoAd();
        h.Advance(1);

        Assert.Equal(0, h.Ads.ShowCount);
        Assert.All(Anchors(m), a => Assert.Empty(AdsTestKit.NoticesUnder(a)));
        Assert.Empty(granted.Granted);
        Assert.False(Ads_Manager.stopAllProcess);
    }

    /// <summary>
    /// Test mode skips the check for none, so the dispatch runs and carries none to its listeners.
    /// The log records dispatches, which is why it has one entry here although no reward belongs to
    /// that purpose.
    /// </summary>
    [Fact]
    public void In_test_mode_none_still_runs_the_dispatch_and_grants_nothing()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.StartManagerLoaded(m => m.enableTestMode = true);
        m.ShowRewardedVideoAd();
        h.Advance(0.25);
        Assert.Equal([REWARDVIDEOWATHCFOR.none], granted.Granted);
        Assert.Equal(0, h.Ads.ShowCount);
    }

    /// <summary>
    /// The game is offline and the manager is started without waiting for loads, so a grant here
    /// cannot depend on a loaded ad. The delay is the same 0.2 s as after a real video, and the
    /// purpose is reset in the same way.
    /// </summary>
    [Theory]
    [InlineData(REWARDVIDEOWATHCFOR.skipLevel)]
    [InlineData(REWARDVIDEOWATHCFOR.gift)]
    [InlineData(REWARDVIDEOWATHCFOR.allLevels)]
    [InlineData(REWARDVIDEOWATHCFOR.unlockDecal)]
    public void In_test_mode_every_request_grants_02_s_later_without_an_ad(REWARDVIDEOWATHCFOR purpose)
    {
        using var h = new GameHarness(online: false);
        using var granted = new DispatchLog();
        var m = h.StartManager(m => m.enableTestMode = true);
        m.rewardVideoFor = purpose;
        m.ShowRewardedVideoAd();
        h.Advance(0.15);
        Assert.Empty(granted.Granted);
        h.Advance(0.1);

        Assert.Equal([purpose], granted.Granted);
        Assert.Equal(REWARDVIDEOWATHCFOR.none, m.rewardVideoFor);
        Assert.Equal(0, h.Ads.ShowCount);
        Assert.All(Anchors(m), a => Assert.Empty(AdsTestKit.NoticesUnder(a)));
    }

    /// <summary>
    /// Rewarded alone is made to fail, which leaves the rewarded interstitial as the fallback.
    /// </summary>
    [Fact]
    public void Without_a_rewarded_ad_the_rewarded_interstitial_plays_through_the_same_dispatch()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        h.Ads.Fill[AdFormat.Rewarded] = ScriptedFill.Fail;
        var m = h.StartManagerLoaded();
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.dailyReward;
        m.ShowRewardedVideoAd();
        Assert.Equal(AdFormat.RewardedInterstitial, h.Ads.Showing?.Format);
        Assert.True(Ads_Manager.stopAllProcess);

        h.Ads.FinishShowing();
        h.Advance(0.25);
        Assert.Equal([REWARDVIDEOWATHCFOR.dailyReward], granted.Granted);
        Assert.False(Ads_Manager.stopAllProcess);
        // One request comes from start-up and the second replaces the ad just spent, so a later
        // request can play again.
        Assert.Equal(2, h.Ads.RequestCount(AdFormat.RewardedInterstitial));
    }

    /// <summary>
    /// Pairs purposes with the anchor their notice must use, with examples for the three anchors.
    /// The anchor is given by field name, and that name doubles as the name of the scene object, so
    /// renaming one without the other breaks the lookup in the test below.
    /// </summary>
    public static TheoryData<REWARDVIDEOWATHCFOR, string> NoticeAnchors => new()
    {
        { REWARDVIDEOWATHCFOR.gift, nameof(Ads_Manager.notAvailableMainPos) },
        { REWARDVIDEOWATHCFOR.carwatchvideo, nameof(Ads_Manager.notAvailableMainPos) },
        { REWARDVIDEOWATHCFOR.allTarvosGarage, nameof(Ads_Manager.notAvailableMainPos) },
        { REWARDVIDEOWATHCFOR.allAds, nameof(Ads_Manager.notAvailableMainPos) },
        { REWARDVIDEOWATHCFOR.allLevels, nameof(Ads_Manager.notAvailableLevelPos) },
        { REWARDVIDEOWATHCFOR.unlockEveryThing, nameof(Ads_Manager.notAvailableLevelPos) },
        { REWARDVIDEOWATHCFOR.respawn, nameof(Ads_Manager.notAvailablePos) },
        { REWARDVIDEOWATHCFOR.skipLevel, nameof(Ads_Manager.notAvailablePos) },
    };

    [Theory]
    [MemberData(nameof(NoticeAnchors))]
    public void With_no_video_ready_the_notice_appears_at_the_purposes_anchor_for_2_s(REWARDVIDEOWATHCFOR purpose, string anchorName)
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = NoVideoReady(h);
        // The anchor is found by its path in the scene and not through the manager's field, so a
        // field wired to the wrong object fails the test.
        var anchor = h.Get(AdsTestKit.Canvas + "/" + anchorName).transform;
        m.rewardVideoFor = purpose;
        m.ShowRewardedVideoAd();

        var notice = Assert.Single(AdsTestKit.NoticesUnder(anchor));
        Assert.Equal(AdsManagerPrefab.NoticeText, notice.GetComponentInChildren<Text>()!.text);
        Assert.All(Anchors(m).Where(a => a != anchor), a => Assert.Empty(AdsTestKit.NoticesUnder(a)));
        // With nothing to play, the request is over at once: the purpose is cleared and the
        // gameplay is not held, without waiting for the notice to go.
        Assert.Equal(REWARDVIDEOWATHCFOR.none, m.rewardVideoFor);
        Assert.False(Ads_Manager.stopAllProcess);

        // 1.9 s is just inside the notice's 2 s, and 0.2 s more makes 2.1 s, just outside.
        h.Advance(1.9);
        Assert.Single(AdsTestKit.NoticesUnder(anchor));
        h.Advance(0.2);
        Assert.Empty(AdsTestKit.NoticesUnder(anchor));
        Assert.False(h.Get(AdsTestKit.Canvas + "/notAvailabeText").activeSelf); // the template itself stays put away
        Assert.Empty(granted.Granted);
    }

    /// <summary>
    /// The first notice is made at 0 s and the second at 1 s. At 2.05 s the first is gone and the
    /// second remains; at 3.05 s both are gone. A timer shared by the two would fail one of these
    /// counts. The purpose is set again for the second request because the first one reset it to
    /// none.
    /// </summary>
    [Fact]
    public void Each_request_without_a_video_makes_its_own_notice_with_its_own_2_s()
    {
        using var h = new GameHarness();
        var m = NoVideoReady(h);
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.respawn;
        m.ShowRewardedVideoAd();
        h.Advance(1);
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.respawn;
        m.ShowRewardedVideoAd();
        Assert.Equal(2, AdsTestKit.NoticesUnder(m.notAvailablePos).Length);

        h.Advance(1.05);
        Assert.Single(AdsTestKit.NoticesUnder(m.notAvailablePos));
        h.Advance(1);
        Assert.Empty(AdsTestKit.NoticesUnder(m.notAvailablePos));
        h.Step();
        Assert.Equal(0, m.notAvailablePos!.childCount); // spent copies do not pile up
    }

    /// <summary>
    /// An early close brings no dispatch, and it is the dispatch that clears the purpose and the
    /// hold, so both are left as they were. The next request overwrites the stale skipLevel, and
    /// its grant must carry respawn alone.
    /// </summary>
    [Fact]
    public void Closing_a_skipLevel_video_early_grants_nothing_and_the_next_request_brings_its_own_purpose()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.StartManagerLoaded();
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.skipLevel;
        m.ShowRewardedVideoAd();
        h.Ads.CloseEarly();
        h.Advance(1);
        Assert.Empty(granted.Granted);
        Assert.Equal(REWARDVIDEOWATHCFOR.skipLevel, m.rewardVideoFor);
        Assert.True(Ads_Manager.stopAllProcess); // left for the level to clear

        m.rewardVideoFor = REWARDVIDEOWATHCFOR.respawn;
        m.ShowRewardedVideoAd();
        h.Ads.FinishShowing();
        h.Advance(0.25);
        Assert.Equal([REWARDVIDEOWATHCFOR.respawn], granted.Granted);
    }

    /// <summary>
    /// The other side of a purpose surviving an early close: a request that writes nothing to
    /// rewardVideoFor still has licenseAd and grants it once the second video is watched to the
    /// end.
    /// </summary>
    [Fact]
    public void A_pending_purpose_plays_for_the_next_request_that_sets_none()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.StartManagerLoaded();
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.licenseAd;
        m.ShowRewardedVideoAd();
        h.Ads.CloseEarly();
        h.Advance(0.5);

        m.ShowRewardedVideoAd(); // the confirmed form asks without setting a value
        h.Ads.FinishShowing();
        h.Advance(0.25);
        Assert.Equal([REWARDVIDEOWATHCFOR.licenseAd], granted.Granted);
    }

    /// <summary>
    /// The ad was loaded but refused to open, which is a different case from having no ad: the
    /// purpose is reset, yet no notice appears. The count of 2 is the start-up load plus the reload
    /// after the failure.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_that_fails_to_open_resets_the_purpose_and_loads_again()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.StartManagerLoaded();
        h.Ads.FailNextShow = true;
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.skipMission;
        m.ShowRewardedVideoAd();
        h.Advance(1);

        Assert.Equal(REWARDVIDEOWATHCFOR.none, m.rewardVideoFor);
        Assert.Equal(2, h.Ads.RequestCount(AdFormat.Rewarded));
        Assert.All(Anchors(m), a => Assert.Empty(AdsTestKit.NoticesUnder(a)));
        Assert.Empty(granted.Granted);
    }

    /// <summary>
    /// Same failure in the fallback format, with a different outcome: playMission stays in
    /// rewardVideoFor, where a failed Rewarded ad would have reset it. The reload still happens, so
    /// the count is again 2.
    /// </summary>
    [Fact]
    public void A_rewarded_interstitial_that_fails_to_open_keeps_the_purpose_pending()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        h.Ads.Fill[AdFormat.Rewarded] = ScriptedFill.Fail;
        var m = h.StartManagerLoaded();
        h.Ads.FailNextShow = true;
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.playMission;
        m.ShowRewardedVideoAd();
        h.Advance(1);

        Assert.Equal(REWARDVIDEOWATHCFOR.playMission, m.rewardVideoFor);
        Assert.Equal(2, h.Ads.RequestCount(AdFormat.RewardedInterstitial));
        Assert.All(Anchors(m), a => Assert.Empty(AdsTestKit.NoticesUnder(a)));
        Assert.Empty(granted.Granted);
    }

    /// <summary>
    /// Listeners run inside the dispatch, so an exception from one could cut it short before the
    /// purpose and the hold are cleared. The text must reach the log and the reset must still
    /// follow.
    /// </summary>
    [Fact]
    public void A_throwing_completion_handler_is_logged_and_the_reset_still_happens()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        Ads_Manager.RewardDispatched += _ => throw new InvalidOperationException("handler broke");
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.storeRewards;
        m.ShowRewardedVideoAd();
        h.Ads.FinishShowing();
        h.Advance(0.25);

        Assert.Contains(Debug.Lines, l => l.Contains("handler broke", StringComparison.Ordinal));
        Assert.False(Ads_Manager.stopAllProcess);
        Assert.Equal(REWARDVIDEOWATHCFOR.none, m.rewardVideoFor);
    }

    /// <summary>
    /// Nothing was loaded while offline, so the first request after the network returns finds no
    /// video. The 2.5 s wait outlasts the 2 s notice and gives a load time to finish. The purpose
    /// has to be set again, since the request that ended in a notice cleared it.
    /// </summary>
    [Fact]
    public void Offline_at_launch_the_first_request_online_shows_the_notice_and_a_later_one_plays()
    {
        using var h = new GameHarness(online: false);
        using var granted = new DispatchLog();
        var m = h.StartManager();
        h.Advance(3);
        h.Online = true;

        m.rewardVideoFor = REWARDVIDEOWATHCFOR.getTimeReward;
        m.ShowRewardedVideoAd();
        Assert.Single(AdsTestKit.NoticesUnder(m.notAvailablePos));
        Assert.Equal(0, h.Ads.ShowCount);

        h.Advance(2.5);
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.getTimeReward;
        m.ShowRewardedVideoAd();
        h.Ads.FinishShowing();
        h.Advance(0.25);
        Assert.Equal([REWARDVIDEOWATHCFOR.getTimeReward], granted.Granted);
    }

    /// <summary>
    /// The fills are scripted by hand because NoVideoReady takes no set-up callback, and the
    /// template has to be removed through one. Without a template no notice can be copied, but the
    /// purpose must still return to none.
    /// </summary>
    [Fact]
    public void Without_its_notice_template_a_request_still_resets_and_logs_nothing_alarming()
    {
        using var h = new GameHarness();
        h.Ads.Fill[AdFormat.Rewarded] = ScriptedFill.Fail;
        h.Ads.Fill[AdFormat.RewardedInterstitial] = ScriptedFill.Fail;
        var m = h.StartManagerLoaded(m => m.notAvailabeText = null);
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.gift;
        m.ShowRewardedVideoAd();
        Assert.Equal(REWARDVIDEOWATHCFOR.none, m.rewardVideoFor);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// This entry point does not check for none, so it plays with no purpose set, and it leaves
    /// stopAllProcess false. The dispatch after the ad then carries none.
    /// </summary>
    [Fact]
    public void UserChoseToWatchAd_plays_a_rewarded_ad_without_holding_the_gameplay()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.StartManagerLoaded();
        m.UserChoseToWatchAd();
        Assert.Equal(AdFormat.Rewarded, h.Ads.Showing?.Format);
        Assert.False(Ads_Manager.stopAllProcess);
        h.Ads.FinishShowing();
        h.Advance(0.25);
        Assert.Equal([REWARDVIDEOWATHCFOR.none], granted.Granted);
    }

    /// <summary>
    /// Both formats are loaded, so this shows the interstitial being played on direct request and
    /// not as the fallback for a missing rewarded ad.
    /// </summary>
    [Fact]
    public void ShowRewardedInterstitialAd_plays_the_loaded_rewarded_interstitial()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        var m = h.StartManagerLoaded();
        m.rewardVideoFor = REWARDVIDEOWATHCFOR.gift;
        m.ShowRewardedInterstitialAd();
        Assert.Equal(AdFormat.RewardedInterstitial, h.Ads.Showing?.Format);
        h.Ads.FinishShowing();
        h.Advance(0.25);
        Assert.Equal([REWARDVIDEOWATHCFOR.gift], granted.Granted);
    }
}
