/*
 * Plays whole levels in simulated time and checks the panels, save values, analytics events and
 * ads that follow. Each test opens its own harness, and sets the save values and TimeLimit before
 * Play or PlayOffroad, because the level reads them as it starts. Crashes, completions and free
 * respawns are triggered on the manager directly, while the choices on the panels go through
 * h.Click. Advance then lets delayed panels, ads and scene loads arrive. Tests that expect an ad
 * call StartManagerLoaded before the level.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Menu;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelFixture;

namespace Tarvo.Game.Tests;

/// <summary>One level from its start to completion, failure, respawn or skip, as a player meets it.</summary>
public class LevelFlowTests
{
    private static int Interstitials(GameHarness h) =>
        h.Ads.Requests.Count == 0 ? 0 : h.Ads.ShowCount;

    /// <summary>
    /// Compares by distance, so rounding or a slight settling below 0.05 units does not fail a
    /// test; the message prints both points.
    /// </summary>
    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, vehicle at {actual}");

    [Fact]
    public void Off_road_level_1_starts_labelled_with_its_clock_running_and_logs_its_start()
    {
        using var h = Harness();
        h.PlayOffroad(1);

        Assert.Contains("Start_Offroad1", h.Analytics.Events);
        Assert.Equal("LEVEL ", h.Get(UiRoot + "/Hud/leveltext").GetComponent<Text>()!.text);
        Assert.Equal("1", h.Get(UiRoot + "/Hud/current_lvl_num").GetComponent<Text>()!.text);
        Assert.True(h.IsShown("Level1"));
        AssertAt(OffroadStart(1), Car.position);
        // The first second counts as the level starts.
        Assert.Equal("01:59", h.ClockText());
        // Three ticks fall within these 2.5 s, from 119 s down to 116 s, so part of a second had
        // already run when the advance began.
        h.Advance(2.5);
        Assert.Equal("01:56", h.ClockText());
        Assert.True(GameManager.gameStart);
    }

    [Fact]
    public void Off_road_with_21_stored_plays_level_20_from_its_start_pose()
    {
        using var h = Harness();
        // 21 lies past the last off-road level. The start writes 20 back to the save, and the
        // level object and start pose follow the corrected number.
        h.PlayOffroad(21);

        Assert.Equal(20, SaveStore.GetInt(SaveKeys.LevelLoaded));
        Assert.True(h.IsShown("Level20"));
        AssertAt(OffroadStart(20), Car.position);
    }

    [Fact]
    public void City_level_24_reads_Parking4_and_level_24_then_25_on_its_panels()
    {
        using var h = Harness();
        // City numbers run 20 ahead of the level's place in its mode: 24 is the fourth, so the
        // event and the level object carry 4 while the labels keep 24.
        h.Play(SaveKeys.CityMode, 24, 5);

        Assert.Contains("Start_Parking4", h.Analytics.Events);
        Assert.Equal("24", h.Get(UiRoot + "/Hud/current_lvl_num").GetComponent<Text>()!.text);
        Assert.Equal("LEVEL 24", h.Get(UiRoot + "/Hud/currentLevelText").GetComponent<Text>()!.text);
        Assert.Equal("LEVEL 25", h.Get(UiRoot + "/Hud/nextLevelText").GetComponent<Text>()!.text);
        Assert.Equal(32, Main.loadedLevel);
        Assert.True(h.IsShown("Level4"));
        AssertAt(CityStart(24), Car.position);
        // City levels start with the driving controls ready.
        Assert.True(h.IsShown(UiRoot + "/Hud/controlspanel"));
        Assert.False(h.IsShown(UiRoot + "/Hud/startenginebtn"));
    }

    [Fact]
    public void Completing_off_road_1_pays_once_and_opens_the_completion_panel_3_s_later_with_one_interstitial()
    {
        using var h = Harness();
        h.StartManagerLoaded();
        h.PlayOffroad(1);

        // Coins, gems and progress are saved within this call, before any time passes; only the
        // panel, the event and the ad are looked for after the wait.
        Manager.CompleteLevel();
        Assert.Equal(500, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(10, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.LevelPlayedMode1));
        Assert.False(h.IsShown(BeforeComplete));

        h.Advance(3.1);
        Assert.True(h.IsShown(BeforeComplete));
        Assert.Contains("Complete_Offroad1", h.Analytics.Events);
        Assert.Equal(AdFormat.Interstitial, h.Ads.Showing?.Format);
        h.Ads.FinishShowing();
        h.Step();

        // Later completion steps in the same level show no second interstitial and pay nothing more.
        Manager.ShowCompletedAd();
        Manager.ShowCompletePanel();
        // Gives a delayed second interstitial time to appear before the count is checked.
        h.Advance(1.0);
        Assert.Equal(1, h.Ads.ShowCount);
        Assert.Equal(500, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(1, h.Analytics.Events.Count(e => e == "Complete_Offroad1"));
    }

    /// <summary>
    /// The third value is the progress stored beforehand. A last level pays nothing even when it is
    /// new: off-road 20 with 19 played stays at 19. A replay is a level at or below the stored
    /// progress: city 22 is the second city level, and 4 are already played.
    /// </summary>
    [Theory]
    [InlineData("OffroadMode", 20, 19, 2, "LevelPlayedMode1")] // last off-road level
    [InlineData("OffroadMode", 3, 5, 2, "LevelPlayedMode1")] // a replay
    [InlineData("TrickyMode", 12, 11, 6, "LevelPlayedTrickyMode")] // last tricky level
    [InlineData("CityMode", 30, 9, 5, "LevelPlayedMode2")] // last city level
    [InlineData("CityMode", 22, 4, 5, "LevelPlayedMode2")] // a replay
    public void Last_levels_and_replays_pay_nothing_and_keep_progress(string mode, int level, int played, int scene, string progressKey)
    {
        using var h = Harness();
        SaveStore.SetInt(progressKey, played);
        h.Play(mode, level, scene);

        Manager.CompleteLevel();
        h.Advance(3.5);

        Assert.Equal(0, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.Equal(played, SaveStore.GetInt(progressKey));
        Assert.True(h.IsShown(BeforeComplete));
    }

    [Fact]
    public void City_level_29_completed_first_time_records_9()
    {
        using var h = Harness();
        // City 29 is the ninth city level, one above the stored 8, so it counts as new, raises
        // progress to 9 and pays 500. Only city 30 after it is exempt as the last.
        SaveStore.SetInt(SaveKeys.LevelPlayedMode2, 8);
        h.Play(SaveKeys.CityMode, 29, 5);
        Manager.CompleteLevel();
        Assert.Equal(9, SaveStore.GetInt(SaveKeys.LevelPlayedMode2));
        Assert.Equal(500, SaveStore.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void An_off_road_completion_stops_the_clock_so_time_running_out_cannot_fail_it()
    {
        using var h = Harness();
        // The advance below lasts twice this limit, so a clock that kept running would reach zero
        // and open the respawn offer.
        TimeLimit = 5f;
        h.PlayOffroad(2);

        Manager.CompleteLevel();
        var shown = h.ClockText();
        h.Advance(10.0);

        Assert.False(GameManager.gameStart);
        Assert.Equal(shown, h.ClockText());
        Assert.False(h.IsShown(Respawn));
        Assert.False(h.IsShown(Fail));
        Assert.True(h.IsShown(BeforeComplete));
    }

    [Fact]
    public void With_9_5_s_left_the_clock_reads_00_09_and_pulses()
    {
        using var h = Harness();
        // The first second is taken as the level starts, which leaves 9.5 s; the clock drops the
        // fraction and reads 00:09.
        TimeLimit = 10.5f;
        h.PlayOffroad(4);

        Assert.Equal("00:09", h.ClockText());
        var pulse = h.Get(UiRoot + "/Hud/clock_imag").GetComponent<TweenAnimation>()!;
        // A missing tween gives null here, which fails the assertion just as a stopped one does.
        Assert.True(pulse.tween?.isPlaying);
    }

    [Fact]
    public void With_more_than_10_s_left_the_clock_does_not_pulse()
    {
        using var h = Harness();
        TimeLimit = 20f;
        h.PlayOffroad(4);
        h.Advance(2.0);
        // A tween that was never created counts as not pulsing, hence the fallback to false.
        Assert.False(h.Get(UiRoot + "/Hud/clock_imag").GetComponent<TweenAnimation>()!.tween?.isPlaying ?? false);
    }

    [Fact]
    public void First_crash_offers_a_respawn_and_the_second_opens_the_fail_panel_with_one_interstitial()
    {
        using var h = Harness();
        h.StartManagerLoaded();
        // Enough for one respawn at 20 gems, with 5 left over to show the exact price.
        SaveStore.SetInt(SaveKeys.Daimonds, 25);
        h.PlayOffroad(3);

        Manager.callRespawnPanel();
        h.Advance(0.5);
        Assert.True(h.IsShown(Respawn));
        // The first crash only makes an offer: neither the failure event nor an ad may come before
        // the level is really lost.
        Assert.DoesNotContain("Failed_Offroad3", h.Analytics.Events);
        Assert.Null(h.Ads.Showing);

        // Swaps the offer from its video form to its paid form by hand, so that the gems button
        // can be clicked.
        h.ShowPanel(RespawnAds, false);
        h.ShowPanel(RespawnCoins);
        h.Click(RespawnByGems);
        Assert.False(h.IsShown(Respawn));
        Assert.Equal(5, SaveStore.GetInt(SaveKeys.Daimonds));
        h.Advance(0.5);
        Assert.False(Manager.isFailed);

        // The respawn has been used up, so this crash skips the offer and opens the fail panel at
        // once. The interstitial follows a moment later, which is why none is showing until the
        // short advance.
        Manager.callRespawnPanel();
        Assert.True(h.IsShown(Fail));
        Assert.False(h.IsShown(Respawn));
        Assert.Null(h.Ads.Showing);
        h.Advance(0.2);
        Assert.Equal(AdFormat.Interstitial, h.Ads.Showing?.Format);
        Assert.Equal(1, h.Analytics.Events.Count(e => e == "Failed_Offroad3"));
        Assert.True(Ads_Manager.stopAllProcess);
    }

    [Fact]
    public void Time_running_out_then_a_respawn_for_20_gems_puts_the_vehicle_back_with_30_seconds_that_count_from_then()
    {
        using var h = Harness();
        TimeLimit = 3f;
        SaveStore.SetInt(SaveKeys.Daimonds, 20);
        h.PlayOffroad(5);
        // Moved far from the start, so that the position check after the respawn proves the
        // vehicle was put back.
        Car.position = new Vector3(400f, 1f, 90f);

        h.Advance(3.5);
        Assert.True(h.IsShown(Respawn));
        Assert.True(Car.isKinematic);

        h.ShowPanel(RespawnAds, false);
        h.ShowPanel(RespawnCoins);
        h.Click(RespawnByGems);

        // The respawn itself costs no second: 00:30 now, 00:29 a second later.
        Assert.Equal("00:30", h.ClockText());
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.False(Car.isKinematic);
        AssertAt(OffroadStart(5), Car.position);
        // 0.9 s and then 1.1 s after the respawn bracket the first tick, which shows that the
        // countdown starts afresh instead of finishing a second begun earlier.
        h.Advance(0.9);
        Assert.Equal("00:30", h.ClockText());
        h.Advance(0.2);
        Assert.Equal("00:29", h.ClockText());
    }

    [Fact]
    public void A_free_respawn_while_the_timer_runs_leaves_one_second_per_second()
    {
        using var h = Harness();
        TimeLimit = 100f;
        h.PlayOffroad(6);
        h.Advance(0.5);
        var before = Manager.timeLeft;

        // A water fall respawns at once, the timer still running.
        Manager.respawneedreward();
        h.Advance(10.0);

        // A second timer started beside the running one would take about 20 s off in these 10 s. A
        // reset to 30 s would fall outside the range too, since nearly 100 s were left.
        Assert.InRange(before - Manager.timeLeft, 10f, 11f);
    }

    [Fact]
    public void Respawn_by_coins_with_999_pays_nothing_and_keeps_the_paid_offer()
    {
        using var h = Harness();
        // Too few coins for the price, so the click must leave the coins, the offer and the failed
        // state untouched.
        SaveStore.SetInt(SaveKeys.Coins, 999);
        h.PlayOffroad(3);
        Manager.callRespawnPanel();
        h.ShowPanel(RespawnAds, false);
        h.ShowPanel(RespawnCoins);

        h.Click(RespawnByCoins);

        Assert.Equal(999, SaveStore.GetInt(SaveKeys.Coins));
        Assert.True(h.IsShown(Respawn));
        Assert.True(h.IsShown(RespawnCoins));
        Assert.True(Manager.isFailed);
    }

    [Fact]
    public void Respawn_by_a_watched_video_drives_on_from_the_start_pose()
    {
        using var h = Harness();
        h.StartManagerLoaded();
        h.PlayOffroad(3);
        Car.position = new Vector3(900f, 1f, 900f);
        Manager.callRespawnPanel();
        h.Step();

        h.Click(RespawnByVideo);
        // The respawn is the reward for the video, so the ad has to finish before the vehicle is
        // expected back at its start.
        h.Ads.FinishShowing();
        h.Advance(0.5);

        Assert.False(h.IsShown(Respawn));
        Assert.False(Car.isKinematic);
        AssertAt(OffroadStart(3), Car.position);
    }

    [Fact]
    public void Respawn_by_video_offline_switches_the_offer_to_its_paid_form()
    {
        using var h = Harness();
        h.PlayOffroad(3);
        // Goes offline once the level is running. The video offer is still shown then; it is the
        // click on it that swaps in the paid form.
        h.Online = false;
        Manager.callRespawnPanel();
        h.Step();

        h.Click(RespawnByVideo);

        Assert.False(h.IsShown(RespawnAds));
        Assert.True(h.IsShown(RespawnCoins));
    }

    [Fact]
    public void Skipping_off_road_7_by_gems_counts_it_and_reloads_on_level_8()
    {
        using var h = Harness();
        SaveStore.SetInt(SaveKeys.Daimonds, 30);
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, 6);
        h.PlayOffroad(7);
        Manager.callRespawnPanel();
        // Turns the respawn down, which leads on to the skip buttons clicked below.
        Manager.backonrespawnpanel();
        h.Step();

        h.Click(SkipByGems);
        // The save moves on at once: 30 gems less 20 leave 10, progress goes from 6 to 7, and no
        // coins are paid for a skip. Level 7 stays on screen until the reload a few seconds later.
        Assert.Equal(8, SaveStore.GetInt(SaveKeys.LevelLoaded));
        Assert.Equal(7, SaveStore.GetInt(SaveKeys.LevelPlayedMode1));
        Assert.Equal(10, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.Coins));
        Assert.True(h.IsShown("Level7"));

        h.Advance(4.5);
        Assert.True(h.IsShown("Level8"));
        Assert.Contains("Start_Offroad8", h.Analytics.Events);
    }

    [Fact]
    public void Skipping_off_road_20_marks_the_career_done_and_opens_the_menu_on_the_city_mode()
    {
        using var h = Harness();
        SaveStore.SetInt(SaveKeys.Daimonds, 20);
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, 19);
        h.PlayOffroad(20);
        Manager.callRespawnPanel();
        Manager.backonrespawnpanel();
        h.Step();

        h.Click(SkipByGems);

        // Progress stays at 19 for the last level; the finished career is recorded in comoff
        // instead, and the two mode keys, kept as strings, switch from off-road to city.
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.comoff));
        Assert.Equal(19, SaveStore.GetInt(SaveKeys.LevelPlayedMode1));
        Assert.Equal("1", SaveStore.GetString(SaveKeys.CityMode));
        Assert.Equal("0", SaveStore.GetString(SaveKeys.OffroadMode));
        h.Advance(3.0);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Skipping_city_30_by_video_records_10_and_opens_the_menu()
    {
        using var h = Harness();
        h.StartManagerLoaded();
        // Nine of the ten city levels are done. Skipping the last one raises this to 10, whereas
        // completing it leaves the stored 9 alone.
        SaveStore.SetInt(SaveKeys.LevelPlayedMode2, 9);
        h.Play(SaveKeys.CityMode, 30, 5);
        Manager.callRespawnPanel();
        Manager.backonrespawnpanel();
        h.Step();
        // The failure interstitial comes shortly after the fail panel. It is finished first, so
        // that the ad showing after the click can only be the rewarded one.
        h.Advance(0.2);
        h.Ads.FinishShowing(); // the failure interstitial
        h.Step();

        h.Click(SkipByVideo);
        Assert.Equal(AdFormat.Rewarded, h.Ads.Showing?.Format);
        h.Ads.FinishShowing();
        h.Advance(0.5);
        h.Advance(3.0);

        Assert.Equal(10, SaveStore.GetInt(SaveKeys.LevelPlayedMode2));
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Skip_by_gems_without_20_gems_shows_the_notice_for_3_s_and_stays()
    {
        using var h = Harness();
        // One gem short of the price of 20, so the skip is refused and nothing is charged.
        SaveStore.SetInt(SaveKeys.Daimonds, 19);
        h.PlayOffroad(7);
        Manager.callRespawnPanel();
        Manager.backonrespawnpanel();
        h.Step();

        h.Click(SkipByGems);
        Assert.True(h.IsShown(NotEnoughGems));
        // Just past the notice's three seconds.
        h.Advance(3.2);
        Assert.False(h.IsShown(NotEnoughGems));
        Assert.Equal(7, SaveStore.GetInt(SaveKeys.LevelLoaded));
        Assert.Equal(19, SaveStore.GetInt(SaveKeys.Daimonds));
    }

    [Fact]
    public void Skipping_mission_day_7_starts_the_week_again()
    {
        using var h = Harness();
        SaveStore.SetInt(SaveKeys.Daimonds, 20);
        // All seven days are marked as rewarded, so the zeros checked below can only come from the
        // skip clearing the week.
        for (var d = 1; d <= 7; d++) SaveStore.SetInt(SaveKeys.SpinnerRewardDM(d), 1);
        h.Play(SaveKeys.DailyMissionMode, 7, 3);
        Manager.callRespawnPanel();
        Manager.backonrespawnpanel();
        h.Step();

        h.Click(SkipByGems);
        h.Advance(1.5);

        Assert.Equal(1, SaveStore.GetInt(SaveKeys.DayDM));
        Assert.All(Enumerable.Range(1, 7), d => Assert.Equal(0, SaveStore.GetInt(SaveKeys.SpinnerRewardDM(d))));
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains("Start_Mission1", h.Analytics.Events);
    }

    [Fact]
    public void Even_off_road_level_offers_its_level_up_reward_once()
    {
        using var h = Harness();
        // Rewards were last given at level 4. Completing 6 therefore opens rewards 4 and 5 and
        // stores 6, which makes the second run of the same level fall back to the normal panel.
        SaveStore.SetInt(SaveKeys.RewardedLevelUp, 4);
        h.PlayOffroad(6);

        Manager.ShowCompletePanel();
        GuiManager.instance!.ProceedComplete();
        Assert.True(h.IsShown(Complete + "/LevelUp"));
        Assert.True(h.IsShown(Complete + "/LevelUp/Reward4"));
        Assert.True(h.IsShown(Complete + "/LevelUp/Reward5"));
        Assert.False(h.IsShown(Complete + "/LevelUp/Cross"));
        Assert.Equal(6, SaveStore.GetInt(SaveKeys.RewardedLevelUp));
        // The close button is held back at first and is there after about two seconds.
        h.Advance(2.1);
        Assert.True(h.IsShown(Complete + "/LevelUp/Cross"));

        h.PlayOffroad(6);
        Manager.ShowCompletePanel();
        GuiManager.instance!.ProceedComplete();
        Assert.True(h.IsShown(Complete + "/Normal"));
        Assert.False(h.IsShown(Complete + "/LevelUp"));
    }

    [Fact]
    public void A_box_mission_reached_with_9_of_10_boxes_fails_and_with_all_10_completes()
    {
        using var h = Harness();
        h.Play(SaveKeys.DailyMissionMode, 2, 3);
        Manager.SetMissionType((int)OBJECTIVES.collectBoxes, 240, 10);
        for (var i = 0; i < 9; i++) Manager.GiftBoxCollected();

        Manager.CheckIfDailyMissionCompleted();
        // A box mission is judged within the call, so the offer is up without any time passing and
        // the day's reward stays unset.
        Assert.True(h.IsShown(Respawn));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.SpinnerRewardDM(2)));

        // The nine boxes survive the respawn, so a single further box makes ten.
        Manager.respawneedreward();
        Manager.GiftBoxCollected();
        Manager.GiftBoxCollected(); // an eleventh box is not counted
        Assert.Equal(10, Manager.giftCOllectedCounter);
        Manager.CheckIfDailyMissionCompleted();
        // Half a second is enough here, because a box objective does not wait three seconds for
        // the particles as the others do.
        h.Advance(0.5);

        Assert.Equal(1, SaveStore.GetInt(SaveKeys.SpinnerRewardDM(2)));
        Assert.Equal(200, SaveStore.GetInt(SaveKeys.Coins));
        Assert.True(h.IsShown(BeforeComplete));
        Assert.False(GameManager.gameStart);
    }
}
