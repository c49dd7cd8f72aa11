/*
 * Runs the level manager in a harness scene and checks what its calls leave in the HUD, the save,
 * the clock and the vehicle. xUnit builds a new instance of the class for every test case, so each
 * case starts on its own harness and disposes it at the end. The mission tests start with
 * PlayMission, which loads the scene and hands the manager its HUD objects; SetMissionType has to
 * come after it, because it switches those objects on.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelFixture;

namespace Tarvo.Game.Tests;

/// <summary>The daily-mission objectives as the weather component hands them over, focus changes, and the city reversing lesson.</summary>
public sealed class LevelFlowObjectiveTests : IDisposable
{
    private readonly GameHarness h = Harness();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Starts inactive, so finding the object active later proves that the manager switched it on.
    /// </summary>
    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>A mission day with the objective HUD objects the missions scene gives its manager.</summary>
    private GameManager PlayMission(int day = 2)
    {
        h.Play(SaveKeys.DailyMissionMode, day, 3);
        var gm = Manager;
        gm.gamePlayTime = Hidden("gamePlayTime");
        gm.gamePlayNuOfgift = Hidden("gamePlayNuOfgift");
        gm.noHitObj = Hidden("noHitObj");
        gm.santapickedGamePlayUUI = Hidden("santapickedGamePlayUUI");
        gm.gamePlayNuOfgiftColelctedText = new GameObject("giftText").AddComponent<Text>();
        gm.hitInfo = new GameObject("hitInfo").AddComponent<Text>();
        return gm;
    }

    /// <summary>
    /// Names come out in the order of this array, not in the order they were switched on, so a
    /// table row with two names must follow it: "gamePlayTime noHitObj", never the reverse.
    /// </summary>
    private static string Shown(GameManager gm) => string.Join(" ",
        new[] { gm.gamePlayTime, gm.gamePlayNuOfgift, gm.noHitObj, gm.santapickedGamePlayUUI }.Where(o => o!.activeSelf).Select(o => o!.name));

    /// <summary>
    /// The time argument counts only for types 0, 4 and 5; type 1 is handed 90 and still keeps the
    /// scene's time. Type 9 matches no objective here and leaves everything as it was.
    /// </summary>
    [Theory]
    // objective, time, boxes: HUD shown, time left afterwards (-1: the scene's own), gift text, hit text, boxes judged
    [InlineData(0, 90, 5, "gamePlayTime", 90, "", "", false)]
    [InlineData(1, 90, 5, "noHitObj", -1, "", "/1", false)]
    [InlineData(2, 90, 10, "gamePlayNuOfgift", -1, "0/10", "", true)]
    [InlineData(3, 90, 4, "gamePlayNuOfgift santapickedGamePlayUUI", -1, "0/4", "", false)]
    [InlineData(4, 200, 6, "gamePlayTime gamePlayNuOfgift", 200, "0/6", "", true)]
    [InlineData(5, 150, 10, "gamePlayTime noHitObj", 150, "", "/1", false)]
    [InlineData(9, 150, 10, "", -1, "", "", false)]
    public void Each_objective_shows_its_own_HUD_and_takes_its_time_and_boxes(int objective, int time, int boxes, string hud, int timeLeft, string gifts, string hits, bool dropsNoAnimation)
    {
        var gm = PlayMission();
        // Read before SetMissionType, which may overwrite it; rows with -1 compare against this
        // value.
        var sceneTime = gm.timeLeft;

        gm.SetMissionType(objective, time, boxes);

        Assert.Equal(objective, gm.objectiveType);
        Assert.Equal(hud, Shown(gm));
        Assert.Equal(timeLeft < 0 ? sceneTime : timeLeft, gm.timeLeft);
        Assert.Equal(gifts, gm.gamePlayNuOfgiftColelctedText!.text);
        Assert.Equal(hits, gm.hitInfo!.text);
        Assert.Equal(dropsNoAnimation, gm.noDropAnimations);
    }

    [Fact]
    public void The_Santa_mission_needs_the_boxes_and_the_Santa_on_board()
    {
        var gm = PlayMission();
        gm.SetMissionType((int)OBJECTIVES.pickSantaAndCollectBoxes, 240, 2);
        gm.GiftBoxCollected();
        gm.GiftBoxCollected();
        Assert.Equal("2/2", gm.gamePlayNuOfgiftColelctedText!.text);
        Assert.False(gm.CheckIfDailyMissionAchieved());

        // The boxes already stand at 2/2, so the change from not achieved to achieved comes from
        // the Santa alone.
        gm.DoorClosed();
        Assert.True(gm.santaPicked);
        Assert.True(gm.CheckIfDailyMissionAchieved());

        // Not a box objective: the completion waits for the particles, three seconds.
        gm.CheckIfDailyMissionCompleted();
        // 2.8 s and then 3.2 s in total bracket the three-second wait from both sides.
        h.Advance(2.8);
        Assert.False(h.IsShown(BeforeComplete));
        h.Advance(0.4);
        Assert.True(h.IsShown(BeforeComplete));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.SpinnerRewardDM(2)));
    }

    [Fact]
    public void A_timed_mission_fails_when_its_time_runs_out_and_completes_at_the_goal_in_time()
    {
        var gm = PlayMission(day: 4);
        gm.SetMissionType((int)OBJECTIVES.withInTime, 4, 10);
        // Nothing has to be collected, so the goal counts as achieved from the start and only the
        // clock can spoil it.
        Assert.True(gm.CheckIfDailyMissionAchieved());
        // With a limit of 4 s the offer is still hidden after 3.05 s and shown after 4.05 s.
        h.Advance(3.05);
        Assert.False(h.IsShown(Respawn));
        h.Advance(1.0);
        Assert.True(h.IsShown(Respawn));

        gm.respawneedreward();
        // 30 s again, none of them lost to the respawn itself.
        Assert.Equal(30f, gm.timeLeft);
        gm.CheckIfDailyMissionCompleted();
        h.Advance(3.2);
        Assert.Equal(500, SaveStore.GetInt(SaveKeys.Coins));
        Assert.True(h.IsShown(BeforeComplete));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Losing_focus_stands_the_level_still_and_regaining_it_restores_time_and_the_mute_state(int mute, bool pausedAfter)
    {
        // Saved before the level starts. Sound pauses in both cases while focus is away; on return
        // it follows this value, so 1 stays paused.
        SaveStore.SetInt(SaveKeys.mute, mute);
        h.PlayOffroad(1);
        h.Advance(1.0);
        var clock = h.ClockText();
        // Slowed down before the player switched away; the return brings full speed.
        Time.timeScale = 0.5f;

        Runtime.Current.SendFocus(false);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        // Five seconds pass at time scale 0, so a clock that ignored the scale would show here.
        h.Advance(5);
        Assert.Equal(clock, h.ClockText());

        Runtime.Current.SendFocus(true);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(pausedAfter, AudioListener.pause);
        h.Advance(2.05);
        Assert.NotEqual(clock, h.ClockText());
    }

    [Theory]
    [InlineData(23, true)]
    [InlineData(22, false)]
    public void The_reversing_lesson_of_city_23_frees_the_vehicle_only_there(int level, bool freed)
    {
        h.Play(SaveKeys.CityMode, level, 5);
        var gm = Manager;
        gm.fences = Hidden("fences");
        gm.reverseBtn = new GameObject("reverse").AddComponent<Button>();
        gm.rightBtn = new GameObject("right").AddComponent<Image>();
        // Switched off first, so that finding it enabled at the end is the work of
        // FrowaredClicked.
        gm.rightBtn.enabled = false;

        gm.ReverseHand();
        Assert.False(gm.reverseBtn.interactable);
        gm.FrowardAgain();
        Assert.True(Car.isKinematic);
        Assert.True(gm.fences.activeSelf);
        Assert.True(gm.reverseBtn.interactable);

        // Both levels behave alike up to this call. In 23 it releases the vehicle and turns on the
        // right button and the gyro; in 22 the vehicle stays kinematic.
        gm.FrowaredClicked();
        Assert.Equal(!freed, Car.isKinematic);
        Assert.Equal(freed, gm.rightBtn.enabled);
        Assert.Equal(freed, gm.isGyroEnabled);
    }
}
