/*
 * Plays the reward offers of a level through a headless game and checks what reaches the save, the
 * screen and the ad service. Most tests load the managers, play a level, then press an offer
 * button or call the GamePlayRewards instance directly, end the ad and advance the clock. Balances
 * and cosmetic choices are read back from SaveStore, while the acknowledgement text comes from
 * DiscalimerManager. Timings matter throughout: acknowledgements and notices close after about
 * three seconds, so the waits are chosen to fall just before or just after that moment.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelUiTestKit;

namespace Tarvo.Game.Tests;

/// <summary>The level's reward offers as the player meets them: level-up offers, the pause bundle, the acknowledgement and its close.</summary>
public sealed class GamePlayRewardsTests : IDisposable
{
    private const string Continue = Root + "/BeforeLevelComplete/Card/Continue";
    private const string Done = Root + "/LevelCompletePanel";
    private const string LevelUp = Done + "/LevelUp";
    private const string Ack = Root + "/Notices/greetingPanleGemsAndGold";
    private const string NoInternet = Root + "/NoInternetPanel";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts with
    /// its own harness, and Dispose tears it down before the next one.
    /// </summary>
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private static int Coins => SaveStore.GetInt(SaveKeys.Coins);
    private static int Gems => SaveStore.GetInt(SaveKeys.Daimonds);
    /// <summary>
    /// Only usable once a gameplay scene is loaded; before that it throws rather than letting a
    /// test go on with null.
    /// </summary>
    private static GamePlayRewards Offers => GamePlayRewards.instance ?? throw new InvalidOperationException("no offers");

    /// <summary>
    /// Works whether or not an ad is on screen, so callers need not know if the flow showed one.
    /// The step afterwards runs in both cases and lets the game react to the close.
    /// </summary>
    private void CloseAd()
    {
        if (h.Ads.Showing is not null) h.Ads.CloseEarly();
        h.Step();
    }

    /// <summary>An even off-road level won for the first time: Continue opens its level-up offers.</summary>
    private void WinLevelUp(int level)
    {
        // The managers must be loaded first, because the offers need the ad manager to request a
        // video. After the win, 3.2 seconds pass and any ad is closed before Continue is pressed.
        h.StartManagerLoaded();
        h.PlayLevelUi(level);
        h.Advance(1);
        Gm.CompleteLevel();
        h.Advance(3.2);
        CloseAd();
        h.Click(Continue);
        h.Advance(0.6);
        Assert.True(h.IsShown(LevelUp));
    }

    private string Label(string button) => h.Get(button + "/Text").GetComponent<Text>()!.text;

    [Theory]
    // level, offer (1-based), gold, gems, label on the panel
    [InlineData(2, 1, 0, 10, "10 GEMS")]
    [InlineData(2, 2, 200, 0, "200 GOLD")]
    [InlineData(18, 17, 0, 50, "50 GEMS")]
    [InlineData(18, 18, 1000, 0, "1000 GOLD")]
    public void A_level_up_offer_pays_its_amount_after_its_video_and_acknowledges_it(int level, int offer, int gold, int gems, string label)
    {
        WinLevelUp(level);
        // The two offers of a level carry the numbers level - 1 and level: level 2 has Offer1 and
        // Offer2, level 18 has Offer17 and Offer18.
        var button = LevelUp + "/Offer" + offer;
        Assert.Contains("WATCH AD", Label(button));
        Assert.Contains("+" + label, Label(button));
        // Read after the win, so anything the win itself paid is left out and only the offer's own
        // payment is measured.
        var before = (Coins, Gems);

        h.Click(button);
        h.Ads.FinishShowing();
        h.Advance(0.3);

        // For the row (2, 2, 200, 0), gold must rise by exactly 200 and gems must not move, while
        // the acknowledgement reads "200 GOLD".
        Assert.Equal((before.Coins + gold, before.Gems + gems), (Coins, Gems));
        Assert.Equal(label, DiscalimerManager.instance!.AcknowledgementLabel);
        // The offers give way to the normal content, and the watched video skips the interstitial.
        Assert.False(h.IsShown(LevelUp));
        Assert.True(h.IsShown(Done + "/Normal"));
        Assert.True(Gm.CompltedAdsShown);
        // Counted after the reward video has finished. If the count is the same 3.1 seconds later,
        // once the acknowledgement has closed, no interstitial followed the video.
        var shown = h.Ads.ShowCount;
        h.Advance(3.1);
        Assert.False(h.IsShown(Ack));
        Assert.Equal(shown, h.Ads.ShowCount);
        Assert.True(h.BannerShown(AdPosition.BottomRight, AdSize.MediumRectangle));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_gems_offer_pressed_twice_within_three_seconds_asks_once_even_with_the_game_time_stood_still(float timeScale)
    {
        WinLevelUp(4);
        var button = LevelUp + "/Offer3";
        h.Click(button);
        h.Ads.CloseEarly();
        h.Advance(0.5);
        Assert.Equal(10, Gems);
        // Changed only after the first press has been handled, so the scale affects just the
        // hold-off that is already running. The second press comes 0.5 seconds after the first and
        // must not request another ad.
        Time.timeScale = timeScale;

        var shows = h.Ads.ShowCount;
        h.Click(button);
        Assert.Equal(shows, h.Ads.ShowCount);
        Assert.Null(h.Ads.Showing);

        // The hold-off counts real time.
        h.Advance(2.6);
        // 0.5 + 2.6 = 3.1 seconds have passed since the first press. With a time scale of 0, a
        // hold-off measured in game time would still be running and the button would stay
        // disabled.
        Assert.True(h.Get(button).GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Each_offer_pressed_is_recorded_as_the_last_pressed()
    {
        WinLevelUp(4);
        // The components are fetched before any press so that clickedBtn can be compared by
        // reference with the very button that was clicked.
        var first = h.Get(LevelUp + "/Offer3").GetComponent<Button>()!;
        var second = h.Get(LevelUp + "/Offer4").GetComponent<Button>()!;
        h.Click(LevelUp + "/Offer3");
        h.Ads.CloseEarly();
        h.Step();
        Assert.Same(first, Offers.clickedBtn);

        // Waits out the three-second hold-off from the first press before the other offer is
        // pressed.
        h.Advance(3.1);
        h.Click(LevelUp + "/Offer4");
        h.Ads.CloseEarly();
        h.Step();
        Assert.Same(second, Offers.clickedBtn);
    }

    [Fact]
    public void The_pause_bundle_pays_250_gold_and_10_gems_and_closing_restores_the_pause_banners()
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(3);
        h.Advance(1);
        h.Click(Root + "/HUD/PauseBtn");
        h.Advance(0.3);
        // Pausing may bring up an ad, which has to be gone before the bundle is pressed.
        CloseAd();

        h.Click(Root + "/PausePanel/BundleOffer");
        h.Ads.FinishShowing();
        h.Advance(0.3);

        // The level has not been completed here, so the balances hold the bundle's payment alone
        // and can be compared as absolute amounts.
        Assert.Equal((250, 10), (Coins, Gems));
        Assert.Equal("250 GOLD AND 10 GEMS", DiscalimerManager.instance!.AcknowledgementLabel);
        // From the pause panel the completion content stays untouched.
        Assert.False(h.Get(Done + "/Normal").activeSelf);
        h.Click(Ack + "/Close");
        Assert.False(h.IsShown(Ack));
        Assert.True(h.BannerShown(AdPosition.BottomRight, AdSize.MediumRectangle));
        Assert.False(h.BannerShown(AdPosition.TopLeft));
    }

    [Fact]
    public void Two_acknowledgements_two_seconds_apart_close_three_seconds_after_the_second_and_restore_once()
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(3);
        h.Advance(1);
        Offers.RewardCoins(100);
        h.Advance(2);
        Offers.RewardGems(5);
        // Now at 4.5 seconds: past the first notice's close at 3, but before the second's at 5.
        // The panel still being shown proves that the second grant replaced the first timer.
        h.Advance(2.5);
        Assert.True(h.IsShown(Ack));
        Assert.Equal("5 GEMS", DiscalimerManager.instance!.AcknowledgementLabel);
        var shows = h.Ads.ShowCount;

        // Reaches 5.2 seconds, just past the second notice's close.
        h.Advance(0.7);
        Assert.False(h.IsShown(Ack));
        // The restore shows the level-complete interstitial this level has not had yet: once.
        Assert.Equal(shows + 1, h.Ads.ShowCount);
        CloseAd();
        // Long enough for a leftover timer to fire; a second restore would show up as another ad.
        h.Advance(4);
        Assert.Equal(shows + 1, h.Ads.ShowCount);
        Assert.Equal((100, 5), (Coins, Gems));
    }

    [Fact]
    public void Closing_the_acknowledgement_early_restores_at_once_and_not_again_later()
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(3);
        h.Advance(1);
        Offers.RewardCoins(100);
        h.Advance(1);
        var shows = h.Ads.ShowCount;

        h.Click(Ack + "/Close");
        Assert.False(h.IsShown(Ack));
        Assert.Equal(shows + 1, h.Ads.ShowCount);
        CloseAd();
        // Brings the total to 4 seconds since the grant, past the point where the automatic close
        // would have run, so a timer that survived the early close would be noticed.
        h.Advance(3);
        Assert.Equal(shows + 1, h.Ads.ShowCount);
    }

    [Fact]
    public void A_mission_day_pays_its_reward_with_its_notice()
    {
        // Must be saved before the level is played. The value 2 leads to the 200 gold checked
        // below.
        SaveStore.SetInt(SaveKeys.DayDM, 2);
        h.PlayLevelUi(1, SaveKeys.DailyMissionMode);
        h.Advance(1);
        Gm.CheckIfDailyMissionCompleted();
        h.Advance(3.2);
        Assert.Equal(200, Coins);
        Assert.True(h.IsShown(Ack));
        Assert.Equal("200 GOLD", DiscalimerManager.instance!.AcknowledgementLabel);

        // Other grants in a mission played unpaused are saved without the panel.
        h.Click(Ack + "/Close");
        // Called directly while the mission runs unpaused: the gems are saved, but unlike the
        // mission's own reward they bring up no panel.
        Offers.RewardGems(30);
        Assert.Equal(30, Gems);
        Assert.False(h.IsShown(Ack));
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("bundle")]
    [InlineData("flag")]
    public void Offline_the_offers_ask_for_nothing_show_the_notice_then_give_the_normal_content_back(string offer)
    {
        WinLevelUp(2);
        // The connection is cut only after the win, so the offers are reached normally and just
        // the request itself meets the offline state.
        h.Online = false;
        if (offer == "coins") h.Click(LevelUp + "/Offer2");
        else if (offer == "bundle") Offers.RewardGoldAndGemsOnVideo();
        else Offers.RewardFlagOnVideo(1);

        Assert.True(h.IsShown(NoInternet));
        // The purpose stays at none, which shows that the request was dropped before a video was
        // assigned to it.
        Assert.Equal(REWARDVIDEOWATHCFOR.none, Ads_Manager.Instance!.rewardVideoFor);
        h.Advance(3.1);
        Assert.False(h.IsShown(NoInternet));
        Assert.False(h.IsShown(LevelUp));
        Assert.True(h.IsShown(Done + "/Normal"));
    }

    [Fact]
    public void The_gems_offer_without_an_ad_manager_shows_the_notice()
    {
        // StartManagerLoaded is left out on purpose here, so no ad manager exists and the offer
        // has to fall back to the notice even though the harness was not set offline.
        h.PlayLevelUi(3);
        Offers.RewardGemsOnVideo(10);
        Assert.True(h.IsShown(NoInternet));
        h.Advance(3.1);
        Assert.False(h.IsShown(NoInternet));
    }

    [Theory]
    // offer, purpose, skips the level-complete interstitial, the driven vehicle's key it writes (none for the decal)
    [InlineData("decal", REWARDVIDEOWATHCFOR.unlockDecal, false, null)]
    [InlineData("rim", REWARDVIDEOWATHCFOR.unlockRim, false, "Player0SelectedRim")]
    [InlineData("flag", REWARDVIDEOWATHCFOR.unlockFlag, true, "Player0SelectedFlag")]
    [InlineData("mirror", REWARDVIDEOWATHCFOR.unlockMirror, false, "Player0SelectedMirror")]
    [InlineData("horn", REWARDVIDEOWATHCFOR.unlockHorn, false, "Player0SelectedHorn")]
    public void The_cosmetic_offers_play_a_video_and_give_the_driven_vehicle_their_option(string offer, REWARDVIDEOWATHCFOR purpose, bool skipsInterstitial,
        string? key)
    {
        WinLevelUp(2);
        // The win may already have set this flag. Clearing it makes the final check depend on the
        // cosmetic offer alone, and of these only the flag sets it again.
        Gm.CompltedAdsShown = false;
        Action<int> ask = offer switch
        {
            "decal" => Offers.RewardDecalOnVideo,
            "rim" => Offers.RewardRimOnVideo,
            "flag" => Offers.RewardFlagOnVideo,
            "mirror" => Offers.RewardMirrorOnVideo,
            _ => Offers.RewardHornVideo,
        };
        var before = (Coins, Gems);
        // Option 3 is held in inventoryIndex while the video plays and is written to the vehicle's
        // key once it finishes. The -1 default below tells a missing key from a stored option.
        ask(3);
        Assert.Equal(purpose, Ads_Manager.Instance!.rewardVideoFor);
        Assert.Equal(3, Offers.inventoryIndex);
        h.Ads.FinishShowing();
        h.Advance(0.3);
        Assert.Equal(before, (Coins, Gems));
        // The decal has nothing on the vehicles to change: it grants nothing.
        Assert.Equal(key is not null, h.IsShown(Ack));
        if (key is not null) Assert.Equal(3, SaveStore.GetInt(key, -1));
        Assert.Equal(offer == "flag" ? 1 : 0, SaveStore.GetInt(SaveKeys.FlagUnlocked));
        Assert.Equal(skipsInterstitial, Gm.CompltedAdsShown);
    }

    [Fact]
    public void Every_gameplay_scene_has_its_offers()
    {
        foreach (var scene in new[] { GameplayScene.OffroadIndex, GameplayScene.BonusIndex, GameplayScene.CityIndex, GameplayScene.TrickyIndex, GameplayScene.MissionIndex })
        {
            SceneManager.LoadImmediately(scene);
            h.Step();
            Assert.NotNull(GamePlayRewards.instance);
            // The scenes are loaded one after another in the same harness, so this also catches
            // offers still tied to the previous scene's manager.
            Assert.Same(Gm, Offers.levelManager);
            Assert.NotNull(Gm.MissionReward);
        }
    }
}
