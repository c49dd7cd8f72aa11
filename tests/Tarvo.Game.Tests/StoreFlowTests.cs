/*
 * Drives the menu's store with simulated clicks and scripted ads, then checks saved balances,
 * video counters, visible panels and banners. Each test owns a fresh GameHarness, seeds the save
 * before LaunchStoreMenu where it needs an earlier state, opens a tab, and watches videos through
 * WatchVia, which also waits until the button can be pressed again. Coins and Gems read the save,
 * while labels are read from the menu, so both sides are compared. Relaunch rebuilds the menu on
 * the same save, so a test that needs the menu afterwards takes the reference it returns. The
 * keyboard class at the end covers the same store through focus moves alone.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.StoreKit;

namespace Tarvo.Game.Tests;

public class StoreFlowTests
{
    private static readonly string GemsForGold = Item(StorePanel, "GemsForGold");
    private static readonly string GoldForGems = Item(StorePanel, "GoldForGems");

    /// <summary>
    /// Columns are a label, gold, gems, card, gold after, gems after, and the panel expected on
    /// refusal. The price is 1000 gold for 20 gems and the reverse, and each direction is tried at
    /// the exact price and one unit below it, such as 999 gold.
    /// </summary>
    public static TheoryData<string, int, int, string, int, int, string?> Exchanges => new()
    {
        // balance before, button, balance after, the not-enough panel that opens
        { SaveKeys.Coins, 1000, 0, "GemsForGold", 0, 20, null },
        { SaveKeys.Coins, 999, 0, "GemsForGold", 999, 0, "Canvas/no_coinPanel" },
        { SaveKeys.Daimonds, 0, 20, "GoldForGems", 1000, 0, null },
        { SaveKeys.Daimonds, 0, 19, "GoldForGems", 0, 19, "Canvas/no_diamondPanel" },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void The_exchange_pays_with_exactly_the_price_and_short_of_it_opens_the_not_enough_panel_and_charges_nothing(
        string _, int gold, int gems, string card, int goldAfter, int gemsAfter, string? notEnough)
    {
        using var h = new GameHarness();
        // Both balances are written, zero included, and before the launch, so the menu starts from
        // them.
        Seed((SaveKeys.Coins, gold), (SaveKeys.Daimonds, gems));
        var m = h.LaunchStoreMenu();
        h.OpenStore(0);
        h.Click(Item(StorePanel, card));
        h.Advance(0.2);

        Assert.Equal(goldAfter, Coins);
        Assert.Equal(gemsAfter, Gems);
        Assert.Equal(goldAfter.ToString(), m.coins!.text);
        Assert.Equal(gemsAfter.ToString(), m.daimonds!.text);
        // A null panel name marks a row where the purchase succeeds; the acknowledgement and the
        // refusal panels exclude each other.
        if (notEnough is null)
        {
            Assert.True(h.IsShown("Canvas/Notices/greetingPanleGemsAndGold"));
            Assert.False(h.IsShown("Canvas/no_coinPanel") || h.IsShown("Canvas/no_diamondPanel"));
        }
        else
        {
            Assert.True(h.IsShown(notEnough));
            Assert.NotNull(h.VisibleBannerAt(AdPosition.BottomRight));
            Assert.False(h.IsShown("Canvas/Notices/greetingPanleGemsAndGold"));
        }
        // What was paid is what is on disk.
        h.Relaunch();
        Assert.Equal(goldAfter, Coins);
        Assert.Equal(gemsAfter, Gems);
    }

    [Fact]
    public void Item_1_counts_its_two_videos_pays_50_gems_and_starts_again()
    {
        using var h = new GameHarness();
        var m = h.LaunchStoreMenu();
        h.OpenStore(1);
        var button = Item(StorePanel, "Item1");
        // The label counts videos watched, while the saved RemainingVideos counts down. A saved 2
        // reads as 0/2, and after the second video the item pays and the counter goes back to 2.
        Assert.Equal("0/2", h.Text(button + "/Text"));

        h.WatchVia(button);
        Assert.Equal("1/2", h.Text(button + "/Text"));
        Assert.Equal(0, Gems);

        h.WatchVia(button);
        Assert.Equal(50, Gems);
        Assert.Equal("0/2", h.Text(button + "/Text"));
        Assert.Equal(2, SaveStore.GetInt(SaveKeys.RemainingVideos(1)));
        Assert.Equal("50", m.daimonds!.text);
    }

    [Fact]
    public void Item_2s_ten_videos_remove_the_ads_its_done_marker_shows_at_every_start_and_it_asks_for_no_more_videos()
    {
        using var h = new GameHarness();
        h.LaunchStoreMenu();
        h.OpenStore(2);
        var button = Item(StorePanel, "Item2");
        // Nine videos stop one short of the goal, so the check after the loop proves that the ads
        // are not removed before the tenth.
        for (var i = 1; i <= 9; i++)
        {
            h.WatchVia(button);
            Assert.Equal($"{i}/10", h.Text(button + "/Text"));
        }
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.ADSUNLOCK));
        h.WatchVia(button);
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.ADSUNLOCK));
        Assert.True(h.IsShown(button + "/Done"));

        // Ads shown so far are counted first; an unchanged count after the click proves that a
        // finished item starts no video.
        var shows = h.Ads.ShowCount;
        h.Click(button);
        h.Advance(1);
        Assert.Equal(shows, h.Ads.ShowCount);

        h.Relaunch();
        // The relaunch leaves the store closed, so the marker's own active flag is read instead of
        // its visibility on screen.
        Assert.True(h.Get(button + "/Done").activeSelf);
    }

    [Fact]
    public void The_2000_gold_pack_pays_on_every_second_video_and_counts_again_from_the_start()
    {
        using var h = new GameHarness();
        h.LaunchStoreMenu();
        h.OpenStore(1);
        var button = Item(StorePanel, "GoldPack2");
        // Label and balance are recorded together after each video, so a payment on the wrong
        // video shows up. Four videos cover two full rounds: gold goes 0, 2000, 2000, 4000.
        var seen = new List<(string text, int gold)>();
        for (var i = 0; i < 4; i++)
        {
            h.WatchVia(button);
            seen.Add((h.Text(button + "/Text"), Coins));
        }
        Assert.Equal([("1/2", 0), ("0/2", 2000), ("1/2", 2000), ("0/2", 4000)], seen);
    }

    [Fact]
    public void An_older_save_without_the_2000_gold_counter_pays_on_the_first_video_and_starts_the_counter_at_2()
    {
        using var h = new GameHarness();
        // "Player" present: the first-run counters are not written again.
        Seed((SaveKeys.SelectedPlayer, 0), (SaveKeys.Player(0), 1));
        h.LaunchStoreMenu();
        // Confirms the starting condition: the launch must not have created the counter, or the
        // test would follow the ordinary two-video path.
        Assert.False(SaveStore.HasKey(SaveKeys.vid8000));
        h.OpenStore(1);

        h.WatchVia(Item(StorePanel, "GoldPack2"));
        Assert.Equal(2000, Coins);
        // After the early payment the counter holds 2, the same value a first run starts with, so
        // later payments take two videos again.
        Assert.Equal(2, SaveStore.GetInt(SaveKeys.vid8000));
    }

    /// <summary>
    /// Only the second value steers the test; the first is a readable label for the test's name.
    /// </summary>
    public static TheoryData<string, string> GoldPackPlaces => new()
    {
        { "STORE panel", "store" },
        { "top-bar store over the main panel", "top" },
        { "top-bar store over the garage", "garage" },
    };

    [Theory]
    [MemberData(nameof(GoldPackPlaces))]
    public void The_1000_gold_pack_pays_the_gold_it_announces_from_either_store(string _, string place)
    {
        using var h = new GameHarness();
        // The plus button in the top bar is shaded until the tutorial is over, so the top-bar
        // routes need this seed.
        PastFirstRun();
        h.LaunchStoreMenu();
        // The garage and main-panel routes end in the same top-bar store; they differ only in the
        // panel that lies beneath it when the plus is pressed.
        var panel = place == "store" ? StorePanel : TopBarStore;
        if (place == "garage") h.Click("Canvas/mainPanel/Play");
        if (place == "store") h.Click(StoreButton);
        else h.Click(Plus);
        h.Click(Tab(panel, 1));

        h.WatchVia(Item(panel, "GoldPack"));
        Assert.Equal(1000, Coins);
    }

    [Fact]
    public void A_store_item_video_from_the_top_bar_store_pays_the_item()
    {
        using var h = new GameHarness();
        PastFirstRun();
        h.LaunchStoreMenu();
        h.Click(Plus);
        h.Click(Tab(TopBarStore, 1));
        h.WatchVia(Item(TopBarStore, "Item0"));
        Assert.Equal(20, Gems);
        // Item0 pays 20 gems for a single video and its counter then reads 1, not 0, so one more
        // video is again what it waits for.
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.RemainingVideos(0)));
    }

    /// <summary>
    /// The same Item1 button behaves differently here: over the mode choice one video pays a flat
    /// 10 gems, where the ordinary route needs two videos for 50. The panel beneath the store
    /// therefore decides the reward.
    /// </summary>
    [Fact]
    public void A_store_video_watched_over_the_mode_choice_pays_10_gems_and_moves_no_counter()
    {
        using var h = new GameHarness();
        PastFirstRun();
        h.LaunchStoreMenu();
        h.Click("Canvas/mainPanel/Play");
        h.Click("Canvas/carPanel/Actions/selectBtn");
        // The mode choice comes with an interstitial; the player closes it and the overlay goes.
        h.Advance(1.5);
        h.Ads.CloseEarly();
        h.Advance(2.5);
        // Both checks guard the setup. With the garage still beneath, or the loading overlay still
        // up, the store click would test another case.
        Assert.True(h.IsShown("Canvas/submodepannel"));
        Assert.False(h.IsShown("Canvas/adLoadingpanel"));
        h.Click(Plus);
        h.Click(Tab(TopBarStore, 1));
        h.WatchVia(Item(TopBarStore, "Item1"));
        Assert.Equal(10, Gems);
        // The counter and its label stay at their starting values, so this video does not count
        // towards the 50 gems.
        Assert.Equal(2, SaveStore.GetInt(SaveKeys.RemainingVideos(1)));
        Assert.Equal("0/2", h.Text(Item(TopBarStore, "Item1") + "/Text"));

        h.Click(TopBarStore + "/Back");
        // Closing the store must return to the mode choice it covered and not to the garage, which
        // was passed on the way.
        Assert.True(h.IsShown("Canvas/submodepannel"));
        Assert.False(h.IsShown("Canvas/carPanel"));
    }

    [Fact]
    public void Unlock_everything_counts_1_to_5_and_the_fifth_video_grants_no_ads_all_vehicles_and_all_levels()
    {
        using var h = new GameHarness();
        h.LaunchStoreMenu();
        h.OpenStore(3);
        var button = Item(StorePanel, "UnlockEverything");
        var texts = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // Checked before each video, so it covers the state after zero to four videos; an
            // early grant on any of them fails here.
            Assert.Equal(0, SaveStore.GetInt(SaveKeys.ADSUNLOCK));
            h.WatchVia(button);
            texts.Add(h.Text(button + "/Text"));
        }
        // The last label stays at 5/5, because this offer is granted once and does not start over
        // as the gold packs do.
        Assert.Equal(["1/5", "2/5", "3/5", "4/5", "5/5"], texts);
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.ADSUNLOCK));
        // Ownership is saved under one key per vehicle, so each index below VehicleCount is
        // checked by itself.
        Assert.All(Enumerable.Range(0, Main.VehicleCount), i => Assert.Equal(1, SaveStore.GetInt(SaveKeys.Player(i))));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.levelunlock));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.specialoffer));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.ULBus));
        Assert.True(h.IsShown(button + "/Done"));
    }

    [Theory]
    [InlineData("RemoveAds", "UnlockAllTarvos")]
    [InlineData("UnlockAllTarvos", "RemoveAds")]
    public void No_ads_and_all_vehicles_write_the_special_offer_at_the_second_grant_in_either_order(string first, string second)
    {
        using var h = new GameHarness();
        // One video left on each offer.
        Seed((SaveKeys.allAds, 4), (SaveKeys.alltarvos, 2));
        h.LaunchStoreMenu();
        h.OpenStore(3);

        h.WatchVia(Item(StorePanel, first));
        // Tests for the key's absence, which is stricter than reading 0: a single grant must not
        // write the special offer at all.
        Assert.False(SaveStore.HasKey(SaveKeys.specialoffer));
        h.WatchVia(Item(StorePanel, second));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.specialoffer));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.ADSUNLOCK));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.ULBus));
    }

    [Fact]
    public void Removing_the_ads_takes_down_every_banner_up_even_the_top_corners_and_videos_still_play_and_pay()
    {
        using var h = new GameHarness();
        Seed((SaveKeys.Coins, 1000), (SaveKeys.allAds, 4));
        var m = h.LaunchStoreMenu();
        // Taken after the launch, because LaunchStoreMenu is what brings the ad manager up when
        // none is running.
        var ads = Ads_Manager.Instance!;
        h.OpenStore(0);
        // The exchange's acknowledgement brings up the top-right and the large banner.
        h.Click(GemsForGold);
        // Asked for directly, so that a banner also stands in the top-left corner when the ads are
        // removed.
        ads.ShowSmallBannerTLe();
        Assert.NotNull(h.VisibleBannerAt(AdPosition.TopRight));
        Assert.NotNull(h.VisibleBannerAt(AdPosition.TopLeft));
        // Gives the acknowledgement time to close itself before the next tab is clicked.
        h.Advance(3.5);

        h.Click(Tab(StorePanel, 3));
        h.WatchVia(Item(StorePanel, "RemoveAds"));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.ADSUNLOCK));
        Assert.Equal(0, h.VisibleBannerCount());

        // Nothing the menu asks for shows any more: banners of every slot, interstitials.
        var shows = h.Ads.ShowCount;
        // Each request is made on purpose after the removal, through the menu and through the
        // manager, as both are ways to bring an ad up. The banner count and the show count must
        // both stay unchanged.
        m.ShowSmallBannerMain();
        m.showBRAd();
        m.ShowLargebanner();
        ads.ShowSmallBannerTR();
        ads.ShowSmallBannerTLe();
        m.ShowInterstitialAd();
        ads.ShowInterstitial2();
        h.Advance(1);
        Assert.Equal(0, h.VisibleBannerCount());
        Assert.Equal(shows, h.Ads.ShowCount);

        h.Click(Tab(StorePanel, 1));
        h.WatchVia(Item(StorePanel, "GoldPack"));
        // The exchange spent the seeded 1000 gold, so the balance was 0 and this 1000 comes from
        // the pack's video alone.
        Assert.Equal(1000, Coins);
        Assert.Equal(0, h.VisibleBannerCount());
    }

    [Fact]
    public void Ads_removed_by_the_offer_show_store_item_2_done_and_it_asks_for_no_video()
    {
        using var h = new GameHarness();
        Seed((SaveKeys.allAds, 4));
        h.LaunchStoreMenu();
        h.OpenStore(3);
        h.WatchVia(Item(StorePanel, "RemoveAds"));

        h.Click(Tab(StorePanel, 2));
        var item2 = Item(StorePanel, "Item2");
        Assert.True(h.IsShown(item2 + "/Done"));
        // The label reads complete although no video of this item was watched. The saved counter
        // still holds 10 remaining, as checked at the end, so the label follows the removed ads
        // and not the counter.
        Assert.Equal("10/10", h.Text(item2 + "/Text"));
        var shows = h.Ads.ShowCount;
        h.Click(item2);
        h.Advance(1);
        Assert.Equal(shows, h.Ads.ShowCount);
        Assert.Equal(10, SaveStore.GetInt(SaveKeys.RemainingVideos(2)));
    }

    [Fact]
    public void With_every_vehicle_bought_the_all_vehicle_items_and_offer_are_done_and_ask_for_no_video()
    {
        using var h = new GameHarness();
        // Writes one owned key per vehicle, as separate purchases would, without touching the
        // counter of the all-vehicles offer.
        Seed([.. Enumerable.Range(0, Main.VehicleCount).Select(i => (SaveKeys.Player(i), 1))]);
        h.LaunchStoreMenu();
        Assert.False(h.IsShown("Canvas/carPanel/unlockAllJeepsBtnObj"));
        // The garage is not open at this point, so the marker's own active flag is read.
        Assert.True(h.Get("Canvas/carPanel/Item6/Button/Done").activeSelf);
        h.OpenStore(2);
        Assert.True(h.IsShown(Item(StorePanel, "Item3") + "/Done"));
        var shows = h.Ads.ShowCount;
        h.Click(Item(StorePanel, "Item3"));
        h.Click(Tab(StorePanel, 3));
        h.Click(Item(StorePanel, "UnlockAllTarvos"));
        h.Advance(1);
        Assert.Equal(shows, h.Ads.ShowCount);
        // No video ran and the offer's counter was not seeded, so the full 3/3 comes from owning
        // the vehicles.
        Assert.Equal("3/3", h.Text(Item(StorePanel, "UnlockAllTarvos") + "/Text"));
    }

    [Fact]
    public void All_levels_never_lowers_progress_opens_the_tricky_mode_for_good_and_reads_100_percent_after_a_relaunch()
    {
        using var h = new GameHarness();
        // Two modes start with progress of their own, 10 and 12, and the offer is one video short
        // of its grant.
        Seed((SaveKeys.LevelPlayedMode2, 10), (SaveKeys.LevelPlayedTrickyMode, 12), (SaveKeys.allLevels, 2));
        h.LaunchStoreMenu();
        h.OpenStore(3);
        h.WatchVia(Item(StorePanel, "UnlockAllLevels"));
        Assert.Equal(10, SaveStore.GetInt(SaveKeys.LevelPlayedMode2));
        Assert.Equal(12, SaveStore.GetInt(SaveKeys.LevelPlayedTrickyMode));
        // This mode was not seeded, so it shows the raising side of the grant, while the two
        // values above show that existing progress is kept.
        Assert.Equal(19, SaveStore.GetInt(SaveKeys.LevelPlayedMode1));

        // The locks and percentages are read from the rebuilt menu, which has only the save to go
        // by.
        var m = h.Relaunch();
        Assert.False(m.trickyModelockbtn!.activeSelf);
        Assert.False(m.citymodelockbtn!.activeSelf);
        Assert.Equal("100%", m.percentageCompletedText[0]!.text);
        Assert.Equal("100%", m.percentageCompletedText[2]!.text);
        Assert.Equal("100%", m.percentageCompletedText[1]!.text);
    }

    public static TheoryData<string, string> Misses => new()
    {
        { "closed early", "close" },
        { "no video ready", "none" },
        { "no network", "offline" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_video_not_watched_grants_nothing_and_moves_no_counter(string _, string miss)
    {
        using var h = new GameHarness();
        if (miss == "none")
        {
            // Both rewarded formats must fail, or one could fill in for the other and a video
            // would play after all.
            h.Ads.Fill[AdFormat.Rewarded] = ScriptedFill.Fail;
            h.Ads.Fill[AdFormat.RewardedInterstitial] = ScriptedFill.Fail;
        }
        // Records grants from before the launch onwards; being declared after the harness, it is
        // disposed before it.
        using var granted = new DispatchLog();
        h.LaunchStoreMenu();
        var shows = h.Ads.ShowCount;
        h.OpenStore(1);
        if (miss == "offline") h.Online = false;
        var button = Item(StorePanel, "Item1");
        var offer = Item(StorePanel, "GoldPack2");
        // One control of each counter kind is pressed: Item1 uses RemainingVideos, while GoldPack2
        // uses vid8000.
        foreach (var control in new[] { button, offer })
        {
            h.Click(control);
            if (miss == "close") h.Ads.CloseEarly();
            // Waits beyond the button's 3 s cool-down and leaves time for a late grant to appear.
            h.Advance(3.5);
        }

        Assert.Empty(granted.Granted);
        Assert.Equal(0, Gems + Coins);
        Assert.Equal(2, SaveStore.GetInt(SaveKeys.RemainingVideos(1)));
        Assert.Equal(2, SaveStore.GetInt(SaveKeys.vid8000));
        Assert.Equal("0/2", h.Text(button + "/Text"));
        if (miss == "offline")
        {
            Assert.Equal(shows, h.Ads.ShowCount);
            // Pressed again because the notice is checked right after a click, and the loop's last
            // wait has let seconds pass since the previous one.
            h.Click(button);
            Assert.True(h.IsShown("Canvas/AdsNotAvailablee"));
        }
    }

    [Fact]
    public void A_second_press_within_3_s_asks_for_nothing_and_each_watched_video_pays_once()
    {
        using var h = new GameHarness();
        using var granted = new DispatchLog();
        h.LaunchStoreMenu();
        var shows = h.Ads.ShowCount;
        h.OpenStore(1);
        var button = Item(StorePanel, "GoldPack");
        // Timeline: the first press at 0 s shows an ad, the second at 0.5 s is ignored, and the
        // third at 3.5 s shows another. Closing the first ad early does not shorten the cool-down.
        h.Click(button);
        h.Ads.CloseEarly();
        h.Advance(0.5);
        h.Click(button);
        h.Advance(0.5);
        Assert.Equal(shows + 1, h.Ads.ShowCount);

        h.Advance(2.5);
        h.Click(button);
        h.Ads.FinishShowing();
        // The long wait would expose a second payment for the same video.
        h.Advance(10);
        Assert.Equal(shows + 2, h.Ads.ShowCount);
        // The grant is logged as _5000Gold while the balance rises by 1000, so the amount cannot
        // be read from the enum name.
        Assert.Equal([REWARDVIDEOWATHCFOR._5000Gold], granted.Granted);
        Assert.Equal(1000, Coins);
    }

    [Theory]
    [InlineData(1, 100, 0)]
    [InlineData(2, 0, 20)]
    [InlineData(3, 500, 10)]
    public void Watch_and_get_pays_the_chosen_tier_after_its_confirmation(int tier, int gold, int gems)
    {
        using var h = new GameHarness();
        var m = h.LaunchStoreMenu();
        h.Click("Canvas/mainPanel/WatchGet");
        Assert.False(h.IsShown("Canvas/mainPanel"));
        // These buttons ask first, so confirmed adds the click on the confirmation panel's Watch
        // button before the video starts.
        h.WatchVia($"Canvas/watchGetPanel/Tier{tier}/Watch", confirmed: true);
        Assert.Equal(gold, Coins);
        Assert.Equal(gems, Gems);
        Assert.Equal(gold.ToString(), m.coins!.text);

        h.Click("Canvas/watchGetPanel/Back");
        Assert.True(h.IsShown("Canvas/mainPanel"));
    }

    [Fact]
    public void The_free_gems_button_pays_gems_and_a_gold_pack_after_it_still_pays_gold()
    {
        using var h = new GameHarness();
        h.LaunchStoreMenu();
        h.OpenStore(1);
        // The free-gems choice must not linger: the pack after it pays 1000 gold, free gold adds
        // 500 for 1500, and gems stay at 10 throughout.
        h.WatchVia(Item(StorePanel, "FreeGems"), confirmed: true);
        Assert.Equal(10, Gems);
        h.WatchVia(Item(StorePanel, "GoldPack"));
        Assert.Equal(1000, Coins);
        h.WatchVia(Item(StorePanel, "FreeGold"), confirmed: true);
        Assert.Equal(1500, Coins);
        Assert.Equal(10, Gems);
    }

    [Fact]
    public void The_tabs_scroll_to_their_section_and_the_scroll_lights_the_tab_of_what_is_shown()
    {
        using var h = new GameHarness();
        var m = h.LaunchStoreMenu();
        h.Click(StoreButton);
        // The order jumps forwards and backwards, so each tab has to move the view from a
        // different place, and it ends at 0, where the drag below begins.
        foreach (var (tab, position) in new[] { (2, 0.6f), (3, 1f), (1, 0.15f), (0, 0f) })
        {
            h.Click(Tab(StorePanel, tab));
            Assert.Equal(position, m.sc!.value, 3);
            var scroll = h.Get(StorePanel + "/StoreSections/Sections").GetComponent<ScrollRect>()!;
            Assert.Equal(position, scroll.horizontalNormalizedPosition, 2);
            // Checks all four tabs, so exactly the chosen one may be lit.
            for (var i = 0; i < 4; i++) Assert.Equal(i == tab, h.IsShown(Tab(StorePanel, i) + "/Highlighted"));
        }
        // Dragging the content across lights the tab of where it stops.
        var view = h.Get(StorePanel + "/StoreSections/Sections").GetComponent<RectTransform>()!.screenCenter;
        h.Input.PointerPosition = view;
        h.Input.MouseDown = true;
        // The press needs a step of its own at the starting point, before the pointer moves, so
        // that the moves count as a drag.
        h.Step();
        // Moves left in strides of 60 up to 900, with a step after each, so the scroll view sees a
        // continuous drag and not one jump.
        for (var x = 0; x <= 900; x += 60)
        {
            h.Input.PointerPosition = view - new System.Numerics.Vector2(x, 0);
            h.Step();
        }
        h.Input.MouseDown = false;
        h.Step();
        Assert.InRange(m.sc!.value, 0.3f, 0.5f);
        // Tab 1 stays lit well past the 0.15 its own click scrolls to, as the view has not yet
        // come near tab 2 at 0.6.
        Assert.True(h.IsShown(Tab(StorePanel, 1) + "/Highlighted"));
    }

    [Fact]
    public void Esc_closes_the_store_it_came_from_and_the_top_bar_store_gives_the_garage_back()
    {
        using var h = new GameHarness();
        PastFirstRun();
        h.LaunchStoreMenu();
        h.Click("Canvas/mainPanel/Play");
        h.Click(Plus);
        Assert.False(h.IsShown("Canvas/carPanel"));
        // While the top-bar store is open its plus button is disabled, and closing the store must
        // enable it again.
        Assert.False(h.Get(Plus).GetComponent<Button>()!.interactable);
        PressEscape(h);
        Assert.False(h.IsShown(TopBarStore));
        Assert.True(h.IsShown("Canvas/carPanel"));
        Assert.True(h.Get(Plus).GetComponent<Button>()!.interactable);

        h.Click("Canvas/carPanel/Back");
        h.Click(StoreButton);
        PressEscape(h);
        Assert.False(h.IsShown(StorePanel));
        Assert.True(h.IsShown("Canvas/mainPanel"));
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so a following press is seen as a
    /// new one.
    /// </summary>
    internal static void PressEscape(GameHarness h)
    {
        h.Input.KeysDown.Add(KeyCode.Escape);
        h.Step();
        h.Input.KeysDown.Remove(KeyCode.Escape);
        h.Step();
    }
}

/// <summary>The store and the licences with the keyboard alone, through the focus navigation.</summary>
public sealed class StoreKeyboardTests(Xunit.Abstractions.ITestOutputHelper log)
{
    private static void Tap(GameHarness h, KeyCode key)
    {
        h.Input.KeysDown.Add(key);
        h.Step();
        h.Input.KeysDown.Remove(key);
        h.Step();
    }

    private static string Focused => EventSystem.current.currentSelectedGameObject?.name ?? "(none)";

    /// <summary>
    /// Store cards all name their button "Button", so the parent's name is needed to tell which
    /// card has the focus.
    /// </summary>
    private static string FocusedParent => EventSystem.current.currentSelectedGameObject?.transform.parent?.name ?? "(none)";

    /// <summary>Moves with one key until the focus is on a control named so (under a parent named so), at most 30 moves.</summary>
    private void MoveTo(GameHarness h, KeyCode key, string name, string? parent = null)
    {
        // The focus is tested before each press, so no key is sent when it is already in place.
        // The check is repeated below because the loop may also end by running out of moves.
        for (var i = 0; i < 30 && !(Focused == name && (parent is null || FocusedParent == parent)); i++) Tap(h, key);
        log.WriteLine($"{key} to {parent}/{name}: focus {FocusedParent}/{Focused}");
        Assert.True(Focused == name && (parent is null || FocusedParent == parent), $"the focus never reached {parent}/{name}; it is on {FocusedParent}/{Focused}");
    }

    [Fact]
    public void The_keyboard_opens_the_store_buys_gems_with_gold_reaches_a_card_out_of_view_and_goes_back()
    {
        using var h = new GameHarness();
        Seed((SaveKeys.Coins, 1000));
        h.LaunchStoreMenu();
        Tap(h, KeyCode.Tab);
        MoveTo(h, KeyCode.Tab, "Store");
        Tap(h, KeyCode.Return);
        Assert.True(h.IsShown(StorePanel));

        MoveTo(h, KeyCode.Tab, "Button", "GemsForGold");
        Tap(h, KeyCode.Return);
        h.Advance(0.2);
        Assert.Equal(0, Coins);
        Assert.Equal(20, Gems);
        h.Advance(3.5);

        // A card out of view is scrolled to when the focus reaches it.
        MoveTo(h, KeyCode.Tab, "Button", "UnlockAllLevels");
        // Tab 2 sits at 0.6, so a greater position shows that the focus itself has pulled the last
        // section into view.
        Assert.True(h.Get(StorePanel + "/StoreSections/Sections").GetComponent<ScrollRect>()!.horizontalNormalizedPosition > 0.6f);

        Tap(h, KeyCode.Escape);
        Assert.False(h.IsShown(StorePanel));
        Assert.True(h.IsShown("Canvas/mainPanel"));
    }
}
