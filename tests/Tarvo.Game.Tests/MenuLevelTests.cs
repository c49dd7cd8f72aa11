/*
 * Drives the menu controller through a simulated game and checks what choosing a level, opening a
 * mode or paying for an unlock leaves in the save, on the screen and in the ad log. The tests
 * start a harness, seed the save where the case needs it, launch the menu, then call the
 * controller or click a control and step time forward. The save must be seeded after the harness
 * is made and before the menu launch that is to read it. Several tests launch the menu twice on
 * one harness, so the second start sees what the first one saved.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.MenuFixture;

namespace Tarvo.Game.Tests;

public class MenuLevelTests
{
    /// <summary>
    /// A key that was never written reads as int.MinValue, so a test can tell "not saved" from a
    /// saved 0.
    /// </summary>
    private static int Int(string key) => SaveStore.GetInt(key, int.MinValue);

    /// <summary>
    /// Joins the six mode flags in the order listed, one character for a flag of "0" or "1" and "-"
    /// for a key with no value. After selectLevel the result is "100-00": off-road on, training not
    /// written, the others cleared.
    /// </summary>
    private static string Flags() => string.Concat(new[]
    {
        SaveKeys.OffroadMode, SaveKeys.CityMode, SaveKeys.TrickyMode,
        SaveKeys.TrainingMode, SaveKeys.DailyMissionMode, SaveKeys.BonusLevel,
    }.Select(k => SaveStore.GetString(k, "-")));

    /// <summary>
    /// The scene column is the build index that must be active once loading ends. Loaders may share
    /// a scene and differ in flags: selectLevel and selectTraninglevel both end in scene 2, with
    /// "100-00" and "000100".
    /// </summary>
    public static TheoryData<string, int, string> Loaders => new()
    {
        // loader, scene, flags: off-road, city, tricky, training ("-" unchanged), mission, bonus
        { "selectLevel 7", 2, "100-00" },
        { "selectLevelTrickyMode 3", 6, "001-00" },
        { "selectLevelParking 24", 5, "010000" },
        { "selectTraninglevel 2", 2, "000100" },
        { "selectDailyMission", 3, "000010" },
        { "LoadBonusLevel", 4, "000001" },
    };

    /// <summary>
    /// Turns a row such as "selectLevel 7" into the call selectLevel(7). A loader without a number
    /// gets n = 0, which its case ignores. A name that matches no case calls nothing, so a new row
    /// in Loaders needs a new case here.
    /// </summary>
    private static void Choose(Main m, string loader)
    {
        var parts = loader.Split(' ');
        var n = parts.Length > 1 ? int.Parse(parts[1]) : 0;
        switch (parts[0])
        {
            case "selectLevel": m.selectLevel(n); break;
            case "selectLevelTrickyMode": m.selectLevelTrickyMode(n); break;
            case "selectLevelParking": m.selectLevelParking(n); break;
            case "selectTraninglevel": m.selectTraninglevel(n); break;
            case "selectDailyMission": m.selectDailyMission(); break;
            case "LoadBonusLevel": m.LoadBonusLevel(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Loaders))]
    public void A_chosen_level_shows_loading_at_once_and_its_scene_no_earlier_than_5_s(string loader, int scene, string flags)
    {
        using var h = new GameHarness();
        // Puts the "-" mark into the training flag itself, so that a "-" in the result proves the
        // loader left the flag alone, whatever it held before.
        SaveStore.SetString(SaveKeys.TrainingMode, "-");
        var m = h.LaunchMenu();

        Choose(m, loader);
        Assert.True(Shown(m.loading));
        Assert.Equal(flags, Flags());

        // The interstitial before the level holds game time while it is up; this player closes it at once.
        h.Advance(0.3);
        // Not every loader need bring an ad within 0.3 s, hence the null check. An ad left open
        // would hold game time and delay the scene change past the last check.
        if (h.Ads.Showing is not null) h.Ads.CloseEarly();
        h.Advance(4.5);
        // 0.3 + 4.5 = 4.8 s have run, just short of 5, so the menu scene (index 1) must still be
        // active. The next 0.3 s makes 5.1 and must bring the new scene.
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(h.IsShown(Ui + "/loading"));
        h.Advance(0.3);
        Assert.Equal(scene, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Level_numbers_reach_the_level_side_by_mode()
    {
        using var h = new GameHarness();
        var m = h.LaunchMenu();
        m.selectLevelParking(24);
        Assert.Equal(24, Int(SaveKeys.LevelLoaded));
        // A parking level goes out under two numbers: 24 is saved as chosen, while the static
        // loadedLevel holds 32, which is 8 more.
        Assert.Equal(32, Main.loadedLevel);

        // The second launch uses the same harness and therefore the same save. Training level 5
        // goes to two keys of its own, and LevelLoaded must still hold the 24 from the parking
        // choice.
        m = h.LaunchMenu();
        m.selectTraninglevel(5);
        Assert.Equal(5, Int(SaveKeys.TrainLevel));
        Assert.Equal(5, Int(SaveKeys.TraningValue));
        Assert.Equal(24, Int(SaveKeys.LevelLoaded));
    }

    [Fact]
    public void An_offroad_level_brings_the_large_banner_and_an_interstitial_02_s_later()
    {
        using var h = new GameHarness();
        var m = h.LaunchMenu();
        m.selectLevel(4);
        // The two checks bracket the 0.2 s delay: no ad at 0.1 s, an interstitial at 0.3 s.
        h.Advance(0.1);
        Assert.Null(h.Ads.Showing);
        h.Advance(0.2);
        Assert.Equal(AdFormat.Interstitial, h.Ads.Showing?.Format);
        // The ad is closed and one frame is run before the banners are read, so that they are
        // judged with no full-screen ad up.
        h.Ads.CloseEarly();
        h.Step();
        Assert.NotNull(h.VisibleBannerAt(AdPosition.BottomRight));
        Assert.Null(h.VisibleBannerAt(AdPosition.BottomLeft));
        Assert.Equal(4, Int(SaveKeys.LevelLoaded));
    }

    [Fact]
    public void A_level_opened_by_video_has_no_interstitial_and_raises_progress_to_the_last_level_loaded()
    {
        using var h = new GameHarness();
        // Level 6 was the last one loaded and progress stands at 4. Choosing 9 by video must raise
        // progress to the old 6, not to 9, and then save 9 as loaded, so the controller has to
        // read LevelLoaded before it overwrites it.
        SaveStore.SetInt(SaveKeys.LevelLoaded, 6);
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, 4);
        var m = h.LaunchMenu();

        m.SelectLevelByAd(9);
        Assert.Equal(AdFormat.Rewarded, h.Ads.Showing?.Format);
        h.Ads.FinishShowing();
        h.Advance(0.3);

        Assert.Equal(6, Int(SaveKeys.LevelPlayedMode1));
        Assert.Equal(9, Int(SaveKeys.LevelLoaded));
        Assert.True(Shown(m.loading));
        // Runs well past the 0.2 s at which an ordinary off-road choice brings its interstitial,
        // to show that none follows the video.
        h.Advance(0.5);
        Assert.Null(h.Ads.Showing);
        h.Advance(5);
        Assert.Equal(Main.OffroadScene, SceneManager.GetActiveScene().buildIndex);
    }

    [Theory]
    [InlineData(5, 0.3f)]
    [InlineData(11, 0.7f)]
    [InlineData(16, 1f)]
    public void The_offroad_list_opens_near_the_next_level(int progress, float band)
    {
        // Two scroll positions are checked to three decimals. The list in Mode_OBJ[0] moves in
        // steps: progress 5 expects 0, 11 expects 0.7 and 16 expects 1. The other,
        // offroadModeSCroll, is proportional to 20 levels: 5 gives 0.25, 11 gives 0.55 and 16
        // gives 0.8.
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, progress);
        var m = h.LaunchMenu();
        m.Mode1_btn();

        Assert.True(Shown(m.levelPanel));
        Assert.Equal([true, false, false], m.Mode_OBJ.Select(Shown));
        Assert.Equal(progress < 6 ? 0f : band, m.Mode_OBJ[0]!.GetComponent<ScrollRect>()!.horizontalNormalizedPosition, 3);
        Assert.Equal(progress / 20f, m.offroadModeSCroll!.horizontalNormalizedPosition, 3);
        Assert.Contains(AnalyticsEvents.OffRoadModeSelect, h.Analytics.Events);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(19, false)]
    public void Career_unlocks_with_20_gems_and_not_with_fewer(int gems, bool unlocked)
    {
        // The price is exactly 20: with 20 gems the balance ends at 0, while 19 stays 19 and the
        // no-gems panel comes up. In the failing case both unlock keys must still be int.MinValue,
        // that is, never written, rather than 0.
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.Daimonds, gems);
        var m = h.LaunchMenu();
        m.careermodelocked();
        m.unlockModebyGems();

        Assert.Equal(unlocked ? 0 : gems, Int(SaveKeys.Daimonds));
        Assert.Equal(!unlocked, Shown(m.offroadlock));
        Assert.Equal(!unlocked, Shown(m.no_diamondPanel));
        Assert.Equal(unlocked ? 1 : int.MinValue, Int(SaveKeys.unlockingscene));
        Assert.Equal(unlocked ? 1 : int.MinValue, Int(SaveKeys.LevelPlayedMode3));
        if (unlocked)
        {
            Assert.Equal("0", m.daimonds!.text);
            // The unlock also sets training progress to 1, so the highlight leaves the first
            // training level and sits on the second.
            Assert.Equal([false, true], m.LevelbtnMode3.Take(2).Select(Shown));
        }
    }

    [Fact]
    public void One_career_video_unlocks_the_career_with_its_notice()
    {
        using var h = new GameHarness();
        var m = h.LaunchMenu();
        // The dialog is switched on by hand, so the click on its video button can land without
        // walking through the menu to it.
        h.Get(Ui + "/LockDialog").SetActive(true);
        h.Click(CareerVideo);
        h.Ads.FinishShowing();
        h.Advance(0.3);

        Assert.Equal(1, Int(SaveKeys.unlockingscene));
        // Must be a saved 0: a counter that was never written would read as int.MinValue and fail
        // here.
        Assert.Equal(0, Int(SaveKeys.watchcareerad));
        Assert.False(Shown(m.offroadlock));
        Assert.Equal(Main.CareerUnlockedText, DiscalimerManager.instance!.AcknowledgementLabel);
    }

    [Theory]
    [InlineData(ParkingClaim, 1, "010-00")]
    [InlineData(TrickyClaim, 2, "001-00")]
    public void A_mode_unlock_video_selects_that_mode_for_the_next_menu_start(string claim, int hint, string flags)
    {
        using var h = new GameHarness();
        // Starts from a save that has off-road as the chosen mode, so the first hint is the one
        // shown at launch. The claim must then clear that flag and set its own: "010-00" for
        // parking, "001-00" for tricky.
        SaveStore.SetInt(SaveKeys.SelectedPlayer, 0);
        SaveStore.SetString(SaveKeys.OffroadMode, "1");
        var m = h.LaunchMenu();
        Assert.True(Shown(m.modesTut[0]));
        (claim == ParkingClaim ? m.ParkingDisclaimer : m.trickyModeDisclaimer)!.SetActive(true);

        h.Click(claim);
        h.Ads.FinishShowing();
        h.Advance(0.3);

        Assert.Equal(flags, Flags());
        Assert.Equal(1, Int(claim == ParkingClaim ? SaveKeys.parkingmode : SaveKeys.TrickyModeUnlocked));
        Assert.False(Shown(claim == ParkingClaim ? m.citymodelockbtn : m.trickyModelockbtn));
        Assert.StartsWith("CONGRATULATION", DiscalimerManager.instance!.AcknowledgementLabel);

        // The hints are read after a new menu start, because the video saves the choice and that
        // start picks the hint from it. Exactly one of the three may show: index 1 for parking, 2
        // for tricky.
        m = h.LaunchMenu();
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == hint), m.modesTut.Select(Shown));
    }

    [Fact]
    public void A_video_button_pressed_twice_within_3_s_asks_once()
    {
        using var h = new GameHarness();
        var m = h.LaunchMenu();
        m.ParkingDisclaimer!.SetActive(true);
        // Counted after the launch, so that an ad shown during the menu start does not enter the
        // comparison.
        var shown = h.Ads.ShowCount;
        h.Click(ParkingClaim);
        Assert.Equal(AdFormat.Rewarded, h.Ads.Showing?.Format);
        // Closing early earns no reward, so the lock must still be there at the end. It also takes
        // the ad away, so the second press is refused by the 3 s wait and not by an ad covering
        // the button.
        h.Ads.CloseEarly();

        h.Click(ParkingClaim);
        Assert.Equal(shown + 1, h.Ads.ShowCount);
        Assert.True(Shown(m.citymodelockbtn));

        h.Advance(3.1);
        Assert.True(h.Get(ParkingClaim).GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Without_network_the_career_video_shows_no_ad_notice_and_grants_nothing()
    {
        using var h = new GameHarness();
        var m = h.LaunchMenu();
        // Cut off after the launch, so the menu starts normally and just the video request meets
        // the missing network. The notice must come up at once and be gone by itself after 3.1 s,
        // with the career lock still in place.
        h.Online = false;
        m.watchvideomodeForCareerUnlock();
        Assert.True(Shown(m.AdsNotAvailablee));
        Assert.Null(h.Ads.Showing);
        h.Advance(3.1);
        Assert.False(Shown(m.AdsNotAvailablee));
        Assert.True(Shown(m.offroadlock));
    }

    [Fact]
    public void Without_an_ad_manager_every_wrapper_and_video_request_does_nothing()
    {
        using var h = new GameHarness();
        // With no ad manager the calls below must pass without banner or ad. The two video
        // requests must grant nothing, yet selectLevel(2) must still reach its scene: loading a
        // level may not depend on an ad being closed.
        var m = h.LaunchMenu(withAds: false);
        m.closeBRAd();
        m.ShowLargebanner();
        m.HideLargebanner();
        m.SelectLevelByAd(3);
        m.UnlockTrickyModeonAdClaim();
        m.selectLevel(2);
        h.Advance(6);

        Assert.Empty(h.Ads.Banners);
        Assert.Equal(0, h.Ads.ShowCount);
        Assert.Equal(Main.OffroadScene, SceneManager.GetActiveScene().buildIndex);
        // Reads the log as well, since an exception caught and logged during a frame would not
        // reach the test by itself.
        Assert.DoesNotContain(Debug.Lines, l => l.Contains("Exception"));
    }
}
