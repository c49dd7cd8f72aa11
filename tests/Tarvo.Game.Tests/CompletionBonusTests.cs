/*
 * Plays the end of a level on the UI fixture and checks what is paid into the saved balances of
 * coins and gems. Win carries a run from the start to the completion panel, where Continue has
 * been pressed, and the tests then press the panel's buttons. Watch earns a reward through a
 * button, while StrayVideo sends one past the buttons, to show that a payout cannot be had twice
 * or without an offer. Balances are read from the save store and compared with the amounts on the
 * panel. The harness is shared by the helpers and disposed after the test.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelUiTestKit;

namespace Tarvo.Game.Tests;

/// <summary>The double, the bonus run's payout and claim, and the video that arrives too late, on the level UI fixture.</summary>
public sealed class CompletionBonusTests : IDisposable
{
    private const string Continue = Root + "/BeforeLevelComplete/Card/Continue";
    private const string Done = Root + "/LevelCompletePanel";
    private const string Normal = Done + "/Normal";
    private const string Perfect = Done + "/BonusPerfect";
    private const string Missed = Done + "/BonusMissed";
    private const string Ack = Root + "/Notices/greetingPanleGemsAndGold";

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Read from the save store at each use, so a comparison sees the balance as it is at that
    /// moment.
    /// </summary>
    private static int Coins => SaveStore.GetInt(SaveKeys.Coins);
    private static int Gems => SaveStore.GetInt(SaveKeys.Daimonds);

    private string TextOf(string path) => h.Get(path).GetComponent<Text>()!.text;

    /// <summary>The completion interstitial, or any full-screen ad still up, is closed as a player would.</summary>
    private void CloseAd()
    {
        // Does nothing to the ads when none is up, so it can be called whether or not an
        // interstitial came. The step lets the game react to the closing.
        if (h.Ads.Showing is not null) h.Ads.CloseEarly();
        h.Step();
    }

    /// <summary>Reaches the goal, waits for the pre-completion panel, closes its interstitial and presses Continue.</summary>
    private void Win(int level, string mode = SaveKeys.OffroadMode, Action? beforeContinue = null)
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(level, mode);
        h.Advance(1);
        // A bonus run opens with a notice, which is dismissed before the level is completed.
        if (mode == SaveKeys.BonusLevel) h.Click(Root + "/BonusDisclaimer/Card/Ok");
        Gm.CompleteLevel();
        h.Advance(3.2);
        CloseAd();
        // Runs once the pre-completion panel is up but before Continue, so pickup counts set here
        // are the ones that the bonus run pays for.
        beforeContinue?.Invoke();
        h.Click(Continue);
        h.Advance(0.6);
    }

    /// <summary>A video for this purpose straight from the ad manager, watched to the end: a second grant the game did not ask for.</summary>
    private void StrayVideo(REWARDVIDEOWATHCFOR purpose)
    {
        var ads = Ads_Manager.Instance!;
        // The purpose is set before the video starts, because the reward is granted according to
        // it when the video ends.
        ads.rewardVideoFor = purpose;
        ads.ShowRewardedVideoAd();
        h.Ads.FinishShowing();
        h.Advance(0.3);
    }

    /// <summary>
    /// The way a player earns a reward: press the button, see the video to its end, and give the
    /// game 0.3 s to hand out the reward. The button has to bring up a video at once, so this is of
    /// no use offline.
    /// </summary>
    private void Watch(string button)
    {
        h.Click(button);
        h.Ads.FinishShowing();
        h.Advance(0.3);
    }

    [Fact]
    public void The_double_button_pays_the_completion_once_more_shows_it_and_acknowledges_it()
    {
        Win(7);
        Assert.Equal((500, 10), (Coins, Gems));
        Assert.Equal(("500", "10"), (TextOf(Normal + "/RewardRow/Coins"), TextOf(Normal + "/RewardRow/Gems")));

        h.Click(Normal + "/Double");
        Assert.Equal(REWARDVIDEOWATHCFOR.doubleReward, Ads_Manager.Instance!.rewardVideoFor);
        h.Ads.FinishShowing();
        h.Advance(0.3);

        Assert.Equal((1000, 20), (Coins, Gems));
        Assert.Equal(("1000", "20"), (TextOf(Normal + "/RewardRow/Coins"), TextOf(Normal + "/RewardRow/Gems")));
        Assert.False(h.IsShown(Normal + "/Double"));
        Assert.True(h.IsShown(Ack));
        Assert.Equal("YOUR REWARD DOUBLED", DiscalimerManager.instance!.AcknowledgementLabel);

        // Once per completion: another video pays nothing more.
        StrayVideo(REWARDVIDEOWATHCFOR.doubleReward);
        Assert.Equal((1000, 20), (Coins, Gems));

        // Next after a doubled reward comes without an interstitial.
        h.Advance(3);
        // Counted after the double's video, so only an ad brought up by Next could change the
        // number.
        var shown = h.Ads.ShowCount;
        h.Click(Done + "/Buttons/Next");
        h.Advance(0.5);
        Assert.Equal(shown, h.Ads.ShowCount);
    }

    [Theory]
    // a video closed early, or one that ends after Next has taken the panel away, pays nothing
    [InlineData(true)]
    [InlineData(false)]
    public void A_double_video_that_is_not_earned_or_comes_after_the_panel_has_gone_pays_nothing(bool closedEarly)
    {
        Win(7);
        h.Click(Normal + "/Double");
        // Hiding the panel while the video runs stands in for Next having taken it away. The video
        // is then watched in full, so the missing payout is due to the panel and not to the ad.
        if (!closedEarly) h.Get(Done).SetActive(false);
        if (closedEarly) h.Ads.CloseEarly(); else h.Ads.FinishShowing();
        h.Advance(0.3);
        Assert.Equal((500, 10), (Coins, Gems));
        Assert.False(h.IsShown(Ack));
    }

    [Fact]
    public void A_replay_pays_nothing_shows_nothing_and_offers_no_double()
    {
        // Marks level 1 of the first mode as already played, which turns the following win into a
        // replay.
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, 1);
        Win(1);
        Assert.Equal(("0", "0"), (TextOf(Normal + "/RewardRow/Coins"), TextOf(Normal + "/RewardRow/Gems")));
        Assert.Equal("0", TextOf(Root + "/BeforeLevelComplete/Card/Rewards/RewardRow/Coins"));
        Assert.False(h.IsShown(Normal + "/Double"));

        // The missing button alone would not prove much, so a double video is also sent directly
        // and must still pay nothing.
        StrayVideo(REWARDVIDEOWATHCFOR.doubleReward);
        Assert.Equal((0, 0), (Coins, Gems));
    }

    /// <summary>
    /// With 10 of both, each coin pays 100 and each gem 10. In the missed rows the rates are 50 and
    /// 5: 7 coins and 10 gems give 350 and 50. The double adds the paid amount again, making 700
    /// and 100, and the claim adds a fixed 500 and 50, making 1200 and 150.
    /// </summary>
    [Theory]
    // coins and gems picked up; the view; paid; after two double videos; after two claim videos
    [InlineData(10, 10, Perfect, 1000, 100, 2000, 200, 2000, 200)]
    [InlineData(7, 10, Missed, 350, 50, 700, 100, 1200, 150)]
    [InlineData(0, 3, Missed, 0, 15, 0, 30, 500, 80)]
    public void The_bonus_run_pays_once_on_Continue_and_its_double_and_claim_each_pay_once(
        int gold, int gems, string view, int paidGold, int paidGems, int doubledGold, int doubledGems, int claimedGold, int claimedGems)
    {
        Win(0, SaveKeys.BonusLevel, () =>
        {
            Gui.noOfGoldCollected = gold;
            Gui.noOfGemsCollected = gems;
        });
        Assert.True(h.IsShown(view));
        Assert.False(h.IsShown(Normal));
        Assert.Equal((paidGold, paidGems), (Coins, Gems));
        Assert.Equal((paidGold.ToString(), paidGems.ToString()), (TextOf(view + "/RewardRow/Coins"), TextOf(view + "/RewardRow/Gems")));
        Assert.Equal(view == Missed, h.IsShown(Missed + "/Claim"));

        Watch(view + "/Double");
        StrayVideo(REWARDVIDEOWATHCFOR.doubleReward);
        Assert.Equal((doubledGold, doubledGems), (Coins, Gems));
        Assert.Equal(doubledGold.ToString(), TextOf(view + "/RewardRow/Coins"));

        if (view == Missed)
        {
            h.Click(Ack + "/Close");
            Watch(Missed + "/Claim");
            Assert.False(h.IsShown(Missed + "/Claim"));
        }
        // For the missed view this is a second claim video. For the perfect view it is the first,
        // but no claim was offered, so neither may change the balances.
        StrayVideo(REWARDVIDEOWATHCFOR.getBonusLevelReward);
        Assert.Equal((claimedGold, claimedGems), (Coins, Gems));
    }

    [Fact]
    public void Play_again_restarts_the_bonus_level_after_its_video()
    {
        Win(0, SaveKeys.BonusLevel);
        // Kept to show that the level was really loaded anew: a restart brings another manager
        // object. The bonus key must still be "1", or the restart would not be a bonus run.
        var before = Gm;
        Watch(Missed + "/PlayAgain");
        h.Advance(1);
        Assert.NotSame(before, GameManager.instance);
        Assert.Equal("1", SaveStore.GetString(SaveKeys.BonusLevel));
    }

    [Fact]
    public void The_bonus_start_notice_goes_with_its_OK()
    {
        h.PlayLevelUi(0, SaveKeys.BonusLevel);
        h.Advance(1);
        Assert.True(h.IsShown(Root + "/BonusDisclaimer"));
        h.Click(Root + "/BonusDisclaimer/Card/Ok");
        Assert.False(h.IsShown(Root + "/BonusDisclaimer"));
    }

    [Fact]
    public void Without_network_the_double_shows_the_notice_for_a_second_and_asks_for_no_video()
    {
        Win(7);
        // Cut only after the win, so the level and its completion run online and the double button
        // is the first thing to meet the missing network.
        h.Online = false;
        h.Click(Normal + "/Double");
        Assert.True(h.IsShown(Root + "/NoNetPanel2"));
        Assert.Equal(REWARDVIDEOWATHCFOR.none, Ads_Manager.Instance!.rewardVideoFor);
        h.Advance(1.1);
        Assert.False(h.IsShown(Root + "/NoNetPanel2"));
    }

    [Fact]
    public void The_scene_event_that_once_doubled_the_gold_balance_leaves_it_alone()
    {
        h.PlayLevelUi(3);
        SaveStore.SetInt(SaveKeys.Coins, 1000);
        // The call must leave the balance at 1000, since the double is paid through the reward
        // video.
        Gm.doubleCoinss();
        Assert.Equal(1000, Coins);
    }

    [Theory]
    // quantity, add, balance before, balance after
    [InlineData(30, true, 10, 40)]
    [InlineData(30, false, 50, 20)]
    [InlineData(30, false, 10, 0)]
    public void The_level_reward_operations_never_take_a_balance_below_zero(int quantity, bool add, int before, int after)
    {
        // Taking 30 from 10 ends at 0 and not at -20, while taking 30 from 50 leaves 20.
        h.PlayLevelUi(3);
        SaveStore.SetInt(SaveKeys.Coins, before);
        SaveStore.SetInt(SaveKeys.Daimonds, before);
        Gui.RewardCoins(quantity, add);
        Gui.RewardGems(quantity, add, animate: true);
        Assert.Equal((after, after), (Coins, Gems));
        // The text names the quantity asked for, even when less was taken: "-30 GEMS" appears
        // although the balance fell by only 10.
        Assert.Equal((add ? "+" : "-") + quantity + " GEMS", Gui.rewardText!.text);
        Assert.True(Gui.rewardObject!.activeSelf);
        // Just over 2 s, after which the reward display has hidden itself.
        h.Advance(2.1);
        Assert.False(Gui.rewardObject.activeSelf);
    }
}
