/*
 * Follows the seven-day mission track from the menu panel into the mission scene and back,
 * checking which day is due, what is locked and what is paid. Tests seed the save with Track, open
 * the panel with OnPanel, press Play, PlayNow or a replay control, and let IntoTheMission and
 * BackToTheMenu cross the scenes. The menu derives its state from the stored day, the completed
 * flags and the start time, so seeding comes before opening. While a mission waits, the marked day
 * runs ahead of DayDM: with day 3 completed, 4 is marked and 3 is still stored.
 */
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Rewards;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.RewardMenuKit;

namespace Tarvo.Game.Tests;

public class DailyMissionTests
{
    private const string OpenBtn = "Canvas/mainPanel/DailyMissions";
    /// <summary>
    /// Ends in a slash so that child names can be appended directly.
    /// </summary>
    private const string Panel = "Canvas/dailyMissionPanel/Card/";
    private const string Play = Panel + "Play";
    private const string PlayNow = Panel + "PlayNow";
    private const string Ui = LevelUi.CanvasName;
    private static readonly DateTime Start = new(2026, 12, 22, 10, 0, 0);

    private static string Item(int day) => Panel + "Mission" + day;

    private static string Replay(int day) => Item(day) + "/Replay";

    private static string Countdown(GameHarness h) => h.Get(Panel + "timeleftspinnerHour").GetComponent<Text>()!.text;

    /// <summary>The day whose item carries the due marker (child 2); 0 when none does.</summary>
    private static int DueDay(GameHarness h)
    {
        // GetChild counts from 0, so the marker is the item's third child; reordering an item's
        // children breaks this lookup.
        var marked = Enumerable.Range(1, DailyMissions.Days).Where(d => h.Get(Item(d)).transform.GetChild(2).gameObject.activeSelf).ToList();
        Assert.True(marked.Count <= 1, "more than one day marked due");
        return marked.FirstOrDefault();
    }

    /// <summary>
    /// Also false when neither button is shown, so the answer means something only while the panel
    /// is open.
    /// </summary>
    private static bool Locked(GameHarness h) => h.IsShown(PlayNow) && !h.IsShown(Play);

    private static DateTime StoredStart()
    {
        // A date that can't be read fails the test with the reader's own error. The result is UTC,
        // to be compared with h.Wall.UtcNow.
        Assert.True(PackedDate.TryReadUtc(SaveKeys.PlayDateDM, out var at, out var error), error);
        return at;
    }

    /// <summary>The track as the level leaves it: <paramref name="day"/> due, these days completed, its day begun <paramref name="ago"/> before now.</summary>
    private static void Track(GameHarness h, int day, TimeSpan ago, params int[] completed)
    {
        // Adds to what is stored and clears no flags, so it expects a fresh save. A negative ago
        // puts the start in the future, which is how a clock set back is imitated.
        SaveStore.SetInt(SaveKeys.DayDM, day);
        foreach (var d in completed) SaveStore.SetInt(SaveKeys.SpinnerRewardDM(d), 1);
        PackedDate.Write(SaveKeys.PlayDateDM, h.Wall.UtcNow - ago);
    }

    private static GameHarness OnPanel(GameHarness h, bool online = true)
    {
        // The panel is opened through its real button, so this needs the menu in a state where
        // that button can be pressed.
        h.LaunchOnMainPanel(online);
        h.Click(OpenBtn);
        Assert.True(h.IsShown(Panel));
        return h;
    }

    private static bool Until(GameHarness h, Func<bool> condition, double seconds) => h.Host.AdvanceUntil(condition, seconds);

    /// <summary>
    /// The scene index alone is not enough, as the manager may not be set yet. The final gm asks
    /// the object's own bool conversion, because a destroyed engine object can be non-null and
    /// still count as false.
    /// </summary>
    private static bool InMissionScene() =>
        SceneManager.GetActiveScene().buildIndex == GameplayScene.MissionIndex && GameManager.instance is { } gm && gm;

    /// <summary>Waits for the mission scene the menu is loading, past its loading interstitial.</summary>
    private static void IntoTheMission(GameHarness h)
    {
        // The condition does work as well as testing: each check closes an interstitial that has
        // come up on the way, which would otherwise stand between the menu and the mission.
        Assert.True(Until(h, () =>
        {
            CloseInterstitial(h);
            return InMissionScene();
        }, 15), "the mission scene never came");
        // An interstitial may also come up just after the scene has arrived, hence the second
        // look.
        h.Advance(1);
        CloseInterstitial(h);
    }

    /// <summary>The replay control pressed and its video watched to the end.</summary>
    private static void ReplayByVideo(GameHarness h, int day)
    {
        h.Click(Replay(day));
        // With no ad on screen the left side is null, so a replay that starts without its video
        // fails here.
        Assert.Equal(AdFormat.Rewarded, h.Ads.Showing?.Format);
        h.Ads.FinishShowing();
        h.Advance(0.5);
    }

    /// <summary>Past the completion panels to the menu, as a player does: notices closed, CONTINUE, then the mission's Next.</summary>
    private static void BackToTheMenu(GameHarness h)
    {
        Assert.True(Until(h, () => h.IsShown(Ui + "/BeforeLevelComplete"), 8), "no completion panel");
        h.Advance(1);
        // Stops as soon as no notice can be pressed; the limit of five keeps one that comes back
        // again and again from hanging the test.
        for (var i = 0; i < 5 && Pressable("Close", "Ok") is { } notice; i++)
        {
            h.ClickAt(notice.GetComponent<RectTransform>()!.screenCenter);
            h.Advance(0.5);
        }
        if (h.Ads.Showing is not null)
        {
            h.Ads.CloseEarly();
            h.Advance(0.5);
        }
        h.Click(Ui + "/BeforeLevelComplete/Card/Continue");
        // Assigned inside the wait's condition, so the button that ended the wait is the one
        // clicked below. It must be active and also be what a press at its centre reaches, which
        // passes over Next buttons covered by something else.
        GameObject? next = null;
        Assert.True(Until(h, () => (next = GameManager.instance!.nextbuttons.Select(b => b?.gameObject)
            .FirstOrDefault(b => b is { activeInHierarchy: true } && EventSystem.current.PressTargetAt(b.GetComponent<RectTransform>()!.screenCenter) == b)) is not null, 4),
            "no Next button");
        h.ClickAt(next!.GetComponent<RectTransform>()!.screenCenter);
        IntoTheMenu(h);
    }

    private static void IntoTheMenu(GameHarness h)
    {
        // Waits for the scene and for a live DailyMissions, since the tests read the panel
        // straight afterwards.
        Assert.True(Until(h, () => SceneManager.GetActiveScene().name == MenuScene.Name && DailyMissions.instance is { } d && d, 15), "never back in the menu");
        for (var i = 0; i < 4 && h.Ads.Showing is not null; i++)
        {
            h.Ads.CloseEarly();
            h.Advance(0.5);
        }
        h.Advance(1);
    }

    /// <summary>An interstitial on the way is closed as a player would.</summary>
    private static void CloseInterstitial(GameHarness h)
    {
        // Does nothing without an ad or with another format, so it can be called at any point and
        // leaves a rewarded video under test alone.
        if (h.Ads.Showing is not { Format: AdFormat.Interstitial }) return;
        h.Ads.CloseEarly();
        h.Step();
    }

    private static void Tap(GameHarness h, KeyCode key)
    {
        // Held for one step, then released for another, so the game sees both the press and its
        // end before the test goes on.
        h.Input.KeysDown.Add(key);
        h.Step();
        h.Input.KeysDown.Remove(key);
        h.Step();
    }

    /// <summary>
    /// Finds a button by name only if a press at its centre would land on it; one hidden behind
    /// another panel is skipped, and null means there is none.
    /// </summary>
    private static GameObject? Pressable(params string[] names) =>
        GameObject.FindObjectsOfType<Button>().Select(b => b.gameObject)
            .FirstOrDefault(b => names.Contains(b.name) && b.activeInHierarchy && b.GetComponent<RectTransform>() is { } r
                && EventSystem.current.PressTargetAt(r.screenCenter) == b);

    /// <summary>
    /// Nothing is seeded, so the menu itself has to store day 1 and a start time of now. Mission 1
    /// has no replay control because PLAY already starts it.
    /// </summary>
    [Fact]
    public void The_first_start_makes_mission_1_due_and_open_and_its_replay_control_gives_way_to_PLAY()
    {
        using var h = At(Start);
        OnPanel(h);
        Assert.Equal(1, DueDay(h));
        Assert.Equal(DailyMissions.Open, Countdown(h));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.DayDM));
        Assert.Equal(h.Wall.UtcNow, StoredStart(), TimeSpan.FromSeconds(5));
        Assert.True(h.IsShown(Play));
        Assert.False(h.IsShown(PlayNow));
        Assert.Equal([2, 3, 4, 5, 6, 7], Enumerable.Range(1, 7).Where(d => h.IsShown(Replay(d))));
    }

    // the track (due day, completed days, hours since its day began, first run finished)
    //   → the day marked due, locked, the countdown's start, "DayDM" and the completed days afterwards
    [Theory]
    [InlineData(3, new[] { 3 }, 1.0, true, 4, true, "22:59:5", 3, new[] { 3 })]
    [InlineData(3, new[] { 3 }, 30.0, true, 4, false, "00:00:00", 4, new[] { 3 })]
    [InlineData(3, new int[0], 72.0, true, 3, false, "00:00:00", 3, new int[0])]
    [InlineData(7, new[] { 1, 2, 3, 4, 5, 6, 7 }, 25.0, true, 1, false, "00:00:00", 1, new int[0])]
    // The clock set back before the completion: nothing advances, the wait reads just under a day.
    [InlineData(3, new[] { 3 }, -2.0, true, 4, true, "23:59:59", 3, new[] { 3 })]
    // While the first run lasts there is no countdown.
    [InlineData(3, new[] { 3 }, 1.0, false, 4, true, "00:00:00", 3, new[] { 3 })]
    public void The_menu_moves_the_track_on_a_whole_day_after_a_completion_and_never_before(int day, int[] completed, double hoursAgo,
        bool tutorialDone, int due, bool locked, string countdown, int dayAfter, int[] completedAfter)
    {
        // Day 3 completed 1 hour ago leaves 23 hours: 4 is marked but locked, and DayDM stays 3.
        // After 30 hours the day has passed, so DayDM becomes 4 and the mission opens. Day 3 left
        // undone for 72 hours stays due and only its start is renewed. Day 7 completed 25 hours
        // ago wraps to 1 and clears all seven flags.
        using var h = At(Start);
        Track(h, day, TimeSpan.FromHours(hoursAgo), completed);
        var before = StoredStart();
        if (tutorialDone) OnPanel(h);
        else
        {
            TodaysCalendarClaimed();
            SaveStore.SetInt(SaveKeys.Tutorial, 0);
            h.LaunchRewardMenu();
            // Confirms that the launch did not finish the first run, on which the missing
            // countdown depends.
            Assert.Equal(0, SaveStore.GetInt(SaveKeys.Tutorial));
            Main_ShowPanel(h);
        }

        Assert.Equal(due, DueDay(h));
        Assert.Equal(locked, Locked(h));
        // Only the beginning is compared, because time runs while the menu opens: "22:59:5"
        // accepts any second from 50 to 59.
        Assert.True(Countdown(h).StartsWith(countdown, StringComparison.Ordinal), Countdown(h));
        // The timer runs only when there is a wait to show and the first run is over.
        Assert.Equal(tutorialDone && locked, DailyMissions.instance!.timerStart);
        Assert.Equal(dayAfter, SaveStore.GetInt(SaveKeys.DayDM));
        Assert.Equal(completedAfter, Enumerable.Range(1, 7).Where(d => SaveStore.GetInt(SaveKeys.SpinnerRewardDM(d)) == 1));
        // A new mission day starts its day now; a waiting one keeps its start.
        if (dayAfter != day || (!locked && completed.Length == 0)) Assert.Equal(h.Wall.UtcNow, StoredStart(), TimeSpan.FromSeconds(5));
        else Assert.Equal(before, StoredStart(), TimeSpan.FromSeconds(5));
        // Locked or open, every replay control is offered but the open due day's.
        Assert.Equal(Enumerable.Range(1, 7).Where(d => locked || d != due), Enumerable.Range(1, 7).Where(d => h.IsShown(Replay(d))));
    }

    /// <summary>The panel opened the way the first run allows: the missions button is shaded, so the menu opens it.</summary>
    private static void Main_ShowPanel(GameHarness h)
    {
        Tarvo.Game.Menu.Main.instance!.ShowDailyMissionPanel();
        h.Advance(0.2);
    }

    [Fact]
    public void A_waiting_mission_counts_down_in_the_menu_and_opens_24_hours_after_the_completion()
    {
        using var h = At(Start);
        // The day began 23:59:40 ago, so 20 seconds of waiting remain.
        Track(h, 3, TimeSpan.FromHours(24) - TimeSpan.FromSeconds(20), 3);
        OnPanel(h);
        Assert.True(Locked(h));
        var first = Countdown(h);
        Assert.StartsWith("00:00:", first);

        h.Wall.Add(TimeSpan.FromSeconds(5));
        h.Advance(0.5);
        Assert.NotEqual(first, Countdown(h));
        Assert.True(Locked(h));

        // 25 seconds added in all, past the 20 that were left. The panel stays open throughout, so
        // the running countdown has to open the mission without a new visit.
        h.Wall.Add(TimeSpan.FromSeconds(20));
        h.Advance(0.5);
        Assert.False(Locked(h));
        Assert.Equal(4, DueDay(h));
        Assert.Equal(4, SaveStore.GetInt(SaveKeys.DayDM));
        Assert.Equal(DailyMissions.Open, Countdown(h));
        Assert.False(h.IsShown(Replay(4)));
    }

    [Fact]
    public void An_unreadable_mission_day_start_is_logged_and_the_replay_controls_still_refresh()
    {
        using var h = At(Start);
        SaveStore.SetInt(SaveKeys.DayDM, 2);
        // Unlike the calendar, which keeps a date it can't read, the track replaces this one with
        // the present time and leaves mission 2 due.
        SaveStore.SetString(SaveKeys.PlayDateDM, "soon");
        OnPanel(h);
        Assert.Contains(Debug.Lines, l => l.Contains(nameof(DailyMissions), StringComparison.Ordinal) && l.Contains(SaveKeys.PlayDateDM, StringComparison.Ordinal));
        Assert.Equal(2, DueDay(h));
        Assert.Equal([1, 3, 4, 5, 6, 7], Enumerable.Range(1, 7).Where(d => h.IsShown(Replay(d))));
        // The next mission day counts from now.
        Assert.Equal(h.Wall.UtcNow, StoredStart(), TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void PLAY_on_a_completed_day_starts_nothing_and_pays_nothing()
    {
        using var h = At(Start);
        Track(h, 3, TimeSpan.Zero);
        OnPanel(h);
        h.Click(Play);
        IntoTheMission(h);
        Assert.Equal(3, GuiManager.instance!.currentMission);
        // Completion is triggered directly instead of driving the course, as only the payment and
        // the lock that follows matter here.
        GameManager.instance!.CheckIfDailyMissionCompleted();
        Assert.True(Until(h, () => h.IsShown(Ui + "/BeforeLevelComplete"), 8), "no completion panel");
        // The panel's rows show what the mission paid.
        Assert.Equal("30", GuiManager.instance!.gemsTextOnComplete1!.text);
        BackToTheMenu(h);
        var gems = SaveStore.GetInt(SaveKeys.Daimonds);
        Assert.Equal(30, gems);

        Assert.True(h.IsShown(Panel));
        Assert.True(Locked(h));
        Assert.Equal(4, DueDay(h));
        // PLAY is not offered; a stale wiring of it starts no load either.
        DailyMissions.instance!.PlayMission();
        h.Advance(7);
        Assert.Equal(MenuScene.Name, SceneManager.GetActiveScene().name);
        Assert.False(h.IsShown("Canvas/loading"));
        Assert.Equal(gems, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.SpinnerRewardDM(3)));
    }

    [Fact]
    public void PLAY_NOW_after_mission_7_starts_mission_1_with_the_week_cleared()
    {
        using var h = At(Start);
        // A finished week an hour into its wait: mission 1 is marked and locked while DayDM is
        // still 7.
        Track(h, 7, TimeSpan.FromHours(1), 1, 2, 3, 4, 5, 6, 7);
        OnPanel(h);
        Assert.True(Locked(h));
        Assert.Equal(1, DueDay(h));
        h.Click(PlayNow);
        Assert.Equal(AdFormat.Rewarded, h.Ads.Showing?.Format);
        h.Ads.FinishShowing();
        h.Advance(0.5);

        // The finished video moves the day on and clears the flags at once, before the mission
        // scene is reached.
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.DayDM));
        Assert.All(Enumerable.Range(1, 7), d => Assert.Equal(0, SaveStore.GetInt(SaveKeys.SpinnerRewardDM(d))));
        IntoTheMission(h);
        Assert.Equal(1, GuiManager.instance!.currentMission);
        // PLAY NOW starts the due mission early and is not a replay, so the replay flag stays off.
        Assert.False(DailyMissions.randomMission);
    }

    [Fact]
    public void Offline_PLAY_NOW_and_the_replay_controls_show_the_no_ads_notice_for_3_s()
    {
        using var h = At(Start);
        Track(h, 3, TimeSpan.FromHours(1), 3);
        OnPanel(h, online: false);
        foreach (var control in new[] { PlayNow, Replay(5) })
        {
            h.Click(control);
            Assert.True(h.IsShown("Canvas/AdsNotAvailablee"));
            // Just over the 3 seconds, so the notice is gone before the next control is tried and
            // can't be mistaken for a new one.
            h.Advance(3.2);
            Assert.False(h.IsShown("Canvas/AdsNotAvailablee"));
        }
        Assert.Null(h.Ads.Showing);
        Assert.Equal(3, SaveStore.GetInt(SaveKeys.DayDM));
    }

    [Fact]
    public void A_replay_of_mission_5_pays_mission_5_and_leaves_the_due_mission_3_and_its_day_alone()
    {
        using var h = At(Start);
        Track(h, 3, TimeSpan.FromHours(2));
        // Taken before the menu opens. A start 2 hours old is left alone, unlike the 72-hour one,
        // so it can be compared exactly at the end.
        var started = StoredStart();
        OnPanel(h);
        DrivingOptions.autopilot = true;
        ReplayByVideo(h, 5);
        IntoTheMission(h);

        Assert.Equal(5, GuiManager.instance!.currentMission);
        Assert.Equal("5", h.Get(Ui + "/HUD/LevelChip/Number").GetComponent<Text>()!.text);
        Assert.Contains("Start_Mission5", h.Analytics.Events);
        Assert.True(Until(h, LevelLaunch.LevelOver, 90), "the autopilot never finished mission 5");
        // Rules out a level that ended by failing instead of by finishing.
        Assert.False(GameManager.instance!.failPanel is { activeInHierarchy: true }, "mission 5 failed");
        h.Advance(4);

        // Mission 5 pays a vehicle and no gems. No completed flag is set, not even its own, and
        // the due day keeps its number and its start.
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.Player(1)));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.All(Enumerable.Range(1, 7), d => Assert.Equal(0, SaveStore.GetInt(SaveKeys.SpinnerRewardDM(d))));
        Assert.Equal(3, SaveStore.GetInt(SaveKeys.DayDM));
        Assert.Equal(started, StoredStart());
        Assert.All(GuiManager.instance!.currentLevelTexts, t => Assert.Equal("MISSION 5", t!.text));

        BackToTheMenu(h);
        Assert.Equal(3, DueDay(h));
        Assert.False(Locked(h));
    }

    // replayed mission → the time limit of its level
    [Theory]
    [InlineData(1, 240f)]
    [InlineData(4, 60f)]
    public void A_replay_plays_the_chosen_missions_level_with_its_own_time_limit(int day, float limit)
    {
        using var h = At(Start);
        Track(h, 3, TimeSpan.FromHours(2));
        OnPanel(h);
        ReplayByVideo(h, day);
        IntoTheMission(h);
        var gui = GuiManager.instance!;
        Assert.Equal(day, gui.currentMission);
        // Just one mission's level is active, and the array counts from 0 while missions count
        // from 1.
        Assert.Equal([day], Enumerable.Range(1, 7).Where(d => gui.dailyMissions[d - 1] is { activeSelf: true }));
        // The clock has already been running since the scene arrived, so up to 3 seconds may be
        // gone.
        Assert.InRange(GameManager.instance!.timeLeft, limit - 3f, limit);
        Assert.Equal(3, SaveStore.GetInt(SaveKeys.DayDM));
    }

    [Fact]
    public void A_skipped_replay_clears_the_replay_and_PLAY_afterwards_plays_the_due_mission()
    {
        using var h = At(Start);
        Track(h, 3, TimeSpan.FromHours(2));
        SaveStore.SetInt(SaveKeys.Daimonds, 0);
        OnPanel(h);
        ReplayByVideo(h, 6);
        IntoTheMission(h);
        Assert.Equal(6, GuiManager.instance!.currentMission);

        // The clock runs out: the respawn offer lapses to the fail panel, whose skip asks for a video.
        GameManager.instance!.timeLeft = 2f;
        Assert.True(Until(h, () => h.IsShown(Ui + "/FailPanel"), 15), "no fail panel");
        h.Advance(1);
        CloseInterstitial(h);
        h.Advance(0.5);
        h.Click(Ui + "/FailPanel/Card/SkipVideo");
        Assert.Equal(AdFormat.Rewarded, h.Ads.Showing?.Format);
        h.Ads.FinishShowing();
        h.Advance(0.5);
        // The flag is static and outlives the change of scene, so the skip has to clear it.
        // Pressing PLAY below proves the effect: mission 3 starts, not 6 again.
        Assert.False(DailyMissions.randomMission);
        Assert.Equal(3, SaveStore.GetInt(SaveKeys.DayDM));

        IntoTheMenu(h);
        Assert.True(h.IsShown(Panel));
        Assert.Equal(3, DueDay(h));
        h.Click(Play);
        IntoTheMission(h);
        Assert.Equal(3, GuiManager.instance!.currentMission);
    }

    [Fact]
    public void Keyboard_Enter_plays_the_due_mission_and_Esc_closes_the_panel()
    {
        using var h = At(Start);
        OnPanel(h);
        Tap(h, KeyCode.Escape);
        Assert.False(h.IsShown(Panel));

        h.Click(OpenBtn);
        // Enter stands for PLAY: on a fresh save the due mission is 1, and that is the one loaded.
        Tap(h, KeyCode.Return);
        Assert.True(h.IsShown("Canvas/loading"));
        IntoTheMission(h);
        Assert.Equal(1, GuiManager.instance!.currentMission);
    }
}
