/*
 * Drives the play-time reward track through the menu and one level, with presses and simulated
 * time on a GameHarness. Launch saves the played seconds and the minutes already claimed, then the
 * tests press CLAIM or the video control and compare the save with what the panel shows. Slots are
 * five minutes apart: slot 0 comes due at 300 seconds, slot 5 at 1800. A finished video adds 300
 * seconds and claims the slot this makes due. The menu clock adds to the same saved total, so
 * several checks accept a small range.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The play-time track on the main panel and the menu clock, played as a player plays them.</summary>
public sealed class PlayTimeRewardTests : IDisposable
{
    private const string Card = "Canvas/mainPanel/TimeRewardCard/";
    private const string Claim = Card + "claimBtn";
    private const string ByVideo = Card + "claimByAdBtn";
    private const string Clock = Card + "Clock";

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private static TimeReward Track => TimeReward.instance ?? throw new InvalidOperationException("no play-time track");

    private static Main Menu => Main.instance ?? throw new InvalidOperationException("no menu");

    private string Label(int slot) => h.Get(Card + "Slot" + slot + "/Content/Label").GetComponent<Text>()!.text;

    private bool Due(int slot) => h.IsShown(Card + "Slot" + slot + "/Due");

    /// <summary>
    /// Both keys must be saved before the scene starts, since the menu takes its count and its
    /// claimed slots from them. LaunchOnMainPanel also marks the calendar as claimed, so no
    /// calendar gold disturbs the sums.
    /// </summary>
    private void Launch(int played, int claimedMinutes)
    {
        SaveStore.SetInt(SaveKeys.TimeGamePlayed, played);
        SaveStore.SetInt(SaveKeys.GotRewardForMins, claimedMinutes);
        h.LaunchOnMainPanel();
    }

    /// <summary>Presses CLAIM; its acknowledgement closes by itself.</summary>
    private void PressClaim()
    {
        h.Click(Claim);
        // Waits half a second beyond the automatic closing, so the acknowledgement is gone before
        // the next press or check.
        h.Advance(DiscalimerManager.AutoCloseSeconds + 0.5);
    }

    /// <summary>Lets the game run; every full-screen ad on the way is closed as a player closes it.</summary>
    private void Settle(double seconds)
    {
        // Quarter-second steps, with the ad check before each one: Settle(2) makes eight. An ad
        // that opens in the last step stays up until the next call.
        for (var t = 0.0; t < seconds; t += 0.25)
        {
            if (h.Ads.Showing is not null) h.Ads.CloseEarly();
            h.Advance(0.25);
        }
    }

    [Fact]
    public void A_first_launch_shows_nothing_claimed_and_the_claim_control_comes_with_the_refresh_at_300_seconds()
    {
        h.LaunchRewardMenu();
        h.PastTheDailyCalendar();
        Assert.True(h.IsShown(Card + "Slot0"));
        Assert.All(Enumerable.Range(0, TimeReward.Slots), i => Assert.NotEqual(TimeReward.ClaimedLabel, Label(i)));
        Assert.False(h.IsShown(Claim));
        Assert.False(h.IsShown(Card + "availableImage"));
        Assert.True(h.IsShown(ByVideo));

        // Stops just short of the threshold to show that CLAIM is still hidden at 299 seconds; the
        // 1.1 seconds after it then carry the clock over 300.
        h.Host.AdvanceUntil(() => Menu.playedTimeInSeconds >= 299, 320);
        Assert.False(h.IsShown(Claim));
        h.Advance(1.1);
        Assert.InRange(SaveStore.GetInt(SaveKeys.TimeGamePlayed), 300, 301);
        Assert.True(h.IsShown(Claim));
        Assert.True(h.IsShown(Card + "availableImage"));
        Assert.True(Due(0));
        Assert.False(h.IsShown(ByVideo));

        // Read after the calendar's day 1 was claimed, so the difference below is the payment of
        // slot 0 alone.
        var (gold, gems) = (SaveStore.GetInt(SaveKeys.Coins), SaveStore.GetInt(SaveKeys.Daimonds));
        PressClaim();
        Assert.Equal(5, SaveStore.GetInt(SaveKeys.GotRewardForMins));
        Assert.Equal((gold + 1000, gems + 50), (SaveStore.GetInt(SaveKeys.Coins), SaveStore.GetInt(SaveKeys.Daimonds)));
        Assert.Equal(TimeReward.ClaimedLabel, Label(0));
        Assert.False(h.IsShown(Claim));
        Assert.True(h.IsShown(ByVideo));
    }

    /// <summary>
    /// 420 seconds plus the video's 300 make 720, or 12 minutes. That passes slot 1 at 10 minutes
    /// but not slot 2 at 15, so one slot is claimed and the claimed minutes go from 5 to 10.
    /// </summary>
    [Fact]
    public void A_video_at_7_minutes_with_slot_0_claimed_makes_12_minutes_and_claims_the_vehicle_of_slot_1()
    {
        Launch(420, 5);
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.Player(2)));
        h.Click(ByVideo);
        h.Advance(0.2);
        h.Ads.FinishShowing();
        h.Advance(1);

        // The saved total and the menu's live counter must both take the bonus; if only one did,
        // the next clock step could lose it.
        Assert.InRange(SaveStore.GetInt(SaveKeys.TimeGamePlayed), 720, 722);
        Assert.InRange(Menu.playedTimeInSeconds, 720, 722);
        Assert.Equal(10, SaveStore.GetInt(SaveKeys.GotRewardForMins));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.Player(2)));
        Assert.Equal(TimeReward.ClaimedLabel, Label(1));
        // Nothing more is due at 12 minutes: the video control is back.
        h.Advance(DiscalimerManager.AutoCloseSeconds + 0.5);
        Assert.True(h.IsShown(ByVideo));
        Assert.False(h.IsShown(Claim));
    }

    /// <summary>
    /// 1800 seconds are 30 minutes, so the six slots are due from the start. Claims go from the
    /// lowest slot up, one per press, and each moves the claimed minutes on by five.
    /// </summary>
    [Fact]
    public void Six_claims_in_a_row_pay_the_whole_track_and_the_clock_hides_after_its_next_step()
    {
        Launch(1800, 0);
        var (gold, gems) = (SaveStore.GetInt(SaveKeys.Coins), SaveStore.GetInt(SaveKeys.Daimonds));
        for (var slot = 0; slot < TimeReward.Slots; slot++)
        {
            Assert.True(Due(slot), $"slot {slot} is not due");
            PressClaim();
            Assert.Equal(TimeReward.ClaimedLabel, Label(slot));
        }
        Assert.Equal(30, SaveStore.GetInt(SaveKeys.GotRewardForMins));
        Assert.Equal((gold + 3000, gems + 120), (SaveStore.GetInt(SaveKeys.Coins), SaveStore.GetInt(SaveKeys.Daimonds)));
        Assert.Equal((1, 1), (SaveStore.GetInt(SaveKeys.Player(1)), SaveStore.GetInt(SaveKeys.Player(2))));
        Assert.False(h.IsShown(Claim));
        Assert.False(h.IsShown(ByVideo));
        // Long enough for one more one-second step of the clock, in which it finds the track
        // claimed and hides.
        h.Advance(1.1);
        Assert.False(h.IsShown(Clock));
        var stopped = SaveStore.GetInt(SaveKeys.TimeGamePlayed);
        h.Advance(5);
        Assert.Equal(stopped, SaveStore.GetInt(SaveKeys.TimeGamePlayed));
    }

    [Theory]
    // minutes claimed at the menu's start, whether the menu clock keeps counting (else it counts one second and hides)
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(10, false)]
    [InlineData(30, false)]
    public void The_menu_clock_stops_for_the_process_once_more_than_one_reward_is_claimed(int claimed, bool counts)
    {
        // Starts 30 seconds past the last claimed slot, so nothing new is due: 10 claimed minutes
        // give 630 seconds, and the next slot needs 900.
        Launch(claimed * 60 + 30, claimed);
        var start = SaveStore.GetInt(SaveKeys.TimeGamePlayed);
        h.Advance(5);
        var counted = SaveStore.GetInt(SaveKeys.TimeGamePlayed) - start;
        // The start value is read after the launch, so the one step of a stopping clock has to
        // fall within these five seconds.
        if (counts) Assert.InRange(counted, 4, 6);
        else Assert.Equal(1, counted);
        Assert.Equal(counts, h.IsShown(Clock));
        // Despite its name, the flag is already true with 10 minutes claimed, when four of the six
        // slots are still open. It follows the stopping of the clock.
        Assert.Equal(!counts, Main.avaledAlltimerRewards);
    }

    [Fact]
    public void Slots_still_come_due_by_video_after_the_clock_has_stopped()
    {
        Launch(14 * 60, 10);
        h.Advance(2);
        Assert.False(h.IsShown(Clock));
        h.Click(ByVideo);
        h.Advance(0.2);
        h.Ads.FinishShowing();
        h.Advance(1);
        Assert.Equal(15, SaveStore.GetInt(SaveKeys.GotRewardForMins));
        // The stopped clock makes an exact figure possible: 840 saved, 1 from its only step and
        // 300 from the video give 1141. That is past slot 2 at 900 but short of slot 3 at 1200.
        Assert.Equal(14 * 60 + 1 + 300, SaveStore.GetInt(SaveKeys.TimeGamePlayed));
        Assert.Equal(TimeReward.ClaimedLabel, Label(2));
    }

    [Fact]
    public void With_the_whole_track_claimed_no_claim_control_shows_and_no_video_is_requested()
    {
        Launch(1900, 30);
        // The control is hidden, so the press goes to the place on the screen where it would be.
        var where = h.Get(ByVideo).GetComponent<RectTransform>()!.screenCenter;
        Assert.False(h.IsShown(ByVideo));
        Assert.False(h.IsShown(Claim));
        // Taken after the launch, because an app-open ad may already have raised the count.
        var shown = h.Ads.ShowCount;
        h.ClickAt(where);
        h.Advance(1);
        Assert.Equal(shown, h.Ads.ShowCount);
        Assert.Null(h.Ads.Showing);
        Assert.Equal(30, SaveStore.GetInt(SaveKeys.GotRewardForMins));
        // The clock's one second before it hides; no video bonus.
        Assert.Equal(1901, SaveStore.GetInt(SaveKeys.TimeGamePlayed));
    }

    /// <summary>
    /// 3725 is 3600 + 2 × 60 + 5. The wait ends once the clock has stepped past the saved value:
    /// Clock/timer then shows 3724 + 1, while timeRewardTxt still shows the total from the start.
    /// </summary>
    [Theory]
    // saved seconds at the start, the text that must read 01:02:05
    [InlineData(3725, "timeRewardTxt")]
    [InlineData(3724, "Clock/timer")]
    public void Three_thousand_seven_hundred_twenty_five_seconds_read_01_02_05(int saved, string text)
    {
        Launch(saved, 0);
        Assert.True(h.Host.AdvanceUntil(() => Menu.playedTimeInSeconds > saved, 2), "the menu clock made no step");
        Assert.Equal("01:02:05", h.Get(Card + text).GetComponent<Text>()!.text);
    }

    [Fact]
    public void Offline_the_video_control_shows_the_no_video_notice_and_adds_nothing()
    {
        Launch(100, 0);
        // Goes offline only after the menu is up, so the launch itself runs as usual.
        h.Online = false;
        var shown = h.Ads.ShowCount;
        var before = SaveStore.GetInt(SaveKeys.TimeGamePlayed);
        h.Click(ByVideo);
        h.Advance(0.5);
        Assert.True(h.IsShown("Canvas/AdsNotAvailablee"));
        Assert.Equal(shown, h.Ads.ShowCount);
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.GotRewardForMins));
        // The running menu clock may add one second; a granted video would show as 300.
        Assert.InRange(SaveStore.GetInt(SaveKeys.TimeGamePlayed) - before, 0, 1);
    }

    [Fact]
    public void A_levels_time_counts_once_from_its_completion_panel_to_the_menu()
    {
        h.StartManagerLoaded();
        var target = LevelLaunch.Parse("offroad:1", out _)!;
        // The keys tell the level scene what to load, so they are written before it is launched.
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        Settle(2);
        h.Click(LevelUi.CanvasName + "/StartEngine");
        h.Advance(12);
        var goal = GameObject.FindObjectsOfType<Collider>()
            .First(c => c.isTrigger && Content.PlayerTrigger.GoalTags.Contains(c.gameObject.tag) && c.gameObject.activeInHierarchy);
        // Moves the vehicle's body just above an active goal trigger instead of driving there, so
        // the level completes by its normal trigger.
        GuiManager.instance!.player!.position = goal.transform.position + new System.Numerics.Vector3(0f, 0.5f, 0f);
        Settle(8);
        h.Click(LevelUi.CanvasName + "/BeforeLevelComplete/Card/Continue");
        Settle(8);
        var played = GameManager.instance!.gamePlayedTimeInSeconds;
        Assert.True(played >= 10, $"only {played} s counted");
        // The save began at zero, so the total must equal this level's own seconds; a second count
        // would double it.
        Assert.Equal(played, SaveStore.GetInt(SaveKeys.TimeGamePlayed));

        // The way back to the menu adds the level's time too, but it is counted already.
        h.Click(LevelUi.CanvasName + "/LevelCompletePanel/Buttons/Menu");
        Assert.Equal(played, SaveStore.GetInt(SaveKeys.TimeGamePlayed));
        // Gives the menu up to 30 seconds to start its clock, and Settle closes ads that would
        // otherwise hold up the way there.
        for (var i = 0; i < 30 && Main.instance is not { timerStarted: true }; i++) Settle(1);
        Assert.True(Main.instance is { timerStarted: true }, "the menu never started its clock");
        Assert.InRange(Menu.playedTimeInSeconds - played, 0, 1);
    }
}
