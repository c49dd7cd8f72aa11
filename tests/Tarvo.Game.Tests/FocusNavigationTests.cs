using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Scenes;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Platform.Consent;
using Tarvo.Testing;
using Xunit.Abstractions;

namespace Tarvo.Game.Tests;

/// <summary>The whole game driven by keys alone, through the keyboard the window reads.</summary>
public sealed class FocusNavigationTests(ITestOutputHelper log) : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private void Tap(KeyCode key)
    {
        h.Input.KeysDown.Add(key);
        h.Step();
        h.Input.KeysDown.Remove(key);
        h.Step();
    }

    private string Focused => EventSystem.current.currentSelectedGameObject is { } go ? PathOf(go) : "(none)";

    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join('/', parts);
    }

    /// <summary>Taps a key until the condition holds (an ad's countdown, a loading screen), at most for the given seconds.</summary>
    private void TapUntil(KeyCode key, Func<bool> done, double seconds)
    {
        for (var t = 0.0; t < seconds && !done(); t += 0.5)
        {
            Tap(key);
            h.Advance(0.5);
        }
        Assert.True(done(), $"{key} did not get there; focus on {Focused}");
    }

    private bool Reachable(string path) =>
        h.Find(path) is { activeInHierarchy: true } go && EventSystem.current.PressTargetAt(go.GetComponent<RectTransform>()!.screenCenter) == go;

    /// <summary>Waits for a control to come up, closing with Esc the full-screen ads that open on the way, as a player would.</summary>
    private void WaitUntilReachable(string path, double seconds = 15)
    {
        for (var t = 0.0; t < seconds && !Reachable(path); t += 0.5)
        {
            if (ShowingFullScreenAd()) Tap(KeyCode.Escape);
            h.Advance(0.5);
        }
        Assert.True(Reachable(path), $"{path} never came up; focus on {Focused}");
    }

    private void Log(string step) => log.WriteLine($"{step}: focus {Focused}");

    [Fact]
    public void A_new_player_with_the_career_open_reaches_off_road_level_1_with_the_keyboard_alone_and_Esc_pauses_and_resumes()
    {
        // A fresh save locks the career (off-road) mode; this player has opened it.
        SaveStore.SetInt(SaveKeys.unlockingscene, 1);
        PlatformServices.Ads = new DesktopAdsNetwork();
        var consent = new DesktopConsent(h.DataDir, ConsentMode.Auto);
        PlatformServices.Consent = consent;
        h.Launch(0);
        h.Advance(1);
        Assert.True(consent.IsFormShown);

        Tap(KeyCode.RightArrow);
        Log("consent");
        Assert.EndsWith("ConsentForm/Panel/Decline", Focused);
        Tap(KeyCode.RightArrow);
        Assert.EndsWith("ConsentForm/Panel/Accept", Focused);
        Tap(KeyCode.Return);
        Assert.False(consent.IsFormShown);
        Assert.Equal(ConsentStatus.Obtained, consent.ConsentStatus);

        // The splash holds the menu for its 15 s; the menu's app-open ad closes with Esc once it offers a close.
        Assert.True(h.Host.AdvanceUntil(() => SceneManager.GetActiveScene().name == MenuScene.Name, 20));
        // A first run opens the daily calendar on day 1: Enter claims it, and its acknowledgement closes by itself.
        WaitUntilReachable(RewardMenuKit.Day(1));
        Tap(KeyCode.Return);
        Log("calendar");
        Assert.Equal(100, SaveStore.GetInt(SaveKeys.Coins));
        WaitUntilReachable("Canvas/mainPanel/Play");

        Tap(KeyCode.Return);
        Log("menu");
        Assert.True(h.IsShown("Canvas/carPanel"));
        // The focus comes along to the garage's first choice by itself.
        h.Advance(0.5);
        Log("garage");
        Assert.EndsWith("selectBtn", Focused);
        Tap(KeyCode.Return);
        Assert.True(h.IsShown("Canvas/submodepannel"));
        WaitUntilReachable("Canvas/submodepannel/Career");
        Tap(KeyCode.RightArrow);
        Log("modes");
        Assert.EndsWith("submodepannel/Career", Focused);
        Tap(KeyCode.Return);
        WaitUntilReachable("Canvas/levelPanel/OffroadLevels/Viewport/Content/Level1/Button");
        Tap(KeyCode.RightArrow);
        Log("levels");
        Assert.EndsWith("OffroadLevels/Viewport/Content/Level1/Button", Focused);
        Tap(KeyCode.Return);
        Assert.True(h.IsShown("Canvas/loading"));

        WaitUntilReachable(LevelUi.CanvasName + "/StartEngine", 30);
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.LevelLoaded));

        Tap(KeyCode.Escape);
        Assert.True(Level.GuiManager.pause_bool);
        h.Advance(0.5);
        // The pause shows an interstitial; Esc closes it once its close is offered, then resumes.
        TapUntil(KeyCode.Escape, () => !Level.GuiManager.pause_bool, 10);
        Assert.False(h.IsShown(LevelUi.CanvasName + "/PausePanel"));

        Tap(KeyCode.P);
        h.Advance(0.5);
        Assert.True(Level.GuiManager.pause_bool);
        WaitUntilReachable(LevelUi.CanvasName + "/PausePanel/Card/Resume");
        Tap(KeyCode.P);
        Assert.False(Level.GuiManager.pause_bool);
        Assert.True(Reachable(LevelUi.CanvasName + "/HUD/PauseBtn"));

        // O opens the settings as the gear does; Esc (past its interstitial) closes them again.
        Tap(KeyCode.O);
        Assert.True(h.IsShown(LevelUi.CanvasName + "/SettingPanel"));
        Assert.True(Level.GuiManager.pause_bool);
        h.Advance(0.5);
        TapUntil(KeyCode.Escape, () => !h.IsShown(LevelUi.CanvasName + "/SettingPanel"), 10);
        Assert.False(Level.GuiManager.pause_bool);
    }

    private static bool ShowingFullScreenAd() =>
        DesktopOverlay.Root.Children.Any(t => t.gameObject.activeSelf && t.name.StartsWith("Ad", StringComparison.Ordinal) && t.name != "AdBanner");
}
