/*
 * Drives the menu's licence and profile panels through real clicks and checks the saved keys, the
 * tiles and the driver card against each other. Each test opens its own harness, seeds any saved
 * state before LaunchStoreMenu, then opens the licences from the card and the profiles from there.
 * Licence tiles and ownership keys count from 1, but the saved licence selection counts from 0, so
 * licence 3 is saved as 2. Profiles count from 0 in both places. Video tests also compare the ad
 * show count, to prove when no ad was played.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;
using static Tarvo.Game.Tests.StoreKit;

namespace Tarvo.Game.Tests;

public class LicenseFlowTests
{
    /// <summary>
    /// Takes the licence number from 1, the same number as SaveKeys.License, not the saved
    /// selection index.
    /// </summary>
    private static string LicenceTile(int n) => Licences + "/License" + n;

    /// <summary>
    /// Takes the profile index from 0, which is also the value saved in SelectedProf.
    /// </summary>
    private static string ProfileTile(int i) => Profiles + "/Profile" + i;

    [Fact]
    public void A_fresh_save_owns_and_selects_licence_1_and_profile_0_and_the_card_shows_them()
    {
        using var h = new GameHarness();
        var m = h.LaunchStoreMenu();
        // The card is read before any click, so the defaults must already be in place when the
        // menu opens.
        Assert.Equal(MenuScene.RankNames[0], h.Text(Card + "/Rank"));
        Assert.Equal(MenuScene.ProfileNames[0], h.Text(Card + "/Name"));
        // Badge art counts from 1 while RankNames counts from 0, so the first licence is Badge(1)
        // with RankNames[0]. Assert.Same requires the very same sprite object, not an equal one.
        Assert.Same(LicenceArt.Badge(1), h.Get(Card + "/Badge").GetComponent<Image>()!.sprite);
        Assert.Same(LicenceArt.Driver(0), h.Get(Card + "/Picture").GetComponent<Image>()!.sprite);

        h.Click(Card);
        Assert.True(h.IsShown(Licences));
        // Ownership is saved as 1 under licence 1, while the selection is saved as 0 for that same
        // licence.
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.License(1)));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.SelectedLicense));
        Assert.False(h.IsShown(LicenceTile(1) + "/Lock"));
        Assert.True(h.IsShown(LicenceTile(1) + "/Badge/Tick"));
        // Licences 2 to 5 must be both locked and unticked, which proves that the defaults grant
        // licence 1 alone.
        for (var n = 2; n <= 5; n++)
        {
            Assert.True(h.IsShown(LicenceTile(n) + "/Lock"), $"licence {n} is not locked");
            Assert.False(h.IsShown(LicenceTile(n) + "/Badge/Tick"));
        }

        h.Click(Licences + "/Profiles");
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.Profile(0)));
        Assert.True(h.IsShown(ProfileTile(0) + "/Tick"));
        Assert.False(h.IsShown(ProfileTile(0) + "/Lock"));
        for (var i = 1; i < 5; i++) Assert.True(h.IsShown(ProfileTile(i) + "/Lock"));
    }

    [Fact]
    public void A_locked_licences_video_lifts_its_lock_leaves_the_selection_and_a_second_click_selects_it()
    {
        using var h = new GameHarness();
        h.LaunchStoreMenu();
        h.Click(Card);
        // Confirms the video prompt and watches the video, which unlocks licence 3 without
        // selecting it.
        h.WatchVia(LicenceTile(3), confirmed: true);
        Assert.False(h.IsShown(LicenceTile(3) + "/Lock"));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.License(3)));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.LicenseAds(3)));
        // The selection is still 0 and the card still shows the first rank, unlike a profile
        // video, which also selects.
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.SelectedLicense));
        Assert.Equal(MenuScene.RankNames[0], h.Text(Card + "/Rank"));

        // Counted after the unlocking video, so the next click must add no show of its own.
        var shows = h.Ads.ShowCount;
        h.Click(LicenceTile(3));
        Assert.Equal(shows, h.Ads.ShowCount);
        Assert.False(h.IsShown("Canvas/Notices/VideoConfirmationPanel"));
        // Licence 3 is saved as index 2, which is also its place in RankNames; its badge is still
        // Badge(3).
        Assert.Equal(2, SaveStore.GetInt(SaveKeys.SelectedLicense));
        Assert.True(h.IsShown(LicenceTile(3) + "/Badge/Tick"));
        // The old tick must go as the new one appears, since one licence is selected at a time.
        Assert.False(h.IsShown(LicenceTile(1) + "/Badge/Tick"));
        Assert.Equal(MenuScene.RankNames[2], h.Text(Card + "/Rank"));
        Assert.Same(LicenceArt.Badge(3), h.Get(Card + "/Badge").GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void A_licence_granted_in_training_is_owned_in_the_menu_and_selectable()
    {
        using var h = new GameHarness();
        // Stands for the state training leaves behind: licence 2 owned and selected, with the
        // selection saved as 2 - 1 = 1. It is written before the launch so that the menu opens on
        // it.
        Seed((SaveKeys.License(2), 1), (SaveKeys.SelectedLicense, 1));
        h.LaunchStoreMenu();
        Assert.Equal(MenuScene.RankNames[1], h.Text(Card + "/Rank"));
        h.Click(Card);
        Assert.False(h.IsShown(LicenceTile(2) + "/Lock"));
        // Licence 1 was not seeded as owned, yet it can be selected, because the menu grants it by
        // default.
        h.Click(LicenceTile(1));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.SelectedLicense));
        Assert.Equal(MenuScene.RankNames[0], h.Text(Card + "/Rank"));
    }

    [Fact]
    public void Without_network_a_licence_or_profile_video_shows_the_notice_and_asks_for_nothing()
    {
        using var h = new GameHarness();
        h.LaunchStoreMenu();
        // Taken after the launch, so ads shown while the menu opened do not count.
        var shows = h.Ads.ShowCount;
        // Goes offline only once the menu is up, so the launch itself runs with a network.
        h.Online = false;
        h.Click(Card);
        h.Click(LicenceTile(4));
        Assert.True(h.IsShown("Canvas/AdsNotAvailablee"));
        Assert.False(h.IsShown("Canvas/Notices/VideoConfirmationPanel"));
        // The notice hides itself within 3.5 seconds. It must be gone before the profile half, or
        // the second check could pass on the old notice.
        h.Advance(3.5);
        Assert.False(h.IsShown("Canvas/AdsNotAvailablee"));

        h.Click(Licences + "/Profiles");
        h.Click(ProfileTile(2));
        Assert.True(h.IsShown("Canvas/AdsNotAvailablee"));
        Assert.False(h.IsShown("Canvas/Notices/VideoConfirmationPanel"));
        // Leaves time for a late ad or grant to turn up before the counts and ownership keys are
        // read.
        h.Advance(4);
        Assert.Equal(shows, h.Ads.ShowCount);
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.License(4)));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.Profile(2)));
    }

    [Fact]
    public void A_profile_video_unlocks_and_selects_that_profile_at_once_and_the_card_shows_it()
    {
        using var h = new GameHarness();
        h.LaunchStoreMenu();
        h.Click(Card);
        h.Click(Licences + "/Profiles");
        // One confirmed video does both jobs here: it sets the ownership key to 1 and saves the
        // selection as 2.
        h.WatchVia(ProfileTile(2), confirmed: true);
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.Profile(2)));
        Assert.Equal(2, SaveStore.GetInt(SaveKeys.SelectedProf));
        Assert.False(h.IsShown(ProfileTile(2) + "/Lock"));
        Assert.True(h.IsShown(ProfileTile(2) + "/Tick"));
        // The previous profile loses its tick, so the selection moved and was not added to.
        Assert.False(h.IsShown(ProfileTile(0) + "/Tick"));
        Assert.Equal(MenuScene.ProfileNames[2], h.Text(Card + "/Name"));
        Assert.Same(LicenceArt.Driver(2), h.Get(Card + "/Picture").GetComponent<Image>()!.sprite);

        // Back to the first driver: unlocked, so no video.
        var shows = h.Ads.ShowCount;
        // Profile 0 is owned by default, so the click selects it at once and the show count stays
        // put.
        h.Click(ProfileTile(0));
        Assert.Equal(shows, h.Ads.ShowCount);
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.SelectedProf));
        Assert.Equal(MenuScene.ProfileNames[0], h.Text(Card + "/Name"));
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 9)]
    [InlineData(0, -3)]
    public void A_stored_selection_outside_the_licences_or_profiles_keeps_the_display_as_it_was(int licence, int profile)
    {
        // Valid selections run from 0 to 4 for both kinds. Each row breaks one value, above or
        // below the range, and keeps the other at 0, so a failure points to one of them.
        using var h = new GameHarness();
        Seed((SaveKeys.SelectedLicense, licence), (SaveKeys.SelectedProf, profile));
        h.LaunchStoreMenu();
        Assert.Equal(MenuScene.RankNames[0], h.Text(Card + "/Rank"));
        Assert.Equal(MenuScene.ProfileNames[0], h.Text(Card + "/Name"));
        h.Click(Card);
        Assert.True(h.IsShown(Licences));
        // Opening the panel refreshes the display, so the bad index is met a second time and must
        // still leave the first rank showing.
        Assert.Equal(MenuScene.RankNames[0], h.Text(Card + "/Rank"));
        // The player can still choose a licence, which mends the selection.
        h.Click(LicenceTile(1));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.SelectedLicense));
        Assert.True(h.IsShown(LicenceTile(1) + "/Badge/Tick"));
    }

    [Fact]
    public void The_licences_from_the_store_close_onto_the_main_panel_and_Esc_closes_profiles_then_licences()
    {
        using var h = new GameHarness();
        // Gets the first-run steps out of the way so that Play can be pressed as a returning
        // player would.
        PastFirstRun();
        h.LaunchStoreMenu();
        h.Click("Canvas/mainPanel/Play");
        h.Click(Plus);
        h.Click(TopBarStore + "/Profile");
        // Going to the licences closes the store, and the plus button must be usable again or the
        // store could not be reopened.
        Assert.False(h.IsShown(TopBarStore));
        Assert.True(h.IsShown(Licences));
        Assert.True(h.Get(Plus).GetComponent<Button>()!.interactable);

        h.Click(Licences + "/Profiles");
        // Each press closes only the topmost panel: first the profiles, leaving the licences open,
        // then the licences.
        StoreFlowTests.PressEscape(h);
        Assert.False(h.IsShown(Profiles));
        Assert.True(h.IsShown(Licences));
        StoreFlowTests.PressEscape(h);
        Assert.False(h.IsShown(Licences));
        Assert.True(h.IsShown("Canvas/mainPanel"));
        // Closing returns to the main panel, not to the garage that lay behind the store.
        Assert.False(h.IsShown("Canvas/carPanel"));
    }

    [Fact]
    public void The_profile_card_fills_its_off_road_bar_from_the_levels_done()
    {
        using var h = new GameHarness();
        Seed((SaveKeys.LevelPlayedMode1, 5));
        h.LaunchStoreMenu();
        // Five levels done out of 20 fill 5 / 20 = 0.25 of the bar; the last argument compares to
        // three decimals.
        Assert.Equal(0.25f, h.Get(Card + "/Progress/Fill").GetComponent<Image>()!.fillAmount, 3);
    }
}
