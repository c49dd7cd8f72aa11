/*
 * Drives the settings panel through simulated clicks and keys, in the menu and in levels, and
 * checks the saved values, the marks shown and the effect on controls, sound, ads and link pages.
 * A test first calls Play or LaunchMenu, which starts a scene and sets the panel field;
 * OpenSettings, Tab and Scheme then build their object paths from that field. Static state such as
 * SettingScript's flags, AudioListener.pause and the save store carries a choice from the panel to
 * the game, so several tests set or reset it by hand.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Platform.Pages;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The settings panel of the menu and of the levels, clicked as a player clicks it.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private const string Level = LevelUi.CanvasName;
    private const string LevelPanel = Level + "/SettingPanel";
    private const string MenuPanel = "Canvas/settingPanel";
    /// <summary>
    /// Path below either panel root, since the menu's panel and the level's share this inner
    /// layout.
    /// </summary>
    private const string Pages = "/Card/Contents/Pages/";

    private readonly GameHarness h = new();
    /// <summary>
    /// Root of the panel under test. Play and LaunchMenu set it, so paths from Tab and Scheme that
    /// were built before a change of scene point at the wrong panel.
    /// </summary>
    private string panel = LevelPanel;

    public void Dispose() => h.Dispose();

    private string Tab(int tab) => panel + Pages + "Tab" + tab + "Page/";

    private string Scheme(int i) => Tab(0) + "Row0/Scheme" + i;

    /// <summary>
    /// Turns a text such as "offroad:5" into a level and starts it. The keys are written before the
    /// launch because the level reads its choice from them as it starts. Autopilot is switched off
    /// so the test's own keys drive, and a text that cannot be parsed throws with the parser's
    /// reason.
    /// </summary>
    private void Play(string play)
    {
        DrivingOptions.autopilot = false;
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(0.6);
        panel = LevelPanel;
    }

    private void LaunchMenu()
    {
        h.LaunchMenuPastCalendar();
        panel = MenuPanel;
    }

    /// <summary>
    /// Clicks the gear of whichever scene is running, then steps one frame before checking, so a
    /// panel that failed to open is reported here and not as a missing control later.
    /// </summary>
    private void OpenSettings()
    {
        h.Click(panel == MenuPanel ? "Canvas/mainPanel/Settings" : Level + "/HUD/SettingBtn");
        h.Step();
        Assert.True(h.IsShown(panel), "the settings panel did not open");
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so a following tap counts as a fresh
    /// press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        h.Input.KeysDown.Add(key);
        h.Step();
        h.Input.KeysDown.Remove(key);
        h.Step();
    }

    /// <summary>
    /// Polls every 0.1 s of game time and returns as soon as the condition holds, so fast cases do
    /// not wait out the limit. The check after the loop covers a condition that came true during
    /// the last advance. The condition runs many times and may act as well as look.
    /// </summary>
    private bool Until(Func<bool> condition, double maxSeconds)
    {
        for (var t = 0.0; t < maxSeconds; t += 0.1)
        {
            if (condition()) return true;
            h.Advance(0.1);
        }
        return condition();
    }

    /// <summary>
    /// Single makes the test fail if the scene has no MobileControls or more than one; inactive
    /// objects count too.
    /// </summary>
    private static MobileControlType PackageType() => GameObject.FindObjectsOfType<MobileControls>(includeInactive: true).Single().controlType;

    /// <summary>Drives city 22 into its slow bend: a hint volume has been entered.</summary>
    private void EnterCity22HintVolume()
    {
        // The keys drive once the opening flight has landed.
        Assert.True(Until(() => !GuiManager.instance!.drivingWaits, 10), "the opening flight never landed");
        h.Input.KeysDown.Add(KeyCode.E);
        h.Step();
        h.Input.KeysDown.Remove(KeyCode.E);
        h.Advance(1);
        var v = GameObject.FindObjectsOfType<OntriggerCollision>().Single(o => o.gameObject.name == "Tut_SlowBend").transform.position;
        var heading = MathUtil.FromEuler(0f, 53f, 0f);
        // Puts the car six units short of the volume, facing it and half a unit up, so a short
        // drive forward enters it. Placing the car inside would skip the approach.
        var at = v - Vector3.Transform(Vector3.UnitZ, heading) * 6f + new Vector3(0f, 0.5f, 0f);
        var body = GuiManager.instance!.player!;
        body.position = at;
        body.rotation = heading;
        h.Input.KeysDown.Add(KeyCode.W);
        // W stays down until the lesson freezes the game, which is the sign that the volume was
        // entered, and is then released so it does not affect the steps that follow.
        Assert.True(Until(() => tetorial.instance!.freezed, 10), "the hint volume was never entered");
        h.Input.KeysDown.Remove(KeyCode.W);
    }

    /// <summary>
    /// City 21 keeps to buttons: picking the wheel there saves 1 and marks it, yet the control type
    /// stays TouchScreen and the three flags are false. In city 22 the handbrake starts hidden;
    /// wheel and tilt bring it back at once, while buttons do so only after a hint volume has been
    /// entered.
    /// </summary>
    [Theory]
    // place, scheme; then the package's control type (null: no vehicle here), the flags
    // (buttons, wheel, tilt) and, in city 22, whether the handbrake (a control the lesson hid) is back
    [InlineData("menu", 0, null, true, false, false, null)]
    [InlineData("menu", 1, null, false, true, false, null)]
    [InlineData("menu", 2, null, false, false, true, null)]
    [InlineData("offroad:5", 0, MobileControlType.TouchScreen, true, false, false, null)]
    [InlineData("offroad:5", 1, MobileControlType.SteeringWheel, false, true, false, null)]
    [InlineData("offroad:5", 2, MobileControlType.Gyro, false, false, true, null)]
    [InlineData("city:21", 0, MobileControlType.TouchScreen, true, false, false, null)]
    [InlineData("city:21", 1, MobileControlType.TouchScreen, false, false, false, null)]
    [InlineData("city:21", 2, MobileControlType.TouchScreen, false, false, false, null)]
    [InlineData("city:22", 0, MobileControlType.TouchScreen, true, false, false, false)]
    [InlineData("city:22", 1, MobileControlType.SteeringWheel, false, true, false, true)]
    [InlineData("city:22", 2, MobileControlType.Gyro, false, false, true, true)]
    [InlineData("city:22 after a hint volume", 0, MobileControlType.TouchScreen, true, false, false, true)]
    [InlineData("city:22 after a hint volume", 1, MobileControlType.SteeringWheel, false, true, false, true)]
    public void Picking_a_scheme_saves_it_marks_it_and_sets_what_the_vehicle_drives_by(
        string place, int scheme, MobileControlType? type, bool touch, bool wheel, bool tilt, bool? handbrakeBack)
    {
        // The first word is the level, so "city:22 after a hint volume" launches "city:22" and the
        // rest just selects the extra drive below.
        if (place == "menu") LaunchMenu();
        else Play(place.Split(' ')[0]);
        h.Advance(1);
        if (place.EndsWith("volume")) EnterCity22HintVolume();
        // Confirms that the lesson really hid the handbrake; otherwise finding it active at the
        // end would prove nothing.
        if (handbrakeBack is not null) Assert.False(h.Get(Level + "/ControlsPanel/DrivingControls/Pedals/Handbrake").activeSelf);

        OpenSettings();
        h.Click(Scheme(scheme));
        h.Advance(0.2);

        Assert.Equal(scheme, SaveStore.GetInt(SaveKeys.CONTROLS));
        for (var i = 0; i < 3; i++) Assert.Equal(i == scheme, h.IsShown(Scheme(i) + "/Mark"));
        Assert.Equal((touch, wheel, tilt), (SettingScript.touchbtns, SettingScript.steering, SettingScript.tilt));
        // A null type marks the menu rows, where there is no vehicle to ask, so this check is
        // skipped for them.
        if (type is { } t) Assert.Equal(t, PackageType());
        if (handbrakeBack is { } back) Assert.Equal(back, h.Get(Level + "/ControlsPanel/DrivingControls/Pedals/Handbrake").activeSelf);
    }

    /// <summary>
    /// Separates the saved scheme from the one in force. City 21 drives by buttons but leaves
    /// CONTROLS at 1 and still marks the wheel, so city 22 can pick the wheel up again without a
    /// new choice.
    /// </summary>
    [Fact]
    public void The_wheel_picked_in_the_menu_is_kept_but_city_21_drives_by_buttons_and_city_22_by_the_wheel()
    {
        LaunchMenu();
        OpenSettings();
        h.Click(Scheme(1));
        h.Click(MenuPanel + "/Card/Back");
        Assert.False(h.IsShown(MenuPanel));
        Assert.True(SettingScript.steering);

        // Past the engine lesson, and the opening flight watched to its end.
        SaveStore.SetInt(SaveKeys.Tutoriall, 1);
        Play("city:21");
        h.Advance(7);
        Assert.Equal(MobileControlType.TouchScreen, PackageType());
        Assert.True(h.IsShown(Level + "/ControlsPanel/DrivingControls/SteerButtons"));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.CONTROLS));
        OpenSettings();
        Assert.True(h.IsShown(Scheme(1) + "/Mark"), "the wheel is not marked as the saved scheme");
        h.Click(LevelPanel + "/Card/Back");

        Play("city:22");
        h.Advance(1);
        Assert.Equal(MobileControlType.SteeringWheel, PackageType());
    }

    /// <summary>
    /// In the stored value 1 means muted and 0 means audible. Each row starts from the opposite of
    /// what it clicks, so the click has to change something.
    /// </summary>
    [Theory]
    // place, the stored "mute", the button clicked; then "mute", the audio pause, the marks on ON and OFF
    [InlineData("offroad:5", 0, "SoundOff", 1, true, false, true)]
    [InlineData("offroad:5", 1, "SoundOn", 0, false, true, false)]
    [InlineData("menu", 0, "SoundOff", 1, true, false, true)]
    [InlineData("menu", 1, "SoundOn", 0, false, true, false)]
    public void The_sound_buttons_pause_or_resume_all_sound_and_mark_the_choice(
        string place, int stored, string button, int mute, bool paused, bool onMarked, bool offMarked)
    {
        if (place == "menu") LaunchMenu();
        else Play(place);
        // Written after the scene has started but before the panel opens, so the scene's own
        // start-up cannot be what handled the value.
        SaveStore.SetInt(SaveKeys.mute, stored);
        OpenSettings();
        h.Click(Tab(0) + "Row2/" + button);
        Assert.Equal(mute, SaveStore.GetInt(SaveKeys.mute));
        Assert.Equal(paused, AudioListener.pause);
        Assert.Equal(onMarked, h.IsShown(Tab(0) + "Row2/SoundOn/Mark"));
        Assert.Equal(offMarked, h.IsShown(Tab(0) + "Row2/SoundOff/Mark"));
        // The rest concerns the pause panel of a level, which the menu rows do not use.
        if (place == "menu") return;

        // The pause panel's switch agrees with what the settings chose.
        h.Click(LevelPanel + "/Card/Back");
        h.Click(Level + "/HUD/PauseBtn");
        h.Step();
        Assert.Equal(paused, h.IsShown(Level + "/PausePanel/Card/Sound/SoundOff"));
        Assert.Equal(!paused, h.IsShown(Level + "/PausePanel/Card/Sound/SoundOn"));
    }

    /// <summary>
    /// Imitates a restart inside one test process. Reopening the file shows that the choices
    /// reached the disk, and resetting the statics by hand keeps leftover memory from passing the
    /// test. The second launch goes straight to a level, so restoring them cannot depend on
    /// visiting the menu.
    /// </summary>
    [Fact]
    public void Choices_made_in_a_level_are_still_there_when_the_game_starts_again_straight_into_a_level()
    {
        Play("offroad:5");
        OpenSettings();
        h.Click(Scheme(2));
        h.Click(Tab(0) + "Row2/SoundOff");
        h.Click(LevelPanel + "/Card/Back");

        // A new process: the save file opened afresh, the scheme flags and the audio pause as a start leaves them.
        SaveStore.Close();
        SaveStore.Open(Path.Combine(h.DataDir, "save.db"));
        SettingScript.touchbtns = SettingScript.steering = SettingScript.tilt = false;
        AudioListener.pause = false;
        Play("offroad:5");
        h.Advance(0.5);
        Assert.Equal(MobileControlType.Gyro, PackageType());
        Assert.True(AudioListener.pause, "the level plays sound though it was switched off");
        OpenSettings();
        Assert.True(h.IsShown(Scheme(2) + "/Mark"));
        Assert.True(h.IsShown(Tab(0) + "Row2/SoundOff/Mark"));
    }

    /// <summary>
    /// The marks stand for the values 0 and 1, so another value lights neither, and opening the
    /// panel must not change the audio pause either.
    /// </summary>
    [Fact]
    public void A_stored_mute_of_2_marks_neither_button_and_leaves_the_sound_as_it_is()
    {
        Play("offroad:5");
        AudioListener.pause = false;
        SaveStore.SetInt(SaveKeys.mute, 2);
        OpenSettings();
        Assert.False(h.IsShown(Tab(0) + "Row2/SoundOn/Mark"));
        Assert.False(h.IsShown(Tab(0) + "Row2/SoundOff/Mark"));
        Assert.False(AudioListener.pause);
    }

    /// <summary>
    /// Stars count from 0, so choice 2 lights three stars and thanks the player, while choice 3
    /// lights four and offers RATE. Choice 5 lights all five but does not offer RATE, and -1 puts
    /// out the stars and hides both answers.
    /// </summary>
    [Theory]
    // the star chosen (from 0; -1 clears; 5 is past the last); lit stars, RATE shown, THANK YOU shown
    [InlineData(-1, 0, false, false)]
    [InlineData(2, 3, false, true)]
    [InlineData(3, 4, true, false)]
    [InlineData(5, 5, false, true)]
    public void The_stars_light_up_to_the_choice_and_four_or_more_lead_to_RATE(int star, int lit, bool rate, bool thanks)
    {
        Play("offroad:5");
        OpenSettings();
        h.Click(LevelPanel + "/Card/Contents/Tabs/Tab1");
        // Leaves an earlier rating of two stars and a visible THANK YOU, so the rows also prove
        // that a new choice replaces the old one; for -1 there would otherwise be nothing to
        // clear.
        h.Click(Tab(1) + "Star1");
        Assert.True(h.IsShown(Tab(1) + "ThankYou"));
        if (star is >= 0 and < 5) h.Click(Tab(1) + "Star" + star);
        else
        {
            // No star is there to click: these reach the rating only as the scene's own calls.
            Debug.ClearMemory();
            h.Get(LevelPanel).GetComponent<SettingScript>()!.starClicked(star);
        }
        var stars = Enumerable.Range(0, 5).Select(i => h.Get(Tab(1) + "Star" + i).GetComponent<Image>()!.color).ToArray();
        Assert.Equal(lit, stars.Count(c => c == SettingScript.StarOn));
        // Together with the count above, this means the lit stars are the first ones in the row,
        // with no gap.
        Assert.All(stars.Skip(lit), c => Assert.Equal(SettingScript.StarOff, c));
        Assert.Equal(rate, h.IsShown(Tab(1) + "Rate"));
        Assert.Equal(thanks, h.IsShown(Tab(1) + "ThankYou"));
        // The log was cleared just before the direct call, so this line must come from the
        // out-of-range choice.
        if (star == 5) Assert.Contains(Debug.Lines, l => l.Contains(nameof(SettingScript.starClicked)));
    }

    [Theory]
    // the tab, the control, online; the page opened (null: none)
    [InlineData(1, "Rate", true, "games/tarvo")]
    [InlineData(1, "Rate", false, null)]
    [InlineData(2, "CarParking", true, "games/car-parking")]
    [InlineData(2, "BusDriving", true, "games/bus-driving")]
    [InlineData(2, "CarRacing", true, "games/car-racing")]
    [InlineData(2, "CarRacing", false, null)]
    [InlineData(3, "PrivacyPolicy", true, "privacy")]
    [InlineData(3, "PrivacyPolicy", false, "privacy")]
    public void A_link_opens_one_in_game_page_per_click_and_needs_the_network_unless_it_is_the_privacy_facts(
        int tab, string control, bool online, string? page)
    {
        LaunchMenu();
        // The network is set after the menu has loaded and before the click, since it is the click
        // whose behaviour depends on it.
        h.Online = online;
        OpenSettings();
        h.Click(MenuPanel + "/Card/Contents/Tabs/Tab" + tab);
        // RATE is hidden until a high rating is given, so the fifth star, index 4, is clicked
        // first.
        if (control == "Rate") h.Click(Tab(1) + "Star4");
        h.Click(Tab(tab) + control);
        if (page is null)
        {
            Assert.Empty(h.Pages.Opened);
            return;
        }
        Assert.Single(h.Pages.Opened);
        // Compares the start of the address, so anything that follows the page name is accepted.
        Assert.StartsWith(LinkAddresses.Store + page, h.Pages.Opened[0]);
        // The page takes the game out of focus, as a full-screen ad does.
        Assert.True(AppFocus.IsAway);
        Assert.Equal(0f, Time.timeScale);
        // Closing the page has to undo both effects of opening it: the focus returns and time runs
        // again at scale 1.
        h.Pages.Close();
        h.Step();
        Assert.False(AppFocus.IsAway);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(h.IsShown(MenuPanel), "closing the page closed the settings too");
    }

    /// <summary>
    /// Calls the button's handler directly. The exact list shows that one page opened and that it
    /// was the expected one.
    /// </summary>
    [Fact]
    public void The_cross_promotion_buttons_of_a_level_open_in_game_pages_too()
    {
        Play("offroad:5");
        GuiManager.instance!.carGameAd();
        Assert.Equal([GuiManager.CarGameLink], h.Pages.Opened);
    }

    /// <summary>
    /// The ad manager is started before the menu, since the banners under test come from it.
    /// Opening the panel swaps the small banner for the medium rectangle and hides the coins; Esc
    /// has to reverse both.
    /// </summary>
    [Fact]
    public void In_the_menu_the_gear_opens_the_settings_with_the_large_banner_and_Esc_closes_them_with_the_small_one()
    {
        h.StartManagerLoaded();
        SaveStore.SetInt(SaveKeys.StartTut, 1);
        LaunchMenu();
        // The menu's app-open ad is watched as it comes.
        Assert.True(Until(() =>
        {
            // The condition also does work here: it finishes an ad as soon as one is showing, as
            // the ad would otherwise keep the main panel from appearing.
            if (h.Ads.Showing is not null) h.Ads.FinishShowing();
            return h.IsShown("Canvas/coinsPanel") && h.IsShown("Canvas/mainPanel");
        }, 5), "the menu never showed its main panel");
        h.Advance(0.5);

        OpenSettings();
        Assert.False(h.IsShown("Canvas/coinsPanel"));
        Assert.True(h.IsShown(Tab(0) + "Row0"), "the first tab is not the one shown");
        // Gives the banner change a moment to happen before the visible ones are read.
        h.Advance(0.3);
        Assert.Contains(h.Ads.VisibleBanners, b => b.Size.Equals(AdSize.MediumRectangle));

        Tap(KeyCode.Escape);
        Assert.False(h.IsShown(MenuPanel));
        Assert.True(h.IsShown("Canvas/coinsPanel"));
        h.Advance(0.2);
        Assert.DoesNotContain(h.Ads.VisibleBanners, b => b.Size.Equals(AdSize.MediumRectangle));
        Assert.Contains(h.Ads.VisibleBanners, b => b.Position == AdPosition.BottomLeft);
    }

    /// <summary>
    /// Opening the panel pauses the level, and Esc must lift the pause and make the car's body
    /// respond to physics again. The third tab is chosen before closing so that reopening on the
    /// first tab proves a reset and not an untouched default.
    /// </summary>
    [Fact]
    public void In_a_level_Esc_is_the_settings_back_and_the_level_drives_on()
    {
        Play("offroad:5");
        OpenSettings();
        Assert.True(GuiManager.pause_bool);
        h.Click(Level + "/SettingPanel/Card/Contents/Tabs/Tab2");
        Assert.True(h.IsShown(Tab(2) + "CarParking"));
        Tap(KeyCode.Escape);
        Assert.False(h.IsShown(LevelPanel));
        Assert.False(GuiManager.pause_bool);
        Assert.False(GuiManager.instance!.player!.isKinematic);
        // Opened again, it starts on its first tab.
        OpenSettings();
        Assert.True(h.IsShown(Tab(0) + "Row0"));
        Assert.False(h.IsShown(Tab(2) + "CarParking"));
    }

    /// <summary>
    /// Uses the real desktop page implementation in place of the harness's recording one, and
    /// installs it before the menu starts. The page is drawn in an overlay above the game, so the
    /// test can read its title and address and close it like any other panel.
    /// </summary>
    [Fact]
    public void The_store_page_of_the_window_shows_the_address_closes_on_Esc_and_gives_the_focus_back()
    {
        var pages = new DesktopLinkPages();
        PlatformServices.Pages = pages;
        LaunchMenu();
        OpenSettings();
        h.Click(MenuPanel + "/Card/Contents/Tabs/Tab3");
        h.Click(Tab(3) + "PrivacyPolicy");
        h.Step();
        Assert.True(pages.IsOpen);
        Assert.True(h.IsShown(DesktopOverlay.Name + "/" + DesktopLinkPages.PageName));
        var card = DesktopOverlay.Name + "/" + DesktopLinkPages.PageName + "/Card/";
        Assert.Equal(LinkAddresses.PrivacyPolicy, h.Get(card + "Address").GetComponent<Text>()!.text);
        Assert.Equal("YOUR DATA", h.Get(card + "Title").GetComponent<Text>()!.text);
        Assert.True(AppFocus.IsAway);

        // Esc closes the page only: the settings under it stay.
        Tap(KeyCode.Escape);
        // One press of Esc reaches both the page and the settings below it, so the page must take
        // it alone; if it went through, the settings would close as well.
        Assert.False(pages.IsOpen);
        Assert.False(AppFocus.IsAway);
        Assert.True(h.IsShown(MenuPanel));

        // A second page after the first was closed checks that the title is replaced and that the
        // Close button works as Esc does.
        h.Click(MenuPanel + "/Card/Contents/Tabs/Tab2");
        h.Click(Tab(2) + "BusDriving");
        h.Step();
        Assert.Equal("BUS DRIVING", h.Get(card + "Title").GetComponent<Text>()!.text);
        h.Click(card + "Close");
        Assert.False(pages.IsOpen);
    }
}
