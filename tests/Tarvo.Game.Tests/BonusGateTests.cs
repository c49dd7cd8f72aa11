/*
 * Checks when the menu's bonus card lets the bonus level be started, by running the menu in a
 * simulated game with a fake wall clock and fake ads. Tests needing an earlier play write its
 * saved start time and the day flag before launching, so that the menu comes up with that state.
 * The outcome is then read from three places that have to agree: the gate object, the countdown
 * text on the card and the save keys. The harness belongs to the test and is disposed at its end.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Rewards;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.RewardMenuKit;

namespace Tarvo.Game.Tests;

public class BonusGateTests
{
    private const string Card = "Canvas/mainPanel/BonusCard";
    private const string Play = Card + "/PlayBonus";
    private const string Video = Card + "/PlayAdsBtn";
    private const string Info = "Canvas/infoPanel";
    private static readonly DateTime Start = new(2026, 12, 22, 10, 0, 0);

    private static string Countdown(GameHarness h) => h.Get(Card + "/timeleftspinnerHour").GetComponent<Text>()!.text;

    /// <summary>The bonus level as last started <paramref name="ago"/> before now.</summary>
    private static void PlayedAgo(GameHarness h, TimeSpan ago)
    {
        // The day flag is set to 0 because that is what a real start leaves behind, as the first
        // test shows. A negative span puts the start in the future.
        PackedDate.Write(SaveKeys.PlayDateBonus, h.Wall.UtcNow - ago);
        SaveStore.SetInt(SaveKeys.DayBonus, 0);
    }

    [Fact]
    public void The_first_play_is_open_writes_the_start_and_shows_the_interstitial_before_the_load()
    {
        using var h = At(Start);
        h.LaunchOnMainPanel();
        Assert.Equal(BonusLevel.Open, Countdown(h));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.DayBonus));

        // Counted before the click, so ads shown while the menu came up do not matter.
        var shows = h.Ads.ShowCount;
        h.Click(Play);
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.DayBonus));
        Assert.True(PackedDate.TryReadUtc(SaveKeys.PlayDateBonus, out var at, out _));
        Assert.Equal(h.Wall.UtcNow, at, TimeSpan.FromSeconds(1));
        Assert.Equal(AdFormat.Interstitial, h.Ads.Showing?.Format);
        Assert.Equal(shows + 1, h.Ads.ShowCount);
        Assert.Equal("1", SaveStore.GetString(SaveKeys.BonusLevel));
    }

    // time since the last start → locked, the countdown's start
    [Theory]
    [InlineData(1, true, "01:59:5")]
    [InlineData(2.99, true, "00:00:")]
    [InlineData(3, false, "00:00:00")]
    [InlineData(27, false, "00:00:00")]
    [InlineData(-2.5, true, "02:59:59")]
    public void Back_in_the_menu_the_gate_is_locked_for_three_hours_after_a_start(double hoursAgo, bool locked, string countdown)
    {
        using var h = At(Start);
        // At 2.99 hours 0.01 hour remains, 36 seconds, hence "00:00:". At -2.5 hours the start
        // lies ahead of the clock, yet the countdown begins just under 3 hours and not at 5:30.
        // The prefixes leave out digits that run on during the launch.
        PlayedAgo(h, TimeSpan.FromHours(hoursAgo));
        h.LaunchOnMainPanel();
        Assert.Equal(locked, BonusLevel.instance!.locked);
        Assert.True(Countdown(h).StartsWith(countdown, StringComparison.Ordinal), Countdown(h));
        // The open rows stop here, since a click on Play would start the level instead of opening
        // the info panel.
        if (!locked) return;

        h.Click(Play);
        Assert.True(h.IsShown(Info));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.DayBonus));
        h.Click(Info + "/Card/Close");
        Assert.False(h.IsShown(Info));
    }

    [Fact]
    public void Two_hours_away_from_the_window_an_hour_after_a_play_open_the_gate()
    {
        using var h = At(Start);
        PlayedAgo(h, TimeSpan.FromHours(1));
        h.LaunchOnMainPanel();
        Assert.True(BonusLevel.instance!.locked);

        AppFocus.Leave();
        // Only the wall clock jumps: 1 hour before plus 2 hours away makes the full 3, while game
        // time moves half a second.
        h.Wall.Add(TimeSpan.FromHours(2));
        h.Advance(0.5);
        AppFocus.Return();
        h.Advance(0.5);
        Assert.False(BonusLevel.instance!.locked);
        Assert.Equal(BonusLevel.Open, Countdown(h));
    }

    [Fact]
    public void A_video_while_locked_opens_and_plays_it_without_an_interstitial()
    {
        using var h = At(Start);
        PlayedAgo(h, TimeSpan.FromHours(1));
        h.LaunchOnMainPanel();
        h.Click(Video);
        Assert.Equal(AdFormat.Rewarded, h.Ads.Showing?.Format);
        h.Ads.FinishShowing();
        // Taken after the rewarded video has ended, so that video is already counted and an equal
        // count later means no interstitial followed.
        var shows = h.Ads.ShowCount;
        h.Advance(0.5);

        Assert.True(PackedDate.TryReadUtc(SaveKeys.PlayDateBonus, out var at, out _));
        Assert.Equal(h.Wall.UtcNow, at, TimeSpan.FromSeconds(1));
        Assert.Equal("1", SaveStore.GetString(SaveKeys.BonusLevel));
        Assert.Equal(shows, h.Ads.ShowCount);
    }

    [Fact]
    public void Offline_the_video_control_shows_the_no_ads_notice_for_3_s()
    {
        using var h = At(Start);
        PlayedAgo(h, TimeSpan.FromHours(1));
        h.LaunchOnMainPanel(online: false);
        h.Click(Video);
        Assert.True(h.IsShown("Canvas/AdsNotAvailablee"));
        h.Advance(3.2);
        Assert.False(h.IsShown("Canvas/AdsNotAvailablee"));
        Assert.True(BonusLevel.instance!.locked);
    }

    [Fact]
    public void An_unreadable_start_leaves_the_gate_open()
    {
        using var h = At(Start);
        // With the day flag at 0, as after a play, an open gate here comes from the date that
        // cannot be parsed.
        SaveStore.SetString(SaveKeys.PlayDateBonus, "soon");
        SaveStore.SetInt(SaveKeys.DayBonus, 0);
        h.LaunchOnMainPanel();
        Assert.False(BonusLevel.instance!.locked);
        Assert.Equal(BonusLevel.Open, Countdown(h));
    }
}
