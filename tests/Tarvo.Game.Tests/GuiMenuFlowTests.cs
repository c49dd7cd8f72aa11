/*
 * Presses the buttons a player meets in and after a level, from the engine start through pause,
 * next, menu and restart to the sound switches, and checks what each leaves behind. Results are
 * read from the panels, the save store, the logged events, the active scene and the number of
 * full-screen ads shown. Tests that count ads start the manager first and take the count before
 * the action. An ad that opens on the way is closed with CloseAnyInterstitial before the flow goes
 * on.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelUiTestKit;

namespace Tarvo.Game.Tests;

public sealed class GuiMenuFlowTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private const string Hud = Root + "/HUD";

    [Fact]
    public void Level_opens_with_the_start_button_and_the_engine_start_brings_the_controls()
    {
        h.PlayLevelUi(7);
        h.Advance(1);
        Assert.True(h.IsShown(Root + "/StartEngine"));
        Assert.False(h.IsShown(Root + "/ControlsPanel"));
        // The word and the number are separate texts, and the space after the word is part of the
        // expected value.
        Assert.Equal("LEVEL ", h.Get(Hud + "/LevelChip/Word").GetComponent<Text>()!.text);
        Assert.Equal("7", h.Get(Hud + "/LevelChip/Number").GetComponent<Text>()!.text);

        h.Click(Root + "/StartEngine");

        Assert.False(h.IsShown(Root + "/StartEngine"));
        Assert.True(h.IsShown(Root + "/ControlsPanel"));
        Assert.False(h.IsShown(Root + "/Tutorial"));
    }

    [Fact]
    public void Pause_then_resume_loses_no_time_and_logs_both_events()
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(4);
        h.Advance(5.5);
        var before = Gm.timeLeft;

        h.Click(Hud + "/PauseBtn");
        h.Advance(0.2);
        // The pause can bring up an interstitial; it is closed here so that the long wait below
        // measures the pause alone.
        CloseAnyInterstitial();
        h.Advance(20);
        Assert.Equal(before, Gm.timeLeft);
        Assert.True(GuiManager.pause_bool);
        Assert.True(Gui.player!.isKinematic);

        h.Click(Root + "/PausePanel/Card/Resume");
        h.Advance(1.05);

        Assert.False(h.IsShown(Root + "/PausePanel"));
        Assert.False(Gui.player!.isKinematic);
        // The clock falls in whole seconds: 1.05 s after Resume exactly one has gone, and the 20 s
        // spent paused have cost nothing.
        Assert.Equal(before - 1, Gm.timeLeft);
        Assert.Contains("Pause_Offroad4", h.Analytics.Events);
        Assert.Contains("Resume_Offroad4", h.Analytics.Events);
    }

    /// <summary>
    /// In Offroad, level 3 already gets the ad and level 2 does not, while Tricky gets it from
    /// level 1. In the third case isDoubleOnce is set beforehand, which holds the ad back even at
    /// level 3.
    /// </summary>
    [Theory]
    [InlineData(SaveKeys.OffroadMode, 3, false, true)]
    [InlineData(SaveKeys.OffroadMode, 2, false, false)]
    [InlineData(SaveKeys.OffroadMode, 3, true, false)]
    [InlineData(SaveKeys.TrickyMode, 1, false, true)]
    public void Next_asks_for_the_second_interstitial_only_past_level_three_or_in_tricky(string mode, int level, bool doubled, bool expected)
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(level, mode);
        h.Advance(0.6);
        Gui.isDoubleOnce = doubled;
        var shown = h.Ads.ShowCount;

        Gui.NextLevel_Play();
        h.Advance(0.15);

        Assert.Equal(level + 1, SaveStore.GetInt(SaveKeys.LevelLoaded));
        Assert.Equal(expected ? shown + 1 : shown, h.Ads.ShowCount);
        // The count alone would accept any ad; the unit shows that it is the second interstitial.
        if (expected) Assert.Equal(Ads_Manager.Instance!.interstitialID2, h.Ads.Showing!.AdUnit);
        Assert.Contains("Next_" + (mode == SaveKeys.TrickyMode ? "Tricky" : "Offroad") + level, h.Analytics.Events);
    }

    [Fact]
    public void Menu_button_on_the_fail_panel_adds_play_time_writes_G_and_loads_Main()
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(5);
        h.Advance(4.5);
        // Opening the offer and backing out of it at once reaches the fail panel without waiting
        // for the countdown.
        Gm.callRespawnPanel();
        Gm.backonrespawnpanel();
        h.Advance(0.2);
        CloseAnyInterstitial();
        // Taken after the fail panel's ad is closed, so the one more expected below belongs to the
        // Menu button.
        var shown = h.Ads.ShowCount;
        Assert.True(h.IsShown(Root + "/FailPanel"));

        h.Click(Root + "/FailPanel/Card/Menu");
        Assert.True(h.IsShown(Root + "/LoadingPanel"));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.G));
        Assert.False(Splash.check1);
        // The level ran for at least 4.5 s, and the saved play time must hold at least four of
        // them.
        Assert.True(SaveStore.GetInt(SaveKeys.TimeGamePlayed) >= 4);
        h.Advance(0.25);
        Assert.Equal(shown + 1, h.Ads.ShowCount);
        CloseAnyInterstitial();
        h.Advance(2);

        Assert.Equal("Main", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Restart_reloads_the_same_level_with_an_interstitial()
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(6);
        h.Advance(1);
        var shown = h.Ads.ShowCount;
        h.Click(Hud + "/PauseBtn");
        h.Advance(0.2);
        CloseAnyInterstitial();

        h.Click(Root + "/PausePanel/Card/Restart");
        h.Advance(0.2);
        // The count was taken before the pause, so two are expected: one from pausing and one from
        // Restart.
        Assert.Equal(shown + 2, h.Ads.ShowCount);
        CloseAnyInterstitial();
        h.Advance(2);

        Assert.Equal(6, SaveStore.GetInt(SaveKeys.LevelLoaded));
        // Levels are numbered from 1 and the array from 0, so level 6 is at index 5.
        Assert.True(Gui.levels[5]!.activeSelf);
        // The flag is static and outlives the scene, so the reloaded level would start paused if
        // it were not cleared.
        Assert.False(GuiManager.pause_bool);
    }

    /// <summary>
    /// Go by the effect, not the names: SoundOn writes mute as 1 and pauses the listener, SoundOff
    /// writes 0 and lets it run.
    /// </summary>
    [Theory]
    [InlineData("SoundOn", 1, true)]
    [InlineData("SoundOff", 0, false)]
    public void Sound_buttons_write_mute_and_pause_the_audio(string op, int mute, bool paused)
    {
        h.PlayLevelUi(1);
        if (op == "SoundOn") Gui.SoundOn(); else Gui.SoundOff();
        Assert.Equal(mute, SaveStore.GetInt(SaveKeys.mute));
        Assert.Equal(paused, AudioListener.pause);
    }

    private AdPosition[] Positions() => h.Ads.VisibleBanners.Select(b => b.Position).Order().ToArray();

    /// <summary>
    /// Runs one frame even when no ad is up, so a call moves the game on in either case.
    /// </summary>
    private void CloseAnyInterstitial()
    {
        if (h.Ads.Showing is not null) h.Ads.FinishShowing();
        h.Step();
    }
}
