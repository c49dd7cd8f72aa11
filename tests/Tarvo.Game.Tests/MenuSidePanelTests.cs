/*
 * Plays the panels beside the main menu as a player would, and checks the save, the banners, the
 * opened pages and the request to quit. Tests start on the main panel, open a panel by Esc or a
 * click, run time forward and look at what is shown. Most share the lazily made harness h; the
 * link and layout tests make their own. Banner checks read two corners: bottom left for the small
 * banner of the plain menu, bottom right for the large one beside a panel.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Platform.Ads;
using Tarvo.Platform.Pages;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The quit, before-exit and rate panels, the links and the welcome gift, played from the main panel.</summary>
public sealed class MenuSidePanelTests : IDisposable
{
    /// <summary>
    /// Hides the controller class of the same name inside this class, which is why the tests below
    /// write Tarvo.Game.Menu.Main in full.
    /// </summary>
    private const string Main = "Canvas/mainPanel/";
    private const string Quit = "Canvas/quitPanel";
    private const string FreeGold = Quit + "/Card/FreeGold";
    private const string BeforeExit = "Canvas/beforeExitPanel";
    private const string Rate = "Canvas/ratePanel";
    private const string RateClose = Rate + "/Card/Close";
    private const string NoVideo = "Canvas/AdsNotAvailablee";

    private GameHarness? owned;

    // Made on first use, so a test that runs harnesses of its own has none open beside them.
    private GameHarness h => owned ??= new GameHarness();

    /// <summary>
    /// Uses the field and not the property, so a test that never touched h does not create a
    /// harness just to dispose it.
    /// </summary>
    public void Dispose() => owned?.Dispose();

    /// <summary>
    /// The key is down for one frame and up for the next, so that a second Tap counts as a new
    /// press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        h.Input.KeysDown.Add(key);
        h.Step();
        h.Input.KeysDown.Remove(key);
        h.Step();
    }

    private void OpenQuitWithEsc()
    {
        Tap(KeyCode.Escape);
        h.Advance(0.5);
        Assert.True(h.IsShown(Quit), "Esc on the main panel did not open the quit panel");
    }

    /// <summary>Back from a page the ad manager may show its app-open ad; the player closes it.</summary>
    private void CloseAppOpenAd()
    {
        // Waits first, since the ad may come a little after the return. The loop then goes on
        // while an ad or its loading overlay is up, for at most ten rounds of 0.5 s, and ends at
        // once if neither appears.
        h.Advance(0.5);
        for (var i = 0; i < 10 && (h.Ads.Showing is not null || h.IsShown(AdsTestKit.LoadingOverlay)); i++)
        {
            if (h.Ads.Showing is not null) h.Ads.CloseEarly();
            h.Advance(0.5);
        }
    }

    /// <summary>
    /// Null when no banner is visible in that corner, which the tests use to prove that one was
    /// taken away.
    /// </summary>
    private ScriptedBanner? Large => h.VisibleBannerAt(AdPosition.BottomRight);
    private ScriptedBanner? SmallBottomLeft => h.VisibleBannerAt(AdPosition.BottomLeft);

    [Theory]
    // how the video goes, what "Coins" gains, whether the quit panel is still up, whether the no-video notice shows
    [InlineData("watched", 500, false, false)]
    [InlineData("closed early", 0, true, false)]
    [InlineData("offline", 0, true, true)]
    public void The_free_gold_on_the_quit_panel_pays_500_exactly_for_a_watched_video(string video, int gained, bool panelStays, bool notice)
    {
        _ = h; // the harness opens the store
        SaveStore.SetInt(SaveKeys.Coins, 1234);
        h.LaunchOnMainPanel();
        OpenQuitWithEsc();
        // Taken just before the click, so the offline case can show that no ad was started by it.
        var shown = h.Ads.ShowCount;
        if (video == "offline") h.Online = false;
        h.Click(FreeGold);
        h.Advance(0.2);
        // Offline there is no ad to finish or close, so the case checks the count instead of
        // touching one.
        if (video == "offline") Assert.Equal(shown, h.Ads.ShowCount);
        else if (video == "watched") h.Ads.FinishShowing();
        else h.Ads.CloseEarly();
        h.Advance(1);

        Assert.Equal(1234 + gained, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(panelStays, h.IsShown(Quit));
        // Closed by the gold, the quit panel gives the top bar back.
        Assert.Equal(!panelStays, h.IsShown("Canvas/coinsPanel"));
        Assert.Equal(notice, h.IsShown(NoVideo));
        // 1234 + 500 = 1734; the top bar must show the new sum without a new menu start.
        if (gained > 0) Assert.Equal("1734", Tarvo.Game.Menu.Main.instance!.coins!.text);
    }

    [Theory]
    // how the panel opens, how it closes
    [InlineData("esc", Quit + "/Card/Close")]
    [InlineData(Main + "ExitBtn", Quit + "/Card/Close")]
    [InlineData(Main + "Settings", "Canvas/settingPanel/Card/Back")]
    [InlineData(Main + "Settings", "Canvas/settingPanel/Card/Close")]
    public void Opening_a_panel_brings_the_large_banner_after_a_fifth_of_a_second_and_closing_brings_the_small_one_back(string open, string close)
    {
        h.LaunchOnMainPanel();
        // Lets the ads of the menu start settle, so that the small banner stands alone before the
        // panel opens.
        BannerCoverTests.Settle(h, 2);
        Assert.NotNull(SmallBottomLeft);
        Assert.Null(Large);

        if (open == "esc") Tap(KeyCode.Escape);
        else h.Click(open);
        // 0.1 s after opening the large banner must not be there yet; at 0.25 s it must have
        // replaced the small one. The top bar, in contrast, has to go without waiting.
        h.Advance(0.1);
        Assert.Null(Large);
        Assert.False(h.IsShown("Canvas/coinsPanel"), "the top bar stays over the panel");
        h.Advance(0.15);
        Assert.NotNull(Large);
        Assert.Null(SmallBottomLeft);

        // Puts up an extra banner at the top right, so closing has something to clear. That one
        // must go with the click itself, while the large one stays until the short delay has
        // passed.
        Ads_Manager.Instance!.ShowSmallBannerTR();
        Assert.NotNull(h.VisibleBannerAt(AdPosition.TopRight));
        h.Click(close);
        Assert.Null(h.VisibleBannerAt(AdPosition.TopRight));
        Assert.NotNull(Large);
        h.Advance(0.1);
        Assert.Null(Large);
        Assert.NotNull(SmallBottomLeft);
        Assert.True(h.IsShown("Canvas/coinsPanel"));
        Assert.True(h.IsShown(Main + "Play"));
    }

    [Fact]
    public void QUIT_pauses_the_sound_and_asks_the_host_to_end_with_the_store_written()
    {
        h.LaunchOnMainPanel();
        // Written while the menu is already running, so the value has to survive the quit request
        // without a scene change in between.
        SaveStore.SetInt(SaveKeys.Coins, 4321);
        Assert.False(AudioListener.pause);
        OpenQuitWithEsc();
        Assert.False(Application.isQuitRequested);
        h.Click(Quit + "/Card/Quit");
        Assert.True(Application.isQuitRequested);
        Assert.True(AudioListener.pause);
        Assert.Equal(4321, SaveStore.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void NO_THANKS_leads_to_the_before_exit_panel_whose_CONTINUE_returns_to_the_menu_and_QUIT_ends()
    {
        h.LaunchOnMainPanel();
        OpenQuitWithEsc();
        h.Click(Quit + "/Card/MissOut");
        h.Advance(0.5);
        Assert.False(h.IsShown(Quit));
        Assert.True(h.IsShown(BeforeExit));
        Assert.NotNull(Large);

        h.Click(BeforeExit + "/Card/Continue");
        h.Advance(0.5);
        Assert.False(h.IsShown(BeforeExit));
        Assert.Null(Large);
        Assert.NotNull(SmallBottomLeft);
        Assert.True(h.IsShown("Canvas/coinsPanel"));
        Assert.False(Application.isQuitRequested);

        // Goes round a second time from the main panel, which also shows that CONTINUE left the
        // quit panel usable.
        OpenQuitWithEsc();
        h.Click(Quit + "/Card/MissOut");
        h.Advance(0.5);
        h.Click(BeforeExit + "/Card/Quit");
        Assert.True(Application.isQuitRequested);
    }

    [Theory]
    // the control, the page it opens (null: none)
    [InlineData(Main + "MoreGamesBtn", "developer/tarvo-games")]
    [InlineData(Main + "PrivacyBtn", "privacy")]
    [InlineData(BeforeExit + "/Card/carGameAd", "games/car-parking?ref=tarvo_menu")]
    [InlineData(BeforeExit + "/Card/Impossible_Track_Ad", "games/car-stunts?ref=tarvo_menu")]
    [InlineData(BeforeExit + "/Card/Taxi_Game_Ad", "games/city-taxi?ref=tarvo_menu")]
    [InlineData(Rate + "/Card/Rate", "games/tarvo")]
    public void Each_link_opens_its_local_page_online_and_nothing_offline(string control, string page)
    {
        // Both runs get a harness of their own, so pages opened in one cannot show up in the
        // other. The shared h is never touched in this test.
        foreach (var online in new[] { false, true })
        {
            using var run = new GameHarness();
            run.LaunchOnMainPanel();
            // Brings up the panel that holds the control: before-exit is reached through the quit
            // panel, rate by its own button. Controls on the main panel need no step.
            if (control.StartsWith(BeforeExit, StringComparison.Ordinal))
            {
                run.Click(Main + "ExitBtn");
                run.Advance(0.5);
                run.Click(Quit + "/Card/MissOut");
            }
            if (control.StartsWith(Rate, StringComparison.Ordinal)) run.Click(Main + "RateBtn");
            run.Advance(0.5);
            // The network is switched just before the click, so both runs reach the control in the
            // same way.
            run.Online = online;
            run.Click(control);
            run.Advance(0.5);
            if (online) Assert.Equal([LinkAddresses.Store + page], run.Pages.Opened);
            else Assert.Empty(run.Pages.Opened);
        }
    }

    [Fact]
    public void The_rate_panel_can_be_closed_only_two_seconds_after_it_opens_and_RATE_brings_the_small_banner()
    {
        h.LaunchOnMainPanel();
        h.Click(Main + "RateBtn");
        h.Advance(0.1);
        Assert.True(h.IsShown(Rate));
        Assert.False(h.IsShown("Canvas/coinsPanel"));
        var close = h.Get(RateClose).GetComponent<Button>()!;
        Assert.False(close.interactable);
        // Real time: a stopped game clock does not hold the close control back.
        Time.timeScale = 0f;
        h.Advance(1.7);
        Assert.False(close.interactable);
        h.Advance(0.3);
        Assert.True(close.interactable);
        Time.timeScale = 1f;

        // Raises the large banner by hand, so that RATE has one to replace with the small banner.
        Ads_Manager.Instance!.ShowLargeBanner();
        h.Click(Rate + "/Card/Rate");
        Assert.Equal([LinkAddresses.GamePage], h.Pages.Opened);
        Assert.Null(Large);
        Assert.NotNull(SmallBottomLeft);
        // Leaving the page counts as a return to the game and may bring an app-open ad, which has
        // to be gone before the panel can be clicked again.
        h.Pages.Close();
        CloseAppOpenAd();

        h.Click(RateClose);
        h.Advance(0.2);
        Assert.False(h.IsShown(Rate));
        Assert.True(h.IsShown("Canvas/coinsPanel"));

        // Opened again, the wait starts again; offline, RATE shows the warning, which closing clears.
        h.Click(Main + "RateBtn");
        h.Advance(0.1);
        Assert.False(close.interactable);
        h.Online = false;
        h.Click(Rate + "/Card/Rate");
        Assert.True(h.IsShown(Rate + "/Card/warning"));
        // Waits out the second 2 s lock; before that the close button would not respond.
        h.Advance(2.5);
        h.Click(RateClose);
        // Reads the warning's own switch, because with the panel closed it would be out of sight
        // even if it were still on.
        Assert.False(h.Get(Rate + "/Card/warning").activeSelf);
    }

    [Fact]
    public void The_welcome_gift_pays_five_gems_at_every_menu_visit()
    {
        _ = h; // the harness opens the store
        SaveStore.SetInt(SaveKeys.Daimonds, 10);
        h.LaunchOnMainPanel();
        h.Click(Main + "dailyRewardImg");
        h.Advance(0.2);
        Assert.Equal(15, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.Equal("15", Tarvo.Game.Menu.Main.instance!.daimonds!.text);
        Assert.False(h.IsShown(Main + "dailyRewardImg"));

        // The next visit of the menu, in the same run: the gift is there again.
        SceneManager.LoadScene(Scenes.MenuScene.Name);
        BannerCoverTests.Settle(h, 2);
        // Back from elsewhere the menu opens on the garage; the player goes back to the main panel.
        if (h.IsShown("Canvas/carPanel")) h.Click("Canvas/carPanel/Back");
        h.Advance(0.5);
        Assert.True(h.IsShown(Main + "dailyRewardImg"));
        h.Click(Main + "dailyRewardImg");
        Assert.Equal(20, SaveStore.GetInt(SaveKeys.Daimonds));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ads_test_button_is_there_only_in_ads_test_mode_and_opens_the_inspector(bool testMode)
    {
        _ = h; // made before the switch: a new harness clears it
        AdsSettings.TestMode = testMode;
        try
        {
            h.LaunchOnMainPanel();
            Assert.Equal(testMode, h.IsShown(Main + "Testing"));
            // Without test mode there is no button to press. The finally block below still runs on
            // this early return.
            if (!testMode) return;
            h.Click(Main + "Testing");
            h.Advance(0.2);
            Assert.Equal(1, h.Ads.InspectorOpened);
        }
        finally
        {
            // The switch is static and outlives this test, so it must be put back even when a
            // check fails.
            AdsSettings.TestMode = false;
        }
    }

    public static readonly TheoryData<int, int> Sizes = LayoutFitTests.Sizes;

    /// <summary>The main panel's own controls and cards, none running under another or off the screen.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Nothing_on_the_main_panel_runs_under_another_control_or_card(int width, int height)
    {
        // Test mode is set after the harness is made, since a new harness clears it, and before
        // the launch, so that the "Testing" button takes part in the layout. It can be reset
        // straight after, as the button is already built.
        using var run = new GameHarness(screenWidth: width, screenHeight: height);
        AdsSettings.TestMode = true;
        try
        {
            run.LaunchOnMainPanel();
        }
        finally
        {
            AdsSettings.TestMode = false;
        }
        // The controls that are judged. They are compared with all the collected items, but two
        // items outside this list are not compared with one another.
        string[] ours = ["TimeRewardCard", "RateBtn", "MoreGamesBtn", "PrivacyBtn", "dailyRewardImg", "ExitBtn", "Testing"];
        // Takes the active direct children of the panel and leaves out tutorial and fade objects,
        // which may lie over controls.
        var items = run.Get("Canvas/mainPanel").transform.Children
            .Where(c => c.gameObject.activeSelf && !c.name.StartsWith("Tutorial", StringComparison.Ordinal) && !c.name.StartsWith("topBarfade", StringComparison.Ordinal))
            .Select(c => (c.name, rect: c.GetComponent<RectTransform>()!.screenRect)).ToList();
        // A control that is absent could not clash with anything, so its presence is required
        // first.
        foreach (var name in ours) Assert.Contains(items, i => i.name == name);
        var screen = new RectF(0, 0, width, height);
        var clashes = new List<string>();
        foreach (var mine in items.Where(i => ours.Contains(i.name)))
        {
            // The part inside the screen equals the whole rectangle only if nothing sticks out.
            if (RectF.Intersect(mine.rect, screen) != mine.rect) clashes.Add($"{mine.name} runs off the screen");
            // Two rectangles clash when they overlap by more than half a pixel in both directions.
            // With one ending at x = 100, a neighbour starting at 99.6 passes, while one starting
            // at 99 clashes if their heights overlap too.
            foreach (var other in items.Where(i => i.name != mine.name))
                if (mine.rect.x < other.rect.xMax - 0.5f && other.rect.x < mine.rect.xMax - 0.5f && mine.rect.y < other.rect.yMax - 0.5f && other.rect.y < mine.rect.yMax - 0.5f)
                    clashes.Add($"{mine.name} and {other.name}");
        }
        Assert.True(clashes.Count == 0, string.Join("; ", clashes.Distinct()));
    }
}
