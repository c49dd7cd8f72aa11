using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Ads;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The off-road career in the real gameplay scene, with the autopilot at the wheel as --autopilot puts it.</summary>
public sealed class LevelSceneTests : IDisposable
{
    private const string Ui = LevelUi.CanvasName;
    private const string Before = Ui + "/BeforeLevelComplete";
    private const string Done = Ui + "/LevelCompletePanel";

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>Runs the game in tenths of a second until the condition holds; false when it never did.</summary>
    private bool Until(Func<bool> condition, double maxSeconds)
    {
        for (var t = 0.0; t < maxSeconds; t += 0.1)
        {
            if (condition()) return true;
            h.Advance(0.1);
        }
        return condition();
    }

    /// <summary>A full-screen ad on the scripted network is watched to its end, as a patient player does.</summary>
    private void WatchAnyAd()
    {
        if (h.Ads.Showing is null) return;
        h.Ads.FinishShowing();
        h.Step();
    }

    private static int Int(string key) => SaveStore.GetInt(key);

    private void PlayFromMenuKeys(string play)
    {
        h.StartManagerLoaded();
        // A player who chose the level in the menu: its tutorial is behind them and the menu has
        // already had its first showing in this launch.
        SaveStore.SetInt(SaveKeys.StartTut, 1);
        Main.check = true;
        DrivingOptions.autopilot = true;
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
    }

    [Fact]
    public void The_autopilot_wins_off_road_1_is_paid_once_then_Next_plays_level_2_and_the_menu_opens_the_garage()
    {
        PlayFromMenuKeys("offroad:1");
        Assert.Contains("Start_Offroad1", h.Analytics.Events);
        Assert.Equal(0, Int(SaveKeys.LevelPlayedMode1));

        // The goal: progress and the reward come at once, the panel three seconds later.
        Assert.True(Until(() => Int(SaveKeys.LevelPlayedMode1) == 1, 170), "the autopilot never reached the goal");
        var reached = Time.time;
        Assert.Equal(500, Int(SaveKeys.Coins));
        Assert.Equal(10, Int(SaveKeys.Daimonds));
        Assert.False(h.IsShown(Before));
        Assert.DoesNotContain("Complete_Offroad1", h.Analytics.Events);

        Assert.True(Until(() => h.IsShown(Before), 4));
        Assert.InRange(Time.time - reached, 2.9, 3.2);
        Assert.Contains("Complete_Offroad1", h.Analytics.Events);
        Assert.Equal(AdFormat.Interstitial, h.Ads.Showing?.Format);
        var shown = h.Ads.ShowCount;
        WatchAnyAd();

        // Nothing more is paid or shown while the player reads the panel.
        h.Advance(5);
        Assert.Equal(500, Int(SaveKeys.Coins));
        Assert.Equal(10, Int(SaveKeys.Daimonds));
        Assert.Equal(shown, h.Ads.ShowCount);
        Assert.Equal(1, h.Analytics.Events.Count(e => e == "Complete_Offroad1"));
        Assert.False(h.IsShown(Ui + "/RespawnPanel"), "the clock kept running behind the won level");

        h.Click(Before + "/Card/Continue");
        Assert.True(Until(() => h.IsShown(Done + "/Buttons/Next"), 2));
        h.Click(Done + "/Buttons/Next");
        Assert.Equal(2, Int(SaveKeys.LevelLoaded));

        // The scene comes back on level 2, driven again, and paid again for a first completion.
        Assert.True(Until(() => h.Analytics.Events.Contains("Start_Offroad2"), 10), "level 2 never started");
        WatchAnyAd();
        Assert.Equal(2, GameManager.instance!.currentLevel);
        Assert.True(GuiManager.instance!.levels[1]!.activeSelf);
        Assert.True(Until(() => Int(SaveKeys.LevelPlayedMode1) == 2, 240), "the autopilot never reached level 2's goal");
        Assert.Equal(1000, Int(SaveKeys.Coins));
        Assert.True(Until(() => h.IsShown(Before), 4));
        WatchAnyAd();

        h.Click(Before + "/Card/Continue");
        h.Advance(0.6);
        h.Click(Done + "/Buttons/Menu");
        Assert.Equal(1, Int(SaveKeys.G));
        // The loading interstitial and the menu's app-open ad are watched as they come.
        Assert.True(Until(() =>
        {
            WatchAnyAd();
            return Main.instance is not null && SceneManager.GetActiveScene().buildIndex == 1;
        }, 15), $"the menu never loaded: scene {SceneManager.GetActiveScene().buildIndex}, ad {h.Ads.Showing?.Format}");
        Until(() =>
        {
            WatchAnyAd();
            return false;
        }, 3);

        // The menu saw "G": the garage is open and the flag is spent.
        Assert.Equal(0, Int(SaveKeys.G));
        Assert.True(Main.instance!.carPanel!.activeInHierarchy, "the garage is not open");
        Assert.Equal(1000, Int(SaveKeys.Coins));
    }
}
