/*
 * Plays the level-complete flow through the real UI and checks what it saves and shows.
 * WinTraining and WinOffroad start the managers, open a level's UI, complete it by a direct call,
 * close an ad if one came up and press Continue; each test then reads the save keys and panels
 * that result. Watch clicks a button and lets its video finish, which is how trophy and remove-ads
 * progress is earned. Save keys that describe earlier progress must be written before the win,
 * because completion and Continue act on them.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelUiTestKit;

namespace Tarvo.Game.Tests;

/// <summary>The training completion's licence and trophy, and the remove-ads offer of a few off-road levels.</summary>
public sealed class TrainingRewardTests : IDisposable
{
    private const string Continue = Root + "/BeforeLevelComplete/Card/Continue";
    private const string Done = Root + "/LevelCompletePanel";
    private const string Normal = Done + "/Normal";
    private const string Trophy = Normal + "/Trophy";
    private const string RemoveAds = Root + "/RemoveAdsPanel";

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private static int Key(string k) => SaveStore.GetInt(k);

    private void CloseAd()
    {
        // An ad may or may not be up at this point, so the close is conditional, while the step
        // runs either way to let the game react.
        if (h.Ads.Showing is not null) h.Ads.CloseEarly();
        h.Step();
    }

    /// <summary>A training level won: the menu's keys, the goal, the pre-completion panel, Continue.</summary>
    private void WinTraining(int level)
    {
        h.StartManagerLoaded();
        // The mode and level keys are saved before the level UI is opened, so that it comes up as
        // this training level.
        SaveStore.SetString(SaveKeys.TrainingMode, "1");
        SaveStore.SetInt(SaveKeys.TrainLevel, level);
        h.PlayLevelUi(3, mode: SaveKeys.TrainingMode);
        h.Advance(1);
        Gm.CompleteLevel();
        // The pre-completion panel takes about three seconds to come, and an ad may come with it;
        // the ad is closed before Continue is clicked.
        h.Advance(3.2);
        CloseAd();
        h.Click(Continue);
        h.Advance(0.6);
    }

    private void Watch(string button)
    {
        h.Click(button);
        // The video is played to its end, unlike in CloseAd, so the reward is granted.
        h.Ads.FinishShowing();
        h.Advance(0.3);
    }

    /// <summary>
    /// The rows fit a licence for each two levels, granted while fewer are claimed: level 4 makes
    /// two, so with one claimed the next is granted, while level 2 makes one, so with one claimed
    /// nothing is. Level 3 also makes just one.
    /// </summary>
    [Theory]
    // training level, licences claimed before, licence badge shown (-1 none), claimed after, selected after
    [InlineData(4, 1, 1, 2, 1)]
    [InlineData(2, 0, 0, 1, 0)]
    [InlineData(3, 1, -1, 1, 0)]
    [InlineData(2, 1, -1, 1, 0)]
    [InlineData(8, 3, 3, 4, 3)]
    public void Every_second_training_level_grants_the_next_licence_once(int level, int claimed, int badge, int claimedAfter, int selected)
    {
        SaveStore.SetInt(SaveKeys.LicenseClaimedReward, claimed);
        // Earlier licences are marked one by one as well as counted, so the saved state agrees
        // with itself.
        for (var r = 0; r < claimed; r++) SaveStore.SetInt(SaveKeys.ClaimedLicense(r), 1);
        WinTraining(level);

        Assert.Equal(claimedAfter, Key(SaveKeys.LicenseClaimedReward));
        Assert.Equal(selected, Key(SaveKeys.SelectedLicense));
        // Just the flag at the badge's index may be lit; a badge of -1 matches no index, so then
        // the loop demands that they are all dark.
        for (var r = 0; r < Gm.flags.Length; r++)
            Assert.Equal(r == badge, Gm.flags[r]!.activeInHierarchy);
        if (badge >= 0)
        {
            Assert.Equal(1, Key(SaveKeys.ClaimedLicense(badge)));
            // The badge counts from zero, while the licence keys and panel names run two ahead.
            // Badge 1 belongs to ClaimedLicense(1), License(3), the rank text at index 2 and the
            // panel object Licence3.
            Assert.Equal(1, Key(SaveKeys.License(badge + 2)));
            Assert.Equal(1, Key(SaveKeys.unlockingscene));
            Assert.Contains(Scenes.LevelUi.LicenceRanks[badge + 1], h.Get(Normal + "/Licence/Licence" + (badge + 2) + "/Rank").GetComponent<Text>()!.text);
        }
        else Assert.Equal(0, Key(SaveKeys.License(claimed + 2)));
        // Training pays no gold or gems and offers no double.
        Assert.Equal((0, 0), (Key(SaveKeys.Coins), Key(SaveKeys.Daimonds)));
        Assert.False(h.IsShown(Normal + "/Double"));
        Assert.True(h.IsShown(Trophy));
    }

    /// <summary>
    /// In the second row level 2 is replayed after five were done, so the count stays at 5 and the
    /// next level is 6, not 3. In the last row the next level stays at 8 instead of going to 9.
    /// </summary>
    [Theory]
    // level played, training levels done before, done after, next training level
    [InlineData(3, 2, 3, 4)]
    [InlineData(2, 5, 5, 6)]
    [InlineData(8, 7, 8, 8)]
    public void A_training_level_counts_once_and_points_at_the_next(int level, int doneBefore, int doneAfter, int next)
    {
        SaveStore.SetInt(SaveKeys.LevelPlayedMode3, doneBefore);
        WinTraining(level);
        Assert.Equal(doneAfter, Key(SaveKeys.LevelPlayedMode3));
        Assert.Equal(next, Key(SaveKeys.TrainLevel));
    }

    [Fact]
    public void The_trophy_takes_two_videos_then_starts_the_career_after_the_players_progress()
    {
        // Twelve levels are done but the loaded level says 5, so ending at 13 proves that the
        // career follows the progress and not the old loaded level.
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, 12);
        SaveStore.SetInt(SaveKeys.LevelLoaded, 5);
        WinTraining(3);
        Assert.Contains("2 VIDEOS LEFT", h.Get(Trophy + "/Text").GetComponent<Text>()!.text);

        Watch(Trophy);
        Assert.Contains("1 VIDEO LEFT", h.Get(Trophy + "/Text").GetComponent<Text>()!.text);
        Assert.Equal("1", SaveStore.GetString(SaveKeys.TrainingMode));
        // Kept for comparison: a different manager instance after the second video shows that a
        // new scene was started.
        var training = Gm;

        h.Advance(3.1);
        Watch(Trophy);
        h.Advance(1);
        Assert.NotSame(training, GameManager.instance);
        Assert.Equal(("1", "0"), (SaveStore.GetString(SaveKeys.OffroadMode), SaveStore.GetString(SaveKeys.TrainingMode)));
        Assert.Equal(12, Key(SaveKeys.LevelPlayedMode1));
        Assert.Equal(13, Key(SaveKeys.LevelLoaded));
        Assert.Equal(1, Key(SaveKeys.OffModeValueUnlock));

        // A stray trophy video in the career does nothing.
        var ads = Ads_Manager.Instance!;
        h.Advance(3);
        CloseAd();
        // The video's purpose is set by hand and the ad shown directly, with no click on the
        // trophy, to check that the reward itself is ignored outside training.
        ads.rewardVideoFor = REWARDVIDEOWATHCFOR.sessionads;
        ads.ShowRewardedVideoAd();
        h.Ads.FinishShowing();
        h.Advance(1);
        Assert.Equal(13, Key(SaveKeys.LevelLoaded));
        Assert.Equal("1", SaveStore.GetString(SaveKeys.OffroadMode));
    }

    [Fact]
    public void A_fresh_career_starts_at_its_first_level()
    {
        WinTraining(2);
        Watch(Trophy);
        h.Advance(3.1);
        Watch(Trophy);
        h.Advance(1);
        // With no off-road level done, the start is 0 + 1.
        Assert.Equal(1, Key(SaveKeys.LevelLoaded));
        Assert.Equal(0, Key(SaveKeys.LevelPlayedMode1));
    }

    [Fact]
    public void The_trophy_without_network_shows_the_notice_for_a_second()
    {
        WinTraining(1);
        // The network goes away after the win, so only the click on the trophy meets the offline
        // state.
        h.Online = false;
        h.Click(Trophy);
        Assert.True(h.IsShown(Root + "/NoNetPanel2"));
        // No purpose may stay pending, or a later video could be credited to the trophy.
        Assert.Equal(REWARDVIDEOWATHCFOR.none, Ads_Manager.Instance!.rewardVideoFor);
        h.Advance(1.1);
        Assert.False(h.IsShown(Root + "/NoNetPanel2"));
    }

    // ---- remove ads ----

    private void WinOffroad(int level)
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(level);
        h.Advance(1);
        Gm.CompleteLevel();
        h.Advance(3.2);
        CloseAd();
        h.Click(Continue);
        h.Advance(0.6);
    }

    /// <summary>
    /// The first three rows are levels with an offer; level 6 has none, and the last row is an
    /// offer level with ads already removed.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(10, 0, true)]
    [InlineData(20, 0, true)]
    [InlineData(6, 0, false)]
    [InlineData(5, 1, false)]
    public void Continue_offers_the_removal_of_ads_on_a_few_levels_while_ads_are_on(int level, int adsOff, bool offered)
    {
        SaveStore.SetInt(SaveKeys.ADSUNLOCK, adsOff);
        WinOffroad(level);
        Assert.Equal(offered, h.IsShown(RemoveAds));
        // Without an offer Continue leads straight to the completion, which takes the form of
        // either the normal or the level-up panel depending on the level, so either one counts.
        Assert.Equal(!offered, h.IsShown(Normal) || h.IsShown(Done + "/LevelUp"));
    }

    [Fact]
    public void Closing_the_offer_opens_the_completion_with_its_Next_button()
    {
        WinOffroad(5);
        h.Click(RemoveAds + "/Card/Close");
        h.Advance(0.6);
        Assert.False(h.IsShown(RemoveAds));
        Assert.True(h.IsShown(Normal));
        Assert.True(h.IsShown(Done + "/Buttons/Next"));
        Assert.False(h.IsShown(Root + "/BeforeLevelComplete"));
    }

    [Fact]
    public void The_last_video_of_the_offer_removes_every_banner_and_the_ads()
    {
        // Two short of the target of 5, so the card starts at 3/5: the first video below must
        // leave the offer open and the second must finish it.
        SaveStore.SetInt(SaveKeys.allAds, NoAdsOffer.removeadsadCounter - 2);
        WinOffroad(15);
        Assert.Equal("3/5", h.Get(RemoveAds + "/Card/Count").GetComponent<Text>()!.text);

        Watch(RemoveAds + "/Card/Watch");
        Assert.Equal("4/5", h.Get(RemoveAds + "/Card/Count").GetComponent<Text>()!.text);
        Assert.True(h.IsShown(RemoveAds));
        Assert.Equal(0, Key(SaveKeys.ADSUNLOCK));

        // The driving banner is up again, as after any panel.
        Ads_Manager.Instance!.ShowSmallBannerTLe();
        // A banner has to be visible beforehand, or the empty banner list at the end would prove
        // nothing.
        Assert.True(h.BannerShown(Tarvo.Platform.Ads.AdPosition.TopLeft));
        h.Advance(3.1);
        Watch(RemoveAds + "/Card/Watch");

        // The fifth video switches the ads off, takes down the banner and moves on to the
        // completion without a click on Close.
        Assert.Equal(1, Key(SaveKeys.ADSUNLOCK));
        Assert.Equal(5, Key(SaveKeys.allAds));
        Assert.Empty(h.Ads.VisibleBanners);
        Assert.False(h.IsShown(RemoveAds));
        Assert.True(h.IsShown(Normal));
        Assert.Equal("CONGRATULATIONS ALL ADS REMOVED!!", DiscalimerManager.instance!.AcknowledgementLabel);
    }

    // ---- keys ----

    private void Tap(KeyCode key)
    {
        // The key is down for one step and up for the next, so a following tap counts as a fresh
        // press.
        h.Input.KeysDown.Add(key);
        h.Step();
        h.Input.KeysDown.Remove(key);
        h.Step();
    }

    [Fact]
    public void Enter_asks_for_the_offers_video_and_Esc_closes_the_offer_into_the_completion()
    {
        WinOffroad(10);
        Tap(KeyCode.Return);
        // The purpose is checked while the video is still showing, which proves that Enter asked
        // for the offer's video before any reward arrives.
        Assert.Equal(REWARDVIDEOWATHCFOR.allAds, Ads_Manager.Instance!.rewardVideoFor);
        h.Ads.FinishShowing();
        h.Advance(0.3);
        Assert.Equal("1/5", h.Get(RemoveAds + "/Card/Count").GetComponent<Text>()!.text);

        Tap(KeyCode.Escape);
        h.Advance(0.6);
        Assert.False(h.IsShown(RemoveAds));
        // Level 10 completes with the level-up panel, where level 5 shows the normal one.
        Assert.True(h.IsShown(Done + "/LevelUp"));
    }

    [Fact]
    public void Enter_and_Esc_close_the_acknowledgement_and_the_bonus_notice()
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(0, SaveKeys.BonusLevel);
        h.Advance(1);
        Tap(KeyCode.Return);
        Assert.False(h.IsShown(Root + "/BonusDisclaimer"));

        // The reward is given by a direct call, which is enough to raise the notice that Esc must
        // close.
        Content.GamePlayRewards.instance!.RewardCoins(100);
        Assert.True(h.IsShown(Root + "/Notices/greetingPanleGemsAndGold"));
        Tap(KeyCode.Escape);
        Assert.False(h.IsShown(Root + "/Notices/greetingPanleGemsAndGold"));
    }
}
