/*
 * Checks the daily spin wheel from button press to stored grant, and what a later launch makes of
 * that grant. A test sets a wall clock with At, launches the menu with Launch, spins through
 * SpinToTheGrant and then moves the clock or relaunches. Results are read from SaveStore, where
 * the track day, the taken days and the grant time live, and from the countdown text. Times after
 * a grant are counted from the stored instant given by GrantedAt, since the spin itself uses up
 * some seconds.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Game.Rewards;
using Tarvo.Platform;
using Tarvo.Testing;
using static Tarvo.Game.Tests.RewardMenuKit;

namespace Tarvo.Game.Tests;

public class SpinWheelTests
{
    private static readonly DateTime Start = new(2026, 12, 22, 10, 0, 0);
    /// <summary>
    /// The turning time plus the time the reward is shown, with 0.2 s to spare so that the grant
    /// has been stored when the wait ends.
    /// </summary>
    private const double SpinToGrant = Scenes.MenuScene.SpinSeconds + DailyReward.RewardShowSeconds + 0.2;

    /// <summary>A launch with today's calendar claimed, so the menu opens on its main panel.</summary>
    private static GameHarness Launch(GameHarness h)
    {
        // These keys must be saved before the menu is launched, as it decides on opening which
        // panel to show. Tests call this again after a relaunch because the date stamped earlier
        // may no longer be today's.
        TutorialDone();
        RewardClock.StampDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay);
        SaveStore.SetInt(SaveKeys.DayRewardTaken, 1);
        return h.LaunchRewardMenu();
    }

    private static void OpenWheel(GameHarness h)
    {
        h.Click(WheelOpen);
        Assert.True(h.IsShown(Wheel));
    }

    /// <summary>Spins the day on offer to its grant; the acknowledgement closes by itself.</summary>
    private static void SpinToTheGrant(GameHarness h)
    {
        // The wheel may still be open from an earlier step, and then the open button is not
        // pressed again.
        if (!h.IsShown(Wheel)) OpenWheel(h);
        h.Click(Spin);
        h.Advance(SpinToGrant);
        h.Advance(DiscalimerManager.AutoCloseSeconds);
    }

    /// <summary>The instant of the last grant, as the wheel stored it.</summary>
    private static DateTime GrantedAt() =>
        PackedDate.TryReadUtc(SaveKeys.PlayDate, out var utc, out var error) ? utc : throw new InvalidOperationException(error);

    /// <summary>
    /// Index 0 holds day 1, so [1, 0, 0, 0, 0, 0, 0] means that only the first day is taken.
    /// </summary>
    private static int[] TakenKeys() => [.. Enumerable.Range(1, 7).Select(d => SaveStore.GetInt(SaveKeys.SpinnerReward(d)))];

    [Fact]
    public void A_spin_grants_the_day_once_however_often_it_is_pressed_and_the_countdown_starts_at_23_59_59()
    {
        using var h = At(Start);
        Launch(h);
        OpenWheel(h);
        Assert.Equal(DailyReward.Ready, h.CountdownText());

        h.Click(Spin);
        h.Advance(0.5);
        // The wheel is turning: its controls take no press, and a call that gets through grants nothing more.
        Assert.False(h.Get(Spin).GetComponent<Button>()!.interactable);
        // Two more attempts during the turn: a press at the button's place on the screen, then a
        // direct call that goes past the button altogether. Either one granting again would make
        // the coins 200 instead of 100.
        h.ClickAt(h.Get(Spin).GetComponent<RectTransform>()!.screenCenter);
        WheelComponent.spinWheel();
        h.Advance(SpinToGrant);

        Assert.Equal(100, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal("100", Main.instance!.coins!.text);
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], TakenKeys());
        // The prefix accepts 23:59:50 to 23:59:59, which leaves room for the seconds between the
        // stored grant and this reading.
        Assert.StartsWith("23:59:5", h.CountdownText());
        Assert.False(h.IsShown(Spin));
        Assert.True(h.IsShown(SpinAgain));
        h.Advance(10);
        Assert.Equal(100, SaveStore.GetInt(SaveKeys.Coins));
    }

    // time after the grant → the track day, whether its spin is offered, the countdown
    public static TheoryData<double, int, bool, string> AfterGrant => new()
    {
        { 24 * 3600 - 10, 1, false, "00:00:0" },
        { 24 * 3600, 2, true, DailyReward.Ready },
        { 47 * 3600 + 59 * 60, 2, true, DailyReward.Ready },
        { 48 * 3600, 1, true, DailyReward.Ready },
        { -2 * 3600, 1, false, "23:59:59" },
        // The launch itself takes a moment of the clock.
        { 3601, 1, false, "22:59:5" },
    };

    /// <summary>
    /// The lock lasts 24 h and the track starts over at 48 h. At 86390 s there are 10 s left and
    /// the launch uses part of them, hence the prefix 00:00:0. At 3601 s, 86400 - 3601 = 82799 s
    /// are left, which is 22:59:59. With the clock two hours behind the grant, the countdown stays
    /// at 23:59:59 and does not grow to 26 hours.
    /// </summary>
    [Theory]
    [MemberData(nameof(AfterGrant))]
    public void A_relaunch_after_a_grant_finds_the_track_by_the_time_since_it(double seconds, int day, bool offered, string countdown)
    {
        // Relaunch hands back another harness and h is assigned again, which a using variable does
        // not allow; the finally block disposes the one held last.
        var h = At(Start);
        try
        {
            Launch(h);
            SpinToTheGrant(h);
            // Keeps the stored text itself, so the check for a clock set back compares the exact
            // value and not a parsed time.
            var granted = SaveStore.GetString(SaveKeys.PlayDate);
            h = h.Relaunch(GrantedAt().AddSeconds(seconds));
            Launch(h);

            Assert.Equal(day, SaveStore.GetInt(SaveKeys.DayDSpin));
            Assert.Equal(day, WheelComponent.currentDay);
            OpenWheel(h);
            Assert.Equal(offered, h.IsShown(Spin));
            Assert.Equal(!offered, h.IsShown(SpinAgain));
            Assert.True(h.CountdownText().StartsWith(countdown, StringComparison.Ordinal), h.CountdownText());
            if (seconds >= 48 * 3600) Assert.Equal([0, 0, 0, 0, 0, 0, 0], TakenKeys());
            // No check moves the grant time back.
            if (seconds < 0) Assert.Equal(granted, SaveStore.GetString(SaveKeys.PlayDate));
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void Relaunches_without_a_spin_move_the_track_on_once_per_grant()
    {
        var h = At(Start);
        try
        {
            Launch(h);
            SpinToTheGrant(h);
            // At 30 h the grant is more than 24 h and less than 48 h old, so the track moves to
            // day 2. At 35 h the same grant is still in that range and must not move it a second
            // time.
            h = h.Relaunch(Start.AddHours(30));
            Launch(h);
            Assert.Equal(2, SaveStore.GetInt(SaveKeys.DayDSpin));
            h = h.Relaunch(Start.AddHours(35));
            Launch(h);
            Assert.Equal(2, SaveStore.GetInt(SaveKeys.DayDSpin));

            // Never spun: 30 hours after the first start it is still day 1.
            h = h.Relaunch(Start);
            SaveStore.SetString(SaveKeys.PlayDate, "");
            // Disposed by hand because h is about to be replaced by a new harness, and the finally
            // block reaches only the last one.
            h.Dispose();
            h = At(Start);
            Launch(h);
            h = h.Relaunch(Start.AddHours(30));
            Launch(h);
            Assert.Equal(1, SaveStore.GetInt(SaveKeys.DayDSpin));
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void The_countdown_follows_the_clock_while_the_window_is_away_and_opens_the_next_day_at_24_h()
    {
        using var h = At(Start);
        Launch(h);
        SpinToTheGrant(h);
        var grantAt = GrantedAt();

        AppFocus.Leave();
        // The clock jumps while the window is away, so the countdown can be right on return only
        // if it is worked out from the clock and not from the frames that ran: 86400 - 3601 s
        // gives 22:59:59.
        h.Wall.Set(grantAt.AddSeconds(3601));
        h.Advance(0.5);
        AppFocus.Return();
        h.Advance(0.5);
        Assert.True(h.CountdownText().StartsWith("22:59:5", StringComparison.Ordinal), h.CountdownText());

        h.Wall.Set(grantAt.AddHours(24));
        h.Advance(1.5);
        // Coming back, the ad manager shows its app-open ad; the player closes it.
        for (var i = 0; i < 10 && (h.Ads.Showing is not null || h.IsShown(AdsTestKit.LoadingOverlay)); i++)
        {
            // The loading overlay can be up before the ad is, so a round without an ad just waits
            // half a second. The limit of ten rounds keeps an ad that never goes away from hanging
            // the test.
            if (h.Ads.Showing is not null) h.Ads.CloseEarly();
            h.Advance(0.5);
        }
        Assert.Equal(2, SaveStore.GetInt(SaveKeys.DayDSpin));
        Assert.True(h.IsShown(Spin));
        Assert.Equal(DailyReward.Ready, h.CountdownText());
        SpinToTheGrant(h);
        // Day 2 pays in a different currency from day 1, so this amount also shows which day was
        // granted.
        Assert.Equal(10, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.Equal(2, SegmentUnderThePointer(h));
    }

    /// <summary>The wheel's segment whose icon stands nearest the pointer at its top.</summary>
    private static int SegmentUnderThePointer(GameHarness h)
    {
        // Compares positions on the screen, which include the wheel's rotation, so the nearest
        // segment is the one the wheel stopped on.
        var pointer = h.Get(Wheel + "/Card/Pointer").GetComponent<RectTransform>()!.screenCenter;
        return Enumerable.Range(1, DailyReward.Days).MinBy(d =>
            System.Numerics.Vector2.Distance(pointer, h.Get(Wheel + "/Card/spinner/Segment" + d).GetComponent<RectTransform>()!.screenCenter));
    }

    [Fact]
    public void Across_the_spring_change_23_real_hours_after_a_grant_the_wheel_is_still_locked()
    {
        // Half an hour before Berlin's clocks go from 02:00 to 03:00. The next 01:30 there is 23
        // real hours away, although the clock faces are 24 hours apart.
        var h = At(new DateTime(2026, 3, 29, 1, 30, 0), Berlin);
        try
        {
            Launch(h);
            SpinToTheGrant(h);
            // 01:30 + 23 h on the clock face is 01:30 the next day; across the change it reads 01:30 one hour later.
            h = h.Relaunch(GrantedAt().AddHours(23));
            // Confirms that the test clock itself crosses the change; the minute of tolerance
            // covers the time the spin took before its grant.
            Assert.True((h.Wall.Now - new DateTime(2026, 3, 30, 1, 30, 0)).Duration() < TimeSpan.FromMinutes(1), h.Wall.Now.ToString("O"));
            Launch(h);
            Assert.Equal(1, SaveStore.GetInt(SaveKeys.DayDSpin));
            OpenWheel(h);
            Assert.False(h.IsShown(Spin));
            // 24 h - 23 h leaves one hour, and the launch has already used a few seconds of it.
            // Counting by the clock face would have left nothing and unlocked the wheel.
            Assert.True(h.CountdownText().StartsWith("00:59:", StringComparison.Ordinal), h.CountdownText());
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void An_extra_spin_on_day_7_wraps_to_day_1_and_grants_it()
    {
        using var h = At(Start);
        // Sets up a finished track: day 7 is current, the seven days are taken and the grant is
        // stamped now. The wheel is therefore locked and offers the extra spin.
        SaveStore.SetInt(SaveKeys.DayDSpin, 7);
        for (var d = 1; d <= 7; d++) SaveStore.SetInt(SaveKeys.SpinnerReward(d), 1);
        RewardClock.Stamp(SaveKeys.PlayDate);
        Launch(h);
        OpenWheel(h);
        Assert.True(h.IsShown(SpinAgain));

        h.Click(SpinAgain);
        // The extra spin is paid for by watching the ad to its end; the day wraps from 7 to 1 once
        // that is done, before the wheel stops.
        h.Ads.FinishShowing();
        h.Advance(0.5);
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.DayDSpin));
        h.Advance(SpinToGrant);
        // The wrap has cleared the old track, so only the newly granted day 1 is marked.
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], TakenKeys());
        Assert.Equal(100, SaveStore.GetInt(SaveKeys.Coins));
        // Watched once, granted once.
        h.Advance(10);
        Assert.Equal(100, SaveStore.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void An_unreadable_grant_time_is_logged_and_the_day_stays()
    {
        using var h = At(Start);
        SaveStore.SetInt(SaveKeys.DayDSpin, 4);
        // The letter makes the stored time unreadable as a number. The log must name both the key
        // and the value, and the value must stay as it was, so the launch neither replaces it nor
        // moves the day.
        SaveStore.SetString(SaveKeys.PlayDate, "12x");
        Launch(h);
        Assert.Contains(Debug.Lines, l => l.Contains("PlayDate") && l.Contains("12x"));
        Assert.Equal(4, SaveStore.GetInt(SaveKeys.DayDSpin));
        Assert.Equal("12x", SaveStore.GetString(SaveKeys.PlayDate));
    }
}
