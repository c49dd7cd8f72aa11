/*
 * Drives each kind of screen from a table of rows: a screen to open, the keys to tap, and the
 * outcome expected. Open brings the game to that screen with launches and h.Click, so the row's
 * own keys are the only ones tapped. The theory method then taps them in order, lets half a second
 * pass and hands the outcome to Check, which reads the focus, panels, saved values or overlay.
 * Platform services are replaced before the launch, and the calendar and opening ads must be out
 * of the way before the keys start.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Platform.Consent;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>
/// Every kind of screen against the keys: arrows reach the expected control, Enter presses it,
/// Esc goes back, each through the keyboard input the window reads.
/// </summary>
public sealed class FocusTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row, so every row starts with its own
    /// harness, disposed after it.
    /// </summary>
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Constants, because attribute arguments in the rows below must be compile-time values.
    /// </summary>
    private const string Levels = "Canvas/levelPanel/OffroadLevels/Viewport/Content/";
    private const string Ui = LevelUi.CanvasName + "/";

    /// <summary>
    /// A row reads as a small script: "garage", "down down left left enter", "vehicle:4" opens the
    /// garage, taps five keys and expects car index 4. Several rows share a screen and grow by one
    /// key, so the first failing row shows which step went astray.
    /// </summary>
    [Theory]
    // screen, keys, what must hold afterwards
    [InlineData("consent", "right right", "focus:ConsentForm/Panel/Accept")]
    [InlineData("consent", "right right enter", "consent:accepted")]
    [InlineData("consent", "enter", "consent:declined")]
    [InlineData("consent", "esc", "shown:" + DesktopOverlay.Name + "/ConsentForm")]
    [InlineData("menu", "right", "focus:Canvas/mainPanel/Play")]
    [InlineData("menu", "right right", "focus:Canvas/mainPanel/spinnerBtn")]
    [InlineData("menu", "enter", "shown:Canvas/carPanel")]
    [InlineData("menu", "esc", "shown:Canvas/quitPanel")]
    [InlineData("menu", "esc esc", "hidden:Canvas/quitPanel")]
    [InlineData("menu", "esc", "focus:Canvas/quitPanel/Card/FreeGold")]
    [InlineData("menu", "esc down", "focus:Canvas/quitPanel/Card/Quit")]
    [InlineData("menu", "esc right enter", "quit")]
    [InlineData("garage", "right", "focus:Canvas/carPanel/Actions/selectBtn")]
    // Below SELECT the garage's unlock-all offer, then the arrow and the vehicle row to its left.
    [InlineData("garage", "down down", "focus:Canvas/carPanel/unlockAllJeepsBtnObj/Button")]
    [InlineData("garage", "down down left", "focus:Canvas/carPanel/Next")]
    [InlineData("garage", "down down left left", "focus:Canvas/carPanel/Vehicle5")]
    [InlineData("garage", "down down left left enter", "vehicle:4")]
    // Above SELECT the owned vehicle's CUSTOMIZE; above that, beside the title, the free look, which Esc leaves.
    [InlineData("garage", "right up", "focus:Canvas/carPanel/Actions/customizeBtn")]
    [InlineData("garage", "right up up", "focus:Canvas/carPanel/FreeLook")]
    [InlineData("garage", "right up up enter", "shown:Canvas/freeLookBar")]
    [InlineData("garage", "right up up enter esc", "shown:Canvas/carPanel")]
    [InlineData("garage", "enter", "shown:Canvas/submodepannel")]
    [InlineData("garage", "esc", "shown:Canvas/mainPanel")]
    [InlineData("levels", "right", "focus:" + Levels + "Level1/Button")]
    [InlineData("levels", "right up", "focus:Canvas/levelPanel/Back")]
    // Level 2 is locked on a fresh save: nothing to its right takes the focus.
    [InlineData("levels", "right right", "focus:" + Levels + "Level1/Button")]
    [InlineData("levels", "enter", "shown:Canvas/loading")]
    [InlineData("levels", "esc", "shown:Canvas/submodepannel")]
    [InlineData("pause", "down", "focus:" + Ui + "PausePanel/Card/Resume")]
    [InlineData("pause", "down down", "focus:" + Ui + "PausePanel/Card/Restart")]
    [InlineData("pause", "down down right", "focus:" + Ui + "PausePanel/Card/Menu")]
    [InlineData("pause", "enter", "resumed")]
    [InlineData("pause", "esc", "resumed")]
    [InlineData("pause", "down down enter", "shown:" + Ui + "LoadingPanel")]
    [InlineData("fail", "right", "focus:" + Ui + "FailPanel/Card/Restart")]
    [InlineData("fail", "right right", "focus:" + Ui + "FailPanel/Card/Menu")]
    [InlineData("fail", "enter", "shown:" + Ui + "LoadingPanel")]
    [InlineData("fail", "esc", "shown:" + Ui + "FailPanel")]
    [InlineData("completion", "right", "focus:" + Ui + "LevelCompletePanel/Buttons/Next")]
    [InlineData("completion", "right left", "focus:" + Ui + "LevelCompletePanel/Buttons/Menu")]
    [InlineData("completion", "enter", "level:2")]
    [InlineData("completion", "esc", "shown:" + Ui + "LevelCompletePanel")]
    [InlineData("interstitial", "esc", "ad")]
    [InlineData("interstitial", "wait right", "focus:" + DesktopOverlay.Name + "/AdInterstitial/Close")]
    [InlineData("interstitial", "wait enter", "no ad")]
    [InlineData("interstitial", "wait esc", "no ad")]
    public void Keys_on_each_screen_reach_press_and_go_back(string screen, string keys, string expect)
    {
        Open(screen);
        // Keys are separated by spaces, and an unknown word throws instead of being skipped.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Six seconds let the interstitial offer its close; the row that taps Esc without
            // waiting expects the ad to stay up.
            if (key == "wait") h.Advance(6);
            else Tap(key switch
            {
                "right" => KeyCode.RightArrow,
                "left" => KeyCode.LeftArrow,
                "up" => KeyCode.UpArrow,
                "down" => KeyCode.DownArrow,
                "enter" => KeyCode.Return,
                "esc" => KeyCode.Escape,
                _ => throw new ArgumentException(key),
            });
        }
        h.Advance(0.5);
        Check(expect);
    }

    /// <summary>
    /// One step with the key down and one with it up, so that "right right" arrives as two presses
    /// and not as one long hold.
    /// </summary>
    private void Tap(KeyCode key)
    {
        h.Input.KeysDown.Add(key);
        h.Step();
        h.Input.KeysDown.Remove(key);
        h.Step();
    }

    /// <summary>
    /// Leaves the game on the named screen with no key tapped yet. Names without a case of their
    /// own go to the default branch, which starts a level.
    /// </summary>
    private void Open(string screen)
    {
        PlatformServices.Ads = new DesktopAdsNetwork();
        switch (screen)
        {
            case "consent":
                // The form's answer is kept under the harness's data directory, where Check later
                // reads it back.
                PlatformServices.Consent = new DesktopConsent(h.DataDir, ConsentMode.Required);
                h.Launch(0);
                h.Advance(1);
                break;
            // These three screens lie on one path, and each break stops at its own: menu after the
            // calendar, garage after Play, levels after SELECT and Career.
            case "menu" or "garage" or "levels":
                // The career is open (a fresh save locks it), so its level list is reached.
                if (screen == "levels") SaveStore.SetInt(SaveKeys.unlockingscene, 1);
                h.Launch(SceneManager.IndexOf(MenuScene.Name));
                h.Advance(1);
                CloseCalendar(h);
                if (screen == "menu") break;
                h.Click("Canvas/mainPanel/Play");
                h.Advance(1);
                if (screen == "garage") break;
                h.Click("Canvas/carPanel/Actions/selectBtn");
                h.Advance(4);
                h.Click("Canvas/submodepannel/Career");
                h.Advance(1);
                break;
            case "interstitial":
                h.StartManagerLoaded();
                h.Launch(SceneManager.IndexOf(MenuScene.Name));
                h.Advance(1);
                CloseCalendar(h);
                // The menu's first start brings the app-open ad; closed, the interstitial comes on its own.
                BannerCoverTests.Settle(h);
                Ads.Ads_Manager.Instance!.ShowInterstitial();
                h.Advance(0.5);
                // Proves the ad is up before any key is tapped; otherwise a "no ad" row could pass
                // without an ad ever having opened.
                Assert.True(ShowingAd());
                break;
            default:
                h.StartManagerLoaded();
                // Pause, fail and completion all start from off-road level 1, which is why Next on
                // the completion panel is expected to load level 2.
                var target = LevelLaunch.Parse("offroad:1", out _)!;
                // The level's keys go into the save before its scene is launched.
                LevelLaunch.WriteKeys(target);
                h.Launch(target.Scene);
                BannerCoverTests.Settle(h, 2);
                h.Click(Ui + "StartEngine");
                BannerCoverTests.Settle(h, 1);
                if (screen == "pause") h.Click(Ui + "HUD/PauseBtn");
                if (screen == "fail")
                {
                    // With half a second left the clock runs out during the wait that follows; the
                    // respawn offer comes up first, and closing it leads on to the fail panel.
                    GameManager.instance!.timeLeft = 0.5f;
                    BannerCoverTests.Settle(h, 2);
                    h.Click(Ui + "RespawnPanel/Card/Close");
                }
                if (screen == "completion")
                {
                    // Picks the first active trigger whose tag counts as a goal; First throws if
                    // the level has none.
                    var goal = GameObject.FindObjectsOfType<Collider>().First(c => c.isTrigger && Content.PlayerTrigger.GoalTags.Contains(c.gameObject.tag) && c.gameObject.activeInHierarchy);
                    // Puts the vehicle half a unit above the goal's position instead of driving
                    // there, so that the trigger ends the level.
                    GuiManager.instance!.player!.position = goal.transform.position + new System.Numerics.Vector3(0f, 0.5f, 0f);
                    BannerCoverTests.Settle(h);
                    h.Click(Ui + "BeforeLevelComplete/Card/Continue");
                }
                BannerCoverTests.Settle(h, 8);
                break;
        }
    }

    /// <summary>A fresh save's first menu opens the daily calendar over the main panel: the player claims day 1.</summary>
    internal static void CloseCalendar(GameHarness h)
    {
        // The calendar needs time to open, so the check for day 1 comes after a wait; when it is
        // not shown there is nothing to claim and the method returns.
        BannerCoverTests.Settle(h, 3);
        if (!h.IsShown(RewardMenuKit.Day(1))) return;
        h.Click(RewardMenuKit.Day(1));
        // Waits one second longer than the acknowledgement takes to close by itself, so it no
        // longer covers the menu.
        BannerCoverTests.Settle(h, DiscalimerManager.AutoCloseSeconds + 1);
    }

    /// <summary>
    /// Counts active overlay children whose names start with "Ad", leaving out the banner, which
    /// does not fill the screen.
    /// </summary>
    private static bool ShowingAd() =>
        DesktopOverlay.Root.Children.Any(c => c.gameObject.activeSelf && c.name.StartsWith("Ad", StringComparison.Ordinal) && c.name != "AdBanner");

    /// <summary>
    /// Walks from the object up to its root, inserting each name at the front, which gives
    /// "Canvas/mainPanel/Play" and the like.
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join('/', parts);
    }

    private void Check(string expect)
    {
        // Splits at the first colon only: "level:2" becomes "level" and "2", while "resumed" has
        // no colon and gets an empty argument.
        var (what, arg) = expect.IndexOf(':') is var i and >= 0 ? (expect[..i], expect[(i + 1)..]) : (expect, "");
        switch (what)
        {
            case "focus":
                var focused = EventSystem.current.currentSelectedGameObject;
                // Compares the end of the path, so a row may leave out the roots above, as
                // "ConsentForm/Panel/Accept" does.
                Assert.True(focused is not null && PathOf(focused).EndsWith(arg, StringComparison.Ordinal), $"focus on {(focused is null ? "nothing" : PathOf(focused))}, expected {arg}");
                Assert.True(EventSystem.current.isFocusVisible, "the focus ring is not shown");
                break;
            case "shown": Assert.True(h.IsShown(arg), arg + " is not shown"); break;
            case "hidden": Assert.False(h.IsShown(arg), arg + " is still shown"); break;
            case "consent":
                var consent = (DesktopConsent)PlatformServices.Consent!;
                Assert.False(consent.IsFormShown);
                // Reads the saved file and not just the object in memory, so the answer must have
                // been written to disk as well as the form closed.
                Assert.Contains($"\"answer\":\"{arg}\"", File.ReadAllText(consent.FilePath));
                break;
            case "quit": Assert.True(Application.isQuitRequested); break;
            // Both must hold: the game runs again and the panel is gone.
            case "resumed": Assert.False(GuiManager.pause_bool); Assert.False(h.IsShown(Ui + "PausePanel")); break;
            // The index counts from zero, so pressing Vehicle5 gives 4.
            case "vehicle": Assert.Equal(int.Parse(arg), Menu.Main.instance!.carIndex); break;
            case "level": Assert.Equal(int.Parse(arg), SaveStore.GetInt(SaveKeys.LevelLoaded)); break;
            case "ad": Assert.True(ShowingAd(), "the ad is gone"); break;
            case "no ad": Assert.False(ShowingAd(), "the ad is still up"); break;
            // A mistyped outcome fails the row instead of passing unchecked.
            default: throw new ArgumentException(expect);
        }
    }
}
