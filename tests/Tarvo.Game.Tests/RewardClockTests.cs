/*
 * Tests the time rules behind the daily rewards: countdown text, the rest of a wait, and stamps
 * that record when something was taken. Apart from the plain formatting test, each one creates a
 * GameHarness, whose wall clock and zone it moves by hand between calls to RewardClock. The
 * harness must exist before the first stamp.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Rewards;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class RewardClockTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 82799.5 gives 22:59:59, where rounding would give
    /// 23:00:00. Negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59.9, "00:00:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(82799.5, "22:59:59")]
    [InlineData(-5, "00:00:00")]
    public void A_countdown_shows_whole_hours_minutes_and_seconds_0_to_59(double seconds, string shown) =>
        Assert.Equal(shown, RewardClock.Countdown(TimeSpan.FromSeconds(seconds)));

    // seconds since the start of a day's wait → what is left
    [Theory]
    [InlineData(0.2, 86399)]
    [InlineData(3601, 82799)]
    [InlineData(86400, 0)]
    [InlineData(90000, 0)]
    [InlineData(-7200, 86399)]
    public void What_is_left_of_a_wait_never_passes_the_wait_nor_goes_below_zero(double since, double left)
    {
        using var h = new GameHarness();
        var start = RewardClock.UtcNow;
        h.Wall.Add(TimeSpan.FromSeconds(since));
        Assert.Equal(left, Math.Floor(RewardClock.Remaining(start, RewardClock.Day).TotalSeconds));
    }

    [Fact]
    public void A_stamp_never_moves_a_stored_date_back()
    {
        using var h = new GameHarness();
        RewardClock.Stamp(SaveKeys.PlayDate);
        var first = SaveStore.GetString(SaveKeys.PlayDate);
        h.Wall.Add(TimeSpan.FromHours(-3));
        RewardClock.Stamp(SaveKeys.PlayDate);
        Assert.Equal(first, SaveStore.GetString(SaveKeys.PlayDate));
        // Three hours back and four forward leave the clock one hour past the first stamp, so this
        // stamp is newer and replaces it.
        h.Wall.Add(TimeSpan.FromHours(4));
        RewardClock.Stamp(SaveKeys.PlayDate);
        Assert.True(PackedDate.TryReadUtc(SaveKeys.PlayDate, out var now, out _));
        Assert.Equal(RewardClock.UtcNow, now);
    }

    [Fact]
    public void The_calendar_date_of_a_stamp_is_the_one_the_clock_read_then()
    {
        using var h = new GameHarness();
        h.Wall.Zone = TimeZoneInfo.Utc;
        // 23:00 UTC on the 22nd is 08:00 on the 23rd in Tokyo, so the instant alone would give
        // another date after the change of zone.
        h.Wall.Set(new DateTime(2026, 12, 22, 23, 0, 0));
        RewardClock.StampDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay);
        h.Wall.Zone = TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo");
        Assert.True(RewardClock.TryReadDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay, out var date, "test"));
        Assert.Equal(new DateOnly(2026, 12, 22), date);
        Assert.Equal(new DateOnly(2026, 12, 23), RewardClock.Today);

        // Without the date key, the instant gives the date in today's zone.
        SaveStore.SetInt(SaveKeys.PlayDateRewardDay, 0);
        Assert.True(RewardClock.TryReadDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay, out date, "test"));
        Assert.Equal(new DateOnly(2026, 12, 23), date);
    }
}
