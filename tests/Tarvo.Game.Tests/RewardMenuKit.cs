using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Rewards;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>
/// The real menu scene with the ad manager, for the calendar and wheel flows: launches, and
/// relaunches as a new process on the same save file at a chosen time on the wall clock.
/// </summary>
internal static class RewardMenuKit
{
    public const string Calendar = "Canvas/dailyrewardPanel";
    public const string CalendarBack = Calendar + "/backBtn";
    public const string WheelOpen = "Canvas/mainPanel/spinnerBtn";
    public const string Wheel = "Canvas/spinPanel";
    public const string Spin = Wheel + "/Card/spinrewardbtn";
    public const string SpinAgain = Wheel + "/Card/spinAgainBtn";
    public const string Countdown = Wheel + "/Card/timeleftspinnerHour";

    public static string Day(int day) => Calendar + "/Card/Slider/Viewport/Content/Day" + day;

    public static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    /// <summary>A harness whose wall clock reads <paramref name="local"/> in <paramref name="zone"/> (UTC by default); a UTC kind is the instant.</summary>
    public static GameHarness At(DateTime local, TimeZoneInfo? zone = null)
    {
        var h = new GameHarness();
        h.Wall.Zone = zone ?? TimeZoneInfo.Utc;
        h.Wall.Set(local.Kind == DateTimeKind.Utc ? local : DateTime.SpecifyKind(local, DateTimeKind.Unspecified));
        return h;
    }

    /// <summary>The menu as a launch shows it: ad manager loaded, the app-open ad closed, past the menu's stages.</summary>
    public static GameHarness LaunchRewardMenu(this GameHarness h, bool online = true)
    {
        h.Online = online;
        if (Tarvo.Game.Ads.Ads_Manager.Instance is null) h.StartManagerLoaded();
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        if (h.Ads.Showing is not null)
        {
            h.Ads.CloseEarly();
            h.Advance(0.5);
        }
        return h;
    }

    /// <summary>
    /// The menu of a first run, launched: the app-open ad watched as it comes, day 1 of the daily
    /// calendar claimed and its acknowledgement closed by itself.
    /// </summary>
    public static GameHarness LaunchMenuPastCalendar(this GameHarness h)
    {
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        if (!h.IsShown(Day(1))) return h;
        if (h.Ads.Showing is not null)
        {
            h.Ads.FinishShowing();
            h.Advance(0.5);
        }
        h.Click(Day(1));
        h.Advance(DiscalimerManager.AutoCloseSeconds + 0.5);
        return h;
    }

    /// <summary>
    /// Quits and starts the game again as a new process on the same save file, the wall clock at
    /// <paramref name="local"/> (in <paramref name="zone"/>, by default the one it was in).
    /// </summary>
    public static GameHarness Relaunch(this GameHarness old, DateTime local, TimeZoneInfo? zone = null)
    {
        var saved = Path.Combine(Path.GetTempPath(), "tarvo-relaunch-" + Guid.NewGuid().ToString("N") + ".db");
        SaveStore.Close();
        File.Copy(Path.Combine(old.DataDir, "save.db"), saved);
        var keepZone = zone ?? old.Wall.Zone;
        old.Dispose();
        var h = At(local, keepZone);
        SaveStore.Close();
        File.Copy(saved, Path.Combine(h.DataDir, "save.db"), overwrite: true);
        File.Delete(saved);
        SaveStore.Open(Path.Combine(h.DataDir, "save.db"));
        return h;
    }

    /// <summary>
    /// Past the daily calendar a first run opens over the menu: day 1 claimed as a player claims
    /// it (an app-open ad on the way is watched), its acknowledgement closed by itself.
    /// </summary>
    public static void PastTheDailyCalendar(this GameHarness h)
    {
        if (!h.IsShown(Day(1))) return;
        if (h.Ads.Showing is not null)
        {
            h.Ads.FinishShowing();
            h.Advance(0.5);
        }
        h.ClaimDay(1);
    }

    /// <summary>Claims the offered calendar day by pressing it; the acknowledgement closes by itself.</summary>
    public static void ClaimDay(this GameHarness h, int day)
    {
        h.Click(Day(day));
        h.Advance(DiscalimerManager.AutoCloseSeconds + 0.5);
    }

    public static DailyRewardReward CalendarComponent => DailyRewardReward.instance ?? throw new InvalidOperationException("no calendar");

    public static DailyReward WheelComponent => DailyReward.instance ?? throw new InvalidOperationException("no wheel");

    public static string DayState(this GameHarness h, int day) =>
        h.Get(Day(day) + "/Content/State").GetComponent<Text>()!.text;

    public static bool DayPressable(this GameHarness h, int day) => h.Get(Day(day)).GetComponent<Button>()!.interactable;

    public static string CountdownText(this GameHarness h) => h.Get(Countdown).GetComponent<Text>()!.text;

    public static int Int(string key) => SaveStore.GetInt(key, int.MinValue);

    /// <summary>Today's calendar day already claimed on a fresh save, so the calendar stays shut and no gold moves.</summary>
    public static void TodaysCalendarClaimed()
    {
        if (SaveStore.HasKey(SaveKeys.PlayDateReward)) return;
        RewardClock.StampDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay);
        SaveStore.SetInt(SaveKeys.DayRewardTaken, 1);
    }

    /// <summary>A launch with the first run done and today's calendar claimed, so the menu opens on its main panel.</summary>
    public static GameHarness LaunchOnMainPanel(this GameHarness h, bool online = true)
    {
        TutorialDone();
        RewardClock.StampDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay);
        SaveStore.SetInt(SaveKeys.DayRewardTaken, 1);
        return h.LaunchRewardMenu(online);
    }

    /// <summary>A finished first run: the calendar is offered through the menu, not the first-run opening.</summary>
    public static void TutorialDone()
    {
        SaveStore.SetInt(SaveKeys.Tutorial, 1);
        SaveStore.SetInt(SaveKeys.StartTut, 1);
    }
}
