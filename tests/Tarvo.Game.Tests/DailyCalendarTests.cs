/*
 * Checks the seven-day reward calendar by running the game in a harness with a settable wall
 * clock, pressing days and reading back the screen and the save. A test starts with At, opens the
 * menu, claims or presses a day, then moves to another date by relaunching or by adding to h.Wall.
 * Progress is carried between launches by SaveStore, so tests that seed it write their values
 * before the menu opens. Tests that relaunch reassign the harness, which a using variable forbids,
 * and therefore dispose it in a finally block. Days count from 1 on screen, while SaveKeys.Day
 * counts from 0.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Game.Rewards;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.RewardMenuKit;

namespace Tarvo.Game.Tests;

public class DailyCalendarTests
{
    /// <summary>
    /// Mid-morning leaves room on both sides: adding 2 or 5 hours stays on the same date, while
    /// adding or taking a day lands on a neighbouring one.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 22, 10, 0, 0);

    /// <summary>
    /// LastTaken holds the day to claim next, not the last one claimed: it reads 2 once day 1 is
    /// taken. The calendar must be open and that very day must read as free, with day 1 assumed
    /// when nothing is stored.
    /// </summary>
    private static bool Offered(GameHarness h) => h.IsShown(Calendar) && h.DayState(SaveStore.GetInt(SaveKeys.LastTaken, 1)) == DailyRewardReward.FreeLabel;

    [Fact]
    public void First_run_opens_the_calendar_on_day_1_alone_and_the_claim_pays_100_gold_once()
    {
        var h = At(Start).LaunchRewardMenu();
        try
        {
            Assert.True(h.IsShown(Calendar));
            Assert.Equal(DailyRewardReward.FreeLabel, h.DayState(1));
            Assert.True(h.DayPressable(1));
            // Range takes a start and a count, so this covers days 2 to 7.
            Assert.All(Enumerable.Range(2, 6), d => Assert.False(h.DayPressable(d)));
            Assert.All(Enumerable.Range(2, 6), d => Assert.True(h.IsShown(Day(d) + "/Cover")));
            Assert.False(h.IsShown(CalendarBack));

            h.Click(Day(1));
            Assert.Equal(100, Int(SaveKeys.Coins));
            Assert.Equal("100", Main.instance!.coins!.text);
            Assert.Equal("100 GOLD", DiscalimerManager.instance!.AcknowledgementLabel);
            // Day 1 is stored under index 0, and the claim moves LastTaken on to 2, the day the
            // next date will offer.
            Assert.Equal(1, Int(SaveKeys.Day(0)));
            Assert.Equal(2, Int(SaveKeys.LastTaken));
            Assert.Equal(1, Int(SaveKeys.DayRewardTaken));
            // Before the claim Back was hidden. This reads the button's own active flag, not
            // whether it is visible on screen.
            Assert.True(h.Get(CalendarBack).activeSelf);

            // 15:00 on the same date: hours alone open nothing, and the gold stays at one payment.
            h = h.Relaunch(Start.AddHours(5)).LaunchRewardMenu();
            Assert.False(h.IsShown(Calendar));
            Assert.Equal(100, Int(SaveKeys.Coins));
        }
        finally { h.Dispose(); }
    }

    // claim at → relaunch at (zone after) → a new day offered?
    public static TheoryData<DateTime, string?, DateTime, bool> DateCases => new()
    {
        { new(2026, 12, 22, 23, 59, 0), null, new(2026, 12, 23, 0, 1, 0), true },
        { new(2026, 12, 31, 18, 0, 0), null, new(2027, 1, 1, 9, 0, 0), true },
        { new(2028, 2, 28, 12, 0, 0), null, new(2028, 2, 29, 8, 0, 0), true },
        { new(2028, 2, 29, 12, 0, 0), null, new(2028, 3, 1, 8, 0, 0), true },
        { new(2027, 1, 31, 12, 0, 0), null, new(2027, 2, 1, 8, 0, 0), true },
        { new(2026, 12, 22, 12, 0, 0), null, new(2026, 12, 22, 23, 59, 0), false },
        // West after a claim early in the day: the clock reads the day before; nothing.
        { new(2026, 12, 23, 0, 30, 0), "Atlantic/Azores", new(2026, 12, 22, 22, 0, 0), false },
        // East past midnight: the clock reads the next date; a new day.
        { new(2026, 12, 22, 23, 0, 0), "Asia/Dubai", new(2026, 12, 23, 3, 0, 0), true },
    };

    /// <summary>
    /// The date decides, not the time elapsed: 23:59 to 00:01 is two minutes yet offers day 2,
    /// while 12:00 to 23:59 on one date is almost twelve hours and offers nothing. The other rows
    /// cross the ends of months and years, a leap day, and a change of time zone in either
    /// direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(DateCases))]
    public void A_new_day_begins_only_on_a_later_local_date(DateTime claimAt, string? zoneAfter, DateTime relaunchAt, bool offered)
    {
        var h = At(claimAt).LaunchRewardMenu();
        try
        {
            h.ClaimDay(1);
            var zone = zoneAfter is null ? null : TimeZoneInfo.FindSystemTimeZoneById(zoneAfter);
            h = h.Relaunch(relaunchAt, zone).LaunchRewardMenu();
            Assert.Equal(offered, h.IsShown(Calendar));
            // Day 2 is looked at only when an offer is expected, since the other rows leave the
            // calendar closed.
            if (offered) Assert.Equal(DailyRewardReward.FreeLabel, h.DayState(2));
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void A_zone_moved_east_past_midnight_offers_the_new_date_once()
    {
        var h = At(new DateTime(2026, 12, 22, 23, 0, 0)).LaunchRewardMenu();
        try
        {
            h.ClaimDay(1);
            var dubai = TimeZoneInfo.FindSystemTimeZoneById("Asia/Dubai");
            // Four hours later by the new clock, but the 23rd instead of the 22nd, so day 2 is
            // offered.
            h = h.Relaunch(new DateTime(2026, 12, 23, 3, 0, 0), dubai).LaunchRewardMenu();
            h.ClaimDay(2);
            // One hour on, still the 23rd, whose claim is already used.
            h = h.Relaunch(new DateTime(2026, 12, 23, 4, 0, 0)).LaunchRewardMenu();
            Assert.False(h.IsShown(Calendar));
            // 100 gold from day 1 and 10 gems from day 2, each paid once.
            Assert.Equal((100, 10), (Int(SaveKeys.Coins), Int(SaveKeys.Daimonds)));
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void A_clock_set_back_and_forth_gives_no_free_claim_and_keeps_the_stored_date()
    {
        var h = At(Start).LaunchRewardMenu();
        try
        {
            h.ClaimDay(1);
            // Kept to prove that a start on an earlier date does not rewrite it. If the 21st were
            // stored on the way back, returning to the 22nd would look like a later date and give
            // a second claim.
            var stored = SaveStore.GetString(SaveKeys.PlayDateReward);

            h = h.Relaunch(Start.AddDays(-1)).LaunchRewardMenu();
            Assert.False(h.IsShown(Calendar));
            Assert.Equal(stored, SaveStore.GetString(SaveKeys.PlayDateReward));

            h = h.Relaunch(Start.AddHours(2)).LaunchRewardMenu();
            Assert.False(h.IsShown(Calendar));

            // The 23rd is the first date after the stored 22nd, so the offer comes back, and it is
            // day 2.
            h = h.Relaunch(Start.AddDays(1)).LaunchRewardMenu();
            Assert.True(Offered(h));
            Assert.Equal(DailyRewardReward.FreeLabel, h.DayState(2));
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void Back_the_next_date_before_any_level_day_2_claims_and_back_shows()
    {
        var h = At(Start).LaunchRewardMenu();
        try
        {
            h.ClaimDay(1);
            h = h.Relaunch(Start.AddDays(1)).LaunchRewardMenu();
            // Tutorial is still 0, so the Back button asserted next does not depend on a finished
            // first run; a claimed day 1 is enough.
            Assert.Equal(0, SaveStore.GetInt(SaveKeys.Tutorial));
            Assert.True(h.IsShown(CalendarBack));
            Assert.True(h.DayPressable(2));
            Assert.False(h.IsShown(Day(2) + "/Cover"));

            h.Click(Day(2));
            Assert.Equal(10, Int(SaveKeys.Daimonds));
            Assert.Equal(1, Int(SaveKeys.Day(1)));
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void A_claimed_day_shows_claimed_at_every_start_and_grants_nothing_again()
    {
        var h = At(Start).LaunchRewardMenu();
        try
        {
            h.ClaimDay(1);
            h = h.Relaunch(Start.AddDays(1)).LaunchRewardMenu();
            Assert.Equal(DailyRewardReward.ClaimedLabel, h.DayState(1));
            Assert.False(h.DayPressable(1));
            // Even a press that reaches the day's operation grants nothing.
            CalendarComponent.giveSecondDayreward(1);
            CalendarComponent.GiveReward(1, true);
            // A second grant of day 1 would make this 200.
            Assert.Equal(100, Int(SaveKeys.Coins));
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void With_every_later_day_claimed_by_video_the_cycle_restarts_instead_of_offering_a_claimed_day()
    {
        using var h = At(Start);
        TutorialDone();
        // The stamp takes the clock's present date, so it must come before the clock moves on; in
        // the other order the last claim would be today and nothing would be offered.
        RewardClock.StampDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay);
        h.Wall.Add(TimeSpan.FromDays(1));
        for (var i = 0; i < 7; i++) SaveStore.SetInt(SaveKeys.Day(i), 1);
        SaveStore.SetInt(SaveKeys.Day(2), 1);
        // Points at a day already claimed, with no unclaimed day after it, which forces the
        // restart at day 1.
        SaveStore.SetInt(SaveKeys.LastTaken, 5);
        h.LaunchRewardMenu();

        Assert.True(h.IsShown(Calendar));
        Assert.Equal(1, Int(SaveKeys.LastTaken));
        Assert.Equal(DailyRewardReward.FreeLabel, h.DayState(1));
        // The vehicle days stay claimed across the restart.
        Assert.Equal(DailyRewardReward.ClaimedLabel, h.DayState(3));
        // The restart cleared day 1's claimed flag, so pressing it pays again.
        h.Click(Day(1));
        Assert.Equal(100, Int(SaveKeys.Coins));
    }

    // day offered → gold, gems, vehicles and what stays claimed after
    /// <summary>The calendar opened a day after the last claim, with every day before <paramref name="day"/> claimed.</summary>
    private static void OpenOnDay(GameHarness h, int day)
    {
        TutorialDone();
        RewardClock.StampDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay);
        h.Wall.Add(TimeSpan.FromDays(1));
        // For day 4 this marks indexes 0 to 2, which are days 1 to 3, and leaves day 4 itself
        // free.
        for (var i = 0; i < day - 1; i++) SaveStore.SetInt(SaveKeys.Day(i), 1);
        SaveStore.SetInt(SaveKeys.LastTaken, day);
        h.LaunchRewardMenu();
    }

    /// <summary>
    /// The amounts are balances after the claim, not the sums in the notice: day 6 ends with 1020
    /// gems while its last notice speaks of 20.
    /// </summary>
    [Theory]
    [InlineData(4, 100, 10, "100 GOLD AND 10 GEMS")]
    [InlineData(6, 500, 1020, "500 GOLD AND 20 GEMS")]
    [InlineData(7, 0, 20, "20 GEMS")]
    public void A_day_grants_its_gold_and_gems(int day, int gold, int gems, string lastNotice)
    {
        using var h = At(Start);
        OpenOnDay(h, day);

        h.Click(Day(day));
        Assert.Equal(gold, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(gems, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), Main.instance!.daimonds!.text);
        Assert.Equal(lastNotice, DiscalimerManager.instance!.AcknowledgementLabel);
        if (day == 7)
        {
            // A free day 7 restarts the cycle; the vehicle days (3 and 5) stay claimed.
            Assert.Equal(1, Int(SaveKeys.LastTaken));
            // Indexes 2 and 4 are days 3 and 5. The other five are cleared, the flag of the day 7
            // just claimed among them.
            Assert.Equal([0, 0, 1, 0, 1, 0, 0], Enumerable.Range(0, 7).Select(i => Int(SaveKeys.Day(i))));
        }
        else Assert.Equal(day + 1, Int(SaveKeys.LastTaken));
    }

    /// <summary>
    /// The card's promise is compared with the measured change in the save, so a text and a payment
    /// that drift apart fail here.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_day_s_card_names_just_what_its_claim_grants(int day)
    {
        using var h = At(Start);
        OpenOnDay(h, day);
        var card = h.Get(Day(day) + "/Content/Gives").GetComponent<Text>()!.text;
        // Counts from vehicle 1 upwards, leaving index 0 out.
        int Owned() => Enumerable.Range(1, Main.VehicleCount - 1).Count(i => SaveStore.GetInt(SaveKeys.Player(i)) == 1);
        int Gold() => SaveStore.GetInt(SaveKeys.Coins);
        int Gems() => SaveStore.GetInt(SaveKeys.Daimonds);
        // Read before the press, so that what follows measures the claim alone.
        var (gold, gems, vehicles) = (Gold(), Gems(), Owned());

        h.Click(Day(day));
        var granted = new List<string>();
        if (Gold() - gold is var g and > 0) granted.Add(g.ToString(System.Globalization.CultureInfo.InvariantCulture) + " GOLD");
        if (Gems() - gems is var d and > 0) granted.Add(d.ToString(System.Globalization.CultureInfo.InvariantCulture) + " GEMS");
        if (Owned() > vehicles) granted.Add("NEW TARVO");
        Assert.NotEmpty(granted);
        // Both sides are sorted because only the parts matter: "100 GOLD + 10 GEMS" splits into
        // two entries that may come in either order.
        Assert.Equal(granted.Order(), card.Split(" + ").Order());
    }

    public enum VideoEnd { Offline, NoVideo, ClosedEarly, Watched }

    [Theory]
    [InlineData(VideoEnd.Offline)]
    [InlineData(VideoEnd.NoVideo)]
    [InlineData(VideoEnd.ClosedEarly)]
    [InlineData(VideoEnd.Watched)]
    public void A_day_claimed_by_video_is_granted_only_when_watched_and_once(VideoEnd end)
    {
        using var h = At(Start);
        TutorialDone();
        if (end == VideoEnd.NoVideo)
        {
            // Both rewarded formats must fail, or the other could still supply a video.
            h.Ads.Fill[AdFormat.Rewarded] = ScriptedFill.Fail;
            h.Ads.Fill[AdFormat.RewardedInterstitial] = ScriptedFill.Fail;
        }
        h.LaunchRewardMenu();
        h.ClaimDay(1);
        // Day 1 claimed; the calendar opens again on a later date, day 3 shows its video marker.
        h.Wall.Add(TimeSpan.FromDays(1));
        h.Launch(SceneManager.IndexOf(Scenes.MenuScene.Name));
        h.Advance(1);
        Assert.True(h.IsShown(Day(3) + "/Content/VideoMarker"));
        // Switched only now, so that even the offline case has claimed day 1 and shown day 3's
        // marker.
        h.Online = end != VideoEnd.Offline;

        h.Click(Day(3));
        h.Advance(0.1);
        // A second press within the cool-down asks for nothing more.
        Assert.False(h.DayPressable(3));
        // Counted after the press, so the later comparison catches any further video shown.
        var shows = h.Ads.ShowCount;
        if (end == VideoEnd.Offline) Assert.True(h.IsShown("Canvas/AdsNotAvailablee"));
        if (end == VideoEnd.ClosedEarly) h.Ads.CloseEarly();
        if (end == VideoEnd.Watched) h.Ads.FinishShowing();
        h.Advance(1);

        var granted = end == VideoEnd.Watched;
        Assert.Equal(granted ? 1 : 0, SaveStore.GetInt(SaveKeys.Player(1)));
        Assert.Equal(granted ? 1 : 0, SaveStore.GetInt(SaveKeys.Day(2)));
        Assert.Equal(shows, h.Ads.ShowCount);
        // The day's free claim is still the offered day 2, untouched by the video.
        Assert.Equal(2, Int(SaveKeys.LastTaken));
        // Leaves time for a late or repeated grant to show itself.
        h.Advance(5);
        Assert.Equal(granted ? 1 : 0, SaveStore.GetInt(SaveKeys.Day(2)));
    }

    [Fact]
    public void An_unreadable_date_is_logged_and_offers_nothing()
    {
        using var h = At(Start);
        TutorialDone();
        // Written before the menu opens. The text must survive unchanged, and the log must name
        // both the key and the value.
        SaveStore.SetString(SaveKeys.PlayDateReward, "not a date");
        h.LaunchRewardMenu();
        Assert.False(h.IsShown(Calendar));
        Assert.Contains(Debug.Lines, l => l.Contains("PlayDateReward") && l.Contains("not a date"));
        Assert.Equal("not a date", SaveStore.GetString(SaveKeys.PlayDateReward));
    }

    [Fact]
    public void A_game_left_open_past_midnight_offers_the_new_date_at_the_next_menu_visit()
    {
        using var h = At(new DateTime(2026, 12, 22, 23, 50, 0));
        TutorialDone();
        h.LaunchRewardMenu();
        h.ClaimDay(1);
        // 23:50 plus 20 minutes is 00:10 on the 23rd. The scene is loaded again without a
        // relaunch, so the date has to be checked at each menu visit, not only when the game
        // starts.
        h.Wall.Add(TimeSpan.FromMinutes(20));
        h.Launch(SceneManager.IndexOf(Scenes.MenuScene.Name));
        h.Advance(1);
        Assert.True(h.IsShown(Calendar));
        Assert.Equal(DailyRewardReward.FreeLabel, h.DayState(2));
    }
}
