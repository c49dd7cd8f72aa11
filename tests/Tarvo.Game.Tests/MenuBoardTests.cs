/*
 * Checks the menu's gifts and milestones boards: who may claim, what is paid, and that nothing is
 * paid twice. Each test fixes the clock with At, writes any progress before the menu opens, then
 * presses buttons and advances the scripted ads. Results are read from SaveStore as well as from
 * the tiles, because claims must outlive the launch.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Rewards;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.RewardMenuKit;

namespace Tarvo.Game.Tests;

public class MenuBoardTests
{
    private const string Gifts = "Canvas/giftsPanel/Card/";
    private const string Milestones = "Canvas/milestonesPanel/Card/";
    /// <summary>
    /// A fixed start keeps the dates the same on every run and lets a relaunch be placed exactly
    /// one hour later.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 22, 10, 0, 0);

    private static string Item(int i) => Milestones + "Reward" + i;

    /// <summary>
    /// Reads the lock's own active flag rather than IsShown, so it works while the milestones panel
    /// is closed.
    /// </summary>
    private static bool Reached(GameHarness h, int i) => !h.Get(Item(i) + "/Lock").activeSelf;

    [Fact]
    public void A_free_gift_pays_once_even_after_a_relaunch()
    {
        // Not a using declaration, because h is reassigned by Relaunch; the finally block disposes
        // whichever harness is current.
        var h = At(Start).LaunchOnMainPanel();
        try
        {
            h.Click("Canvas/mainPanel/GiftsBtn");
            h.Click(Gifts + "Gift0");
            Assert.Equal((500, 50), (SaveStore.GetInt(SaveKeys.Coins), SaveStore.GetInt(SaveKeys.Daimonds)));
            Assert.False(h.Get(Gifts + "Gift0").GetComponent<Button>()!.interactable);

            h = h.Relaunch(Start.AddHours(1)).LaunchOnMainPanel();
            Assert.False(h.Get(Gifts + "Gift0").GetComponent<Button>()!.interactable);
            Assert.True(h.Get(Gifts + "Gift0/Claimed").activeSelf);
            // Calls the reward directly, past the disabled button, to prove that the claim itself
            // refuses a second payment.
            MenuRewards.instance!.GetFreeGift(0);
            Assert.Equal((500, 50), (SaveStore.GetInt(SaveKeys.Coins), SaveStore.GetInt(SaveKeys.Daimonds)));
        }
        finally { h.Dispose(); }
    }

    [Fact]
    public void A_video_gift_pays_15_gems_once_after_the_video_and_nothing_when_closed_early()
    {
        using var h = At(Start);
        h.LaunchOnMainPanel();
        h.Click("Canvas/mainPanel/GiftsBtn");
        h.Click(Gifts + "Gift1");
        // Closing early must pay nothing and leave the gift open, as the second click on it shows.
        h.Ads.CloseEarly();
        h.Advance(3.5);
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.Daimonds));

        h.Click(Gifts + "Gift1");
        h.Ads.FinishShowing();
        h.Advance(1);
        // Only the finished video pays, so the total is 15 and not 30 after two tries.
        Assert.Equal(15, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.AvailedReward(1)));
        Assert.False(h.Get(Gifts + "Gift1").GetComponent<Button>()!.interactable);
    }

    // progress key, progress → the milestones reached
    [Theory]
    [InlineData(SaveKeys.LevelPlayedMode1, 12, new[] { 0, 1 })]
    [InlineData(SaveKeys.LevelPlayedMode1, 20, new[] { 0, 1, 2, 3 })]
    [InlineData(SaveKeys.LevelPlayedTrickyMode, 4, new int[0])]
    [InlineData(SaveKeys.LevelPlayedTrickyMode, 10, new[] { 6, 7 })]
    // Bad progress stays within its own mode's slots.
    [InlineData(SaveKeys.LevelPlayedMode2, 25, new[] { 3, 4, 5 })]
    public void Progress_reaches_only_its_own_modes_milestones(string key, int progress, int[] reached)
    {
        using var h = At(Start);
        // Progress is saved before the launch so that the menu opens with it.
        SaveStore.SetInt(key, progress);
        h.LaunchOnMainPanel();
        // Collects the unlocked slots in ascending order and compares the whole list, so an extra
        // milestone fails as surely as a missing one. Tricky progress 4 gives an empty list, and
        // 10 gives slots 6 and 7.
        Assert.Equal(reached, Enumerable.Range(0, MenuLevelRewards.Count).Where(i => Reached(h, i)));
    }

    [Fact]
    public void A_reached_milestone_is_free_once_and_a_second_press_says_it_is_claimed()
    {
        using var h = At(Start);
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, 12);
        h.LaunchOnMainPanel();
        h.Click("Canvas/mainPanel/MilestonesBtn");
        h.Click(Item(1) + "/Claim");
        // Milestone 1 pays by setting the Player(2) key to 1, not with coins.
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.Player(2)));
        Assert.Equal("NEW TARVO", DiscalimerManager.instance!.AcknowledgementLabel);
        Assert.True(h.IsShown(Item(1) + "/Claimed"));
        Assert.False(h.IsShown(Item(1) + "/Claim"));

        // The Claim button is hidden by now, so the second press is made by calling the method.
        MenuLevelRewards.instance!.GetReward(1);
        Assert.Equal(MenuLevelRewards.AlreadyClaimed, DiscalimerManager.instance!.AcknowledgementLabel);
    }

    public enum VideoEnd { NoVideo, ClosedEarly, Watched }

    [Theory]
    [InlineData(VideoEnd.NoVideo)]
    [InlineData(VideoEnd.ClosedEarly)]
    [InlineData(VideoEnd.Watched)]
    public void A_milestone_ahead_is_granted_once_after_its_confirmed_video(VideoEnd end)
    {
        using var h = At(Start);
        if (end == VideoEnd.NoVideo)
        {
            // Both rewarded formats must fail, or one could fill in for the other and still supply
            // a video.
            h.Ads.Fill[AdFormat.Rewarded] = ScriptedFill.Fail;
            h.Ads.Fill[AdFormat.RewardedInterstitial] = ScriptedFill.Fail;
        }
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, 12);
        h.LaunchOnMainPanel();
        h.Click("Canvas/mainPanel/MilestonesBtn");
        // At progress 12 only slots 0 and 1 are reached, so slot 2 is still ahead and asks for a
        // video first.
        h.Click(Item(2) + "/Claim");
        Assert.True(h.IsShown("Canvas/Notices/VideoConfirmationPanel"));
        h.Click("Canvas/Notices/VideoConfirmationPanel/Card/Watch");
        if (end == VideoEnd.ClosedEarly) h.Ads.CloseEarly();
        if (end == VideoEnd.Watched) h.Ads.FinishShowing();
        h.Advance(1);

        var granted = end == VideoEnd.Watched;
        Assert.Equal(granted ? 700 : 0, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(granted ? 1 : 0, SaveStore.GetInt(SaveKeys.MenuLevelReward(2)));
        // Waits again to catch a late or repeated payment: a watched video must stay at 700, and
        // the other endings at 0.
        h.Advance(5);
        Assert.Equal(granted ? 700 : 0, SaveStore.GetInt(SaveKeys.Coins));
    }
}
