/*
 * Drives real gameplay scenes to the goal with the autopilot and checks what the completion panels
 * pay, save and show. DriveToCompletion does the common part: it loads the managers, writes the
 * level's keys, launches its scene and waits until the panel before completion is up with its
 * advert closed. The tests then press Continue to reach the final panel and go on from there. The
 * harness is a field, and xUnit builds a new instance of the class for each test, so balances
 * start from zero; Dispose releases it afterwards.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The completion rewards on the real gameplay scenes, with the autopilot driving to the goal.</summary>
public sealed class CompletionRewardSceneTests : IDisposable
{
    private const string Canvas = LevelUi.CanvasName;
    private const string Continue = Canvas + "/BeforeLevelComplete/Card/Continue";
    private const string Done = Canvas + "/LevelCompletePanel";

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private static int Coins => SaveStore.GetInt(SaveKeys.Coins);
    private static int Gems => SaveStore.GetInt(SaveKeys.Daimonds);

    /// <summary>The ads are on, the level launched as the menu would, and the autopilot drives it to the pre-completion panel.</summary>
    private void DriveToCompletion(string play, Action? atStart = null)
    {
        h.StartManagerLoaded();
        DrivingOptions.autopilot = true;
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        // The keys written from the parsed target tell the launched scene which level to run, so
        // they must be saved before Launch.
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);
        // Runs once the scene has had a second to come up and before the wait, which is how the
        // bonus test dismisses its disclaimer.
        atStart?.Invoke();
        var gm = GameManager.instance!;
        // Polls once a simulated second for at most 240 seconds; the pattern also treats a null
        // panel as not yet shown.
        for (var t = 0; t < 240 && gm.BeforeLevelComplete is not { activeInHierarchy: true }; t++) h.Advance(1);
        Assert.True(gm.BeforeLevelComplete is { activeInHierarchy: true }, $"{play}: the completion never came up");
        // The completion interstitial is closed as a player would.
        h.Advance(0.5);
        if (h.Ads.Showing is not null) h.Ads.CloseEarly();
        h.Step();
    }

    [Fact]
    public void Off_road_1_driven_to_the_goal_then_doubled_through_the_panel_pays_twice_and_says_so()
    {
        DriveToCompletion("offroad:1");
        // The 500 and 10 are already in the save before Continue; finishing the advert adds the
        // same amounts again, giving 1000 and 20.
        Assert.Equal((500, 10), (Coins, Gems));
        h.Click(Continue);
        h.Advance(0.6);

        h.Click(Done + "/Normal/Double");
        Assert.NotNull(h.Ads.Showing);
        h.Ads.FinishShowing();
        h.Advance(0.3);

        Assert.Equal((1000, 20), (Coins, Gems));
        Assert.Equal("1000", h.Get(Done + "/Normal/RewardRow/Coins").GetComponent<Text>()!.text);
        Assert.Equal("YOUR REWARD DOUBLED", DiscalimerManager.instance!.AcknowledgementLabel);
        Assert.False(h.IsShown(Done + "/Normal/Double"));
        h.Click(Canvas + "/Notices/greetingPanleGemsAndGold/Close");
        Assert.True(h.IsShown(Done + "/Buttons/Next"));
    }

    [Fact]
    public void The_bonus_level_driven_by_the_autopilot_ends_on_the_perfect_view_with_1000_gold_and_100_gems()
    {
        DriveToCompletion("bonus", () => h.Click(Canvas + "/BonusDisclaimer/Card/Ok"));
        var gui = GuiManager.instance!;
        Assert.Equal((10, 10), (gui.noOfGoldCollected, gui.noOfGemsCollected));
        // Nothing is paid before Continue counts the run.
        Assert.Equal((0, 0), (Coins, Gems));

        h.Click(Continue);
        h.Advance(0.6);

        Assert.True(h.IsShown(Done + "/BonusPerfect"));
        Assert.False(h.IsShown(Done + "/BonusMissed"));
        // Ten pieces of each were collected, so this perfect run pays 1000 / 10 = 100 gold and 100
        // / 10 = 10 gems a piece.
        Assert.Equal((1000, 100), (Coins, Gems));
        Assert.Equal("1000", h.Get(Done + "/BonusPerfect/RewardRow/Coins").GetComponent<Text>()!.text);
        Assert.Equal("100", h.Get(Done + "/BonusPerfect/RewardRow/Gems").GetComponent<Text>()!.text);
        Assert.True(h.IsShown(Done + "/BonusPerfect/Double"));
    }

    [Fact]
    public void Training_4_driven_to_the_goal_grants_its_licence_and_offers_the_trophy()
    {
        SaveStore.SetInt(SaveKeys.LicenseClaimedReward, 1);
        SaveStore.SetInt(SaveKeys.ClaimedLicense(0), 1);
        DriveToCompletion("training:4");
        h.Click(Continue);
        h.Advance(0.6);

        Assert.True(h.IsShown(Done + "/Normal/Licence/Licence3"));
        // Licences are numbered from zero, so level 4 grants licence 3, while TrainLevel moves on
        // to 5, the next level.
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.License(3)));
        Assert.Equal(5, SaveStore.GetInt(SaveKeys.TrainLevel));
        Assert.True(h.IsShown(Done + "/Normal/Trophy"));
        Assert.NotNull(GamePlayRewards.instance);
    }
}
