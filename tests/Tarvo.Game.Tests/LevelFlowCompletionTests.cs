/*
 * Checks what happens when a level ends: what is hidden, which Next button appears and when, what
 * is paid into the save store, and whether the clock stops. The first class calls the completion
 * entries on the level opened by PlayLevelUi; the second runs checkComplete on the LevelFixture
 * scene in the city, mission and bonus modes. Delays are pinned by advancing the harness to just
 * before and just after the expected moment, so the order of the Advance calls and the assertions
 * between them matters.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelUiTestKit;

namespace Tarvo.Game.Tests;

/// <summary>The completion entries the scene's events run: Completed, delayComp, TrophyComplete and checkComplete.</summary>
public sealed class LevelFlowCompletionTests : IDisposable
{
    private const string Done = Root + "/LevelCompletePanel";
    private static readonly string[] NextButtons = ["Next", "NextDelayed", "NextTrophy"];

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// harness, which Dispose ends.
    /// </summary>
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Keeps the order of NextButtons, so comparing the result with a one-element list also proves
    /// that the other two are hidden.
    /// </summary>
    private string[] ShownNext() => NextButtons.Where(b => h.IsShown(Done + "/Buttons/" + b)).ToArray();

    [Theory]
    // entry, level, its Next button, the hint arrow of the early levels
    [InlineData("Completed", 3, "Next", true)]
    [InlineData("Completed", 11, "Next", false)]
    [InlineData("delayComp", 10, "NextDelayed", true)]
    [InlineData("delayComp", 13, "NextDelayed", false)]
    public void A_completion_entry_hides_the_world_and_shows_its_Next_button_half_a_second_later(string entry, int level, string next, bool arrow)
    {
        h.PlayLevelUi(level);
        // Just over three seconds, so the played time has reached 3 and the total checked below
        // cannot match by being zero.
        h.Advance(3.2);
        var car = Gui.player!.gameObject;
        Assert.True(car.activeSelf);
        var played = Gm.gamePlayedTimeInSeconds;
        Assert.True(played >= 3);

        if (entry == "Completed") Gm.Completed(); else Gm.delayComp();
        Assert.False(car.activeSelf);
        Assert.All(Gui.levels, l => Assert.False(l!.activeSelf));
        Assert.Equal(arrow, Gm.completeArrow!.activeSelf);
        // The level's seconds are added to the total once, whatever prepares the panel again.
        Gm.ShowCompletePanel();
        Assert.Equal(played, SaveStore.GetInt(SaveKeys.TimeGamePlayed));

        // The buttons are still off at 0.4 s and one is on at 0.6 s, which brackets the
        // half-second delay.
        h.Advance(0.4);
        Assert.DoesNotContain(Gm.nextbuttons, b => b!.gameObject.activeSelf);
        h.Advance(0.2);
        // ShownNext looks for buttons inside this panel, so the panel has to be on and have had a
        // frame before the check.
        Gm.levelcompletepannel!.SetActive(true);
        h.Step();
        Assert.Equal([next], ShownNext());
        if (entry == "Completed") Assert.Equal(0f, car.GetComponent<VehicleController>()!.maxEngineSoundVolume);
    }

    [Fact]
    public void The_trophy_step_takes_the_Next_buttons_the_panel_and_the_vehicle_away()
    {
        h.PlayLevelUi(3);
        h.Advance(1);
        Gm.Completed();
        h.Advance(0.6);
        Gm.levelcompletepannel!.SetActive(true);
        // Completed has already hidden the vehicle. Turning it on again makes the last assertion
        // depend on TrophyComplete itself.
        Gui.player!.gameObject.SetActive(true);

        Gm.TrophyComplete();

        Assert.DoesNotContain(Gm.nextbuttons, b => b!.gameObject.activeSelf);
        Assert.False(Gm.levelcompletepannel.activeSelf);
        Assert.False(Gui.player.gameObject.activeSelf);
    }

    [Fact]
    public void Check_complete_off_road_pays_stops_the_clock_and_turns_the_camera_away_once()
    {
        h.PlayLevelUi(3);
        h.Advance(1.5);
        var chase = Gm.Cam!.GetComponent<ChaseCamera>()!;
        // Kept for an exact comparison at the end: the clock may not tick at all in the 5.3 s
        // after the call.
        var clock = Gm.timeLeft;

        Gm.checkComplete();
        Assert.False(GameManager.gameStart);
        Assert.True(Ads_Manager.stopAllProcess);
        Assert.Equal(500, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(10, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.Equal((30f, 5f, 3f), (chase.pitch, chase.distance, chase.height));
        Assert.False(Gm.once);

        // The camera's pose values change at once, but the chase component is still on at 0.1 s
        // and off by 0.3 s, so its switch-off is delayed.
        h.Advance(0.1);
        Assert.True(chase.enabled);
        h.Advance(0.2);
        Assert.False(chase.enabled);
        Assert.True(Gm.canRotate);

        // Off-road has no Next from this entry; the clock stands still behind the panels.
        h.Advance(5);
        Assert.Equal(clock, Gm.timeLeft);
        Assert.DoesNotContain(Gm.nextbuttons, b => b!.gameObject.activeSelf);
    }
}

/// <summary>checkComplete in the city, mission and bonus modes, on the small level fixture.</summary>
public sealed class LevelFlowCheckCompleteTests
{
    /// <summary>
    /// The fixture's Build does not fill nextbuttons, so the city test supplies its own three. They
    /// start inactive, so an active one must have been turned on by checkComplete.
    /// </summary>
    private static Button[] NextButtons() =>
        Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject("Next" + i);
            go.SetActive(false);
            return go.AddComponent<Button>();
        }).ToArray();

    [Fact]
    public void In_the_city_check_complete_shows_the_first_Next_button_after_half_a_second()
    {
        using var h = LevelFixture.Harness();
        h.Play(SaveKeys.CityMode, 22, 5);
        var gm = LevelFixture.Manager;
        var next = NextButtons();
        gm.nextbuttons = next;

        gm.checkComplete();
        h.Advance(0.4);
        Assert.False(next[0].gameObject.activeSelf);
        h.Advance(0.2);
        Assert.Equal([true, false, false], next.Select(b => b.gameObject.activeSelf));
        Assert.Equal(500, SaveStore.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void A_mission_goal_by_check_complete_without_the_boxes_fails_and_the_clock_runs_on_after_the_respawn()
    {
        using var h = LevelFixture.Harness();
        h.Play(SaveKeys.DailyMissionMode, 2, 3);
        var gm = LevelFixture.Manager;
        // The goal is three boxes. One falls short; the two collected after the respawn bring the
        // count to 3, so the first box must survive the respawn.
        gm.SetMissionType((int)OBJECTIVES.collectBoxes, 240, 3);
        gm.GiftBoxCollected();

        gm.checkComplete();
        Assert.True(h.IsShown(LevelFixture.Respawn));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.SpinnerRewardDM(2)));

        gm.respawneedreward();
        var left = gm.timeLeft;
        // The clock drops in whole seconds. The extra 0.05 s lets the third tick land without
        // reaching a fourth.
        h.Advance(3.05);
        Assert.Equal(left - 3f, gm.timeLeft);

        gm.GiftBoxCollected();
        gm.GiftBoxCollected();
        gm.checkComplete();
        h.Advance(0.3);
        Assert.False(GameManager.gameStart);
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.SpinnerRewardDM(2)));
        Assert.Equal(200, SaveStore.GetInt(SaveKeys.Coins));
        Assert.True(h.IsShown(LevelFixture.BeforeComplete));
    }

    /// <summary>
    /// Each gold counts 50 and each gem 5. Ten of each give 500 and 50, which the completion reward
    /// raises to 1000 and 100. Ten gold and nine gems give 500 and 45 with nothing added, since one
    /// missing gem spoils the perfect run.
    /// </summary>
    [Theory]
    // gold and gems collected of 10 each; the perfect run also pays the completion reward (500 and 50)
    [InlineData(10, 10, true, 1000, 100)]
    [InlineData(10, 9, false, 500, 45)]
    [InlineData(0, 0, false, 0, 0)]
    public void The_bonus_level_by_check_complete_tells_a_perfect_run_and_counts_its_reward(int gold, int gems, bool perfect, int goldReward, int gemsReward)
    {
        using var h = LevelFixture.Harness();
        h.Play(SaveKeys.BonusLevel, 0, 3);
        var gm = LevelFixture.Manager;
        var gui = GuiManager.instance!;
        // The fixture builds neither result object. Both start off, so the paired assertions show
        // that checkComplete turned on exactly one.
        gm.perfcetCompletedBoLev = new GameObject("Perfect");
        gm.perfcetCompletedBoLev.SetActive(false);
        gm.misedPerfectBoLevCompleted = new GameObject("Missed");
        gm.misedPerfectBoLevCompleted.SetActive(false);
        // The counts are set directly, without driving through pickups, and must be in place
        // before checkComplete, whose results are asserted with no time advanced.
        gui.noOfGoldCollected = gold;
        gui.noOfGemsCollected = gems;

        gm.checkComplete();

        Assert.Equal(perfect, gm.perfcetCompletedBoLev.activeSelf);
        Assert.Equal(!perfect, gm.misedPerfectBoLevCompleted.activeSelf);
        Assert.Equal((goldReward, gemsReward), (gui.totalGoldRew, gui.totalGemsRew));
        Assert.True(gm.noDropAnimations);
        Assert.False(GameManager.gameStart);
        Assert.True(h.IsShown(LevelFixture.BeforeComplete));
    }
}
