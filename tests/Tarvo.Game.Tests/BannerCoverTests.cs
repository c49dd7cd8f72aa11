/*
 * Drives the real level and menu screens and checks that no ad banner overlaps anything the player
 * must press or read. Each case replays a space-separated list of steps from a fresh launch at one
 * window size, calling Settle after each so that delayed banner calls and full-screen ads are
 * over. Covered then compares the rectangles of the visible banners with the reachable controls
 * and counters gathered by ActiveTargets and Walk. Banners come from DesktopAdsNetwork, which
 * draws them as objects in DesktopOverlay, so the scripted network is not used here. That network
 * must be installed before the manager starts.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>
/// The banners of the local network, as the window draws them, against what the player must
/// press or read: after every panel change no banner lies over an active control or a HUD counter.
/// </summary>
public sealed class BannerCoverTests
{
    public static readonly TheoryData<string, int, int> Transitions = Table();

    private static TheoryData<string, int, int> Table()
    {
        var data = new TheoryData<string, int, int>();
        // Each string is a complete path from launch, and the empty one judges the level as it
        // first appears. Only the final state is checked, so every prefix worth checking needs its
        // own entry. Twelve paths at three sizes give 36 cases.
        string[] steps =
        [
            "", "engine", "engine pause", "engine pause resume", "engine timeout", "engine timeout close",
            "engine timeout close restart", "engine timeout respawn", "engine goal", "engine goal continue",
            "engine goal continue next", "engine pause menu",
        ];
        foreach (var (w, hgt) in new[] { (1280, 720), (1024, 768), (800, 600) })
            foreach (var s in steps)
                data.Add(s, w, hgt);
        return data;
    }

    [Theory]
    [MemberData(nameof(Transitions))]
    public void No_banner_covers_an_active_control_or_HUD_counter_after_a_level_panel_change(string steps, int width, int height)
    {
        using var h = new GameHarness(screenWidth: width, screenHeight: height);
        PlatformServices.Ads = new DesktopAdsNetwork();
        h.StartManagerLoaded();
        SaveStore.SetInt(SaveKeys.Daimonds, 100);
        var target = LevelLaunch.Parse("offroad:1", out _)!;
        // The launch keys must be saved before the scene is launched, because the scene is told
        // which level to build through them.
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        Settle(h);

        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "engine": Click(h, "StartEngine"); break;
                case "pause": Click(h, "HUD/PauseBtn"); break;
                case "resume": Click(h, "PausePanel/Card/Resume"); break;
                case "menu": Click(h, "PausePanel/Card/Menu"); break;
                // The clock running out is the level's doing, not the player's.
                case "timeout": GameManager.instance!.timeLeft = 0.5f; break;
                case "close": Click(h, "RespawnPanel/Card/Close"); break;
                case "respawn": Click(h, "RespawnPanel/Card/Ads/Gems"); break;
                case "restart": Click(h, "FailPanel/Card/Restart"); break;
                case "goal": DriveIntoGoal(); break;
                case "continue": Click(h, "BeforeLevelComplete/Card/Continue"); break;
                // The button can appear under one of three names, so whichever is shown is
                // pressed.
                case "next": ClickFirstShown(h, "LevelCompletePanel/Buttons", "Next", "NextDelayed", "NextTrophy"); break;
                default: throw new ArgumentException(step);
            }
            // The clock was set to 0.5 s, so two seconds are enough for it to run out and for the
            // panel to open before the next step presses it.
            Settle(h, step == "timeout" ? 2 : 8);
        }

        // ToList runs the iterator to its end, so the banners are switched on again before the
        // assertion.
        var covered = Covered().ToList();
        Assert.True(covered.Count == 0, $"after '{steps}' at {width}x{height}: " + string.Join("; ", covered));
    }

    public static readonly TheoryData<string, int, int> MenuTransitions = MenuTable();

    private static TheoryData<string, int, int> MenuTable()
    {
        var data = new TheoryData<string, int, int>();
        // As with the level paths, each entry starts from a fresh menu and only its last state is
        // judged. Sixteen paths at three sizes give 48 cases.
        string[] steps =
        [
            "", "play", "play next", "play select", "play select career", "play select career back", "play select city",
            "play select city back", "play select back", "play back", "daily", "daily close",
            "quit", "quit nothanks", "rate", "settings",
        ];
        foreach (var (w, hgt) in new[] { (1280, 720), (1024, 768), (800, 600) })
            foreach (var s in steps)
                data.Add(s, w, hgt);
        return data;
    }

    [Theory]
    [MemberData(nameof(MenuTransitions))]
    public void No_banner_covers_an_active_control_after_a_menu_panel_change(string steps, int width, int height)
    {
        using var h = new GameHarness(screenWidth: width, screenHeight: height);
        // The first run shades the daily missions button; that player has finished it.
        if (steps.StartsWith("daily", StringComparison.Ordinal)) RewardMenuKit.TutorialDone();
        PlatformServices.Ads = new DesktopAdsNetwork();
        h.StartManagerLoaded();
        // The career is open (a fresh save locks it), so its level list is reached.
        SaveStore.SetInt(SaveKeys.unlockingscene, 1);
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        Settle(h);
        // A first run opens the daily calendar over the menu: the player claims day 1.
        if (h.IsShown(RewardMenuKit.Day(1)))
        {
            h.Click(RewardMenuKit.Day(1));
            Settle(h);
        }

        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Most steps map to one fixed path. "back" depends on the panel in view: the
            // candidates run from the level list outwards to the car panel and the first one shown
            // is pressed, so First throws if none is. An unknown step throws too, which keeps a
            // misspelt entry from passing silently.
            var path = step switch
            {
                "play" => "Canvas/mainPanel/Play",
                "next" => "Canvas/carPanel/Next",
                "select" => "Canvas/carPanel/Actions/selectBtn",
                "career" => "Canvas/submodepannel/Career",
                "city" => "Canvas/submodepannel/City",
                "daily" => "Canvas/mainPanel/DailyMissions",
                "close" => "Canvas/dailyMissionPanel/Card/Close",
                "quit" => "Canvas/mainPanel/ExitBtn",
                "nothanks" => "Canvas/quitPanel/Card/MissOut",
                "rate" => "Canvas/mainPanel/RateBtn",
                "settings" => "Canvas/mainPanel/Settings",
                "back" => new[] { "Canvas/levelPanel/Back", "Canvas/Submode/Back", "Canvas/submodepannel/Back", "Canvas/carPanel/Back" }.First(h.IsShown),
                _ => throw new ArgumentException(step),
            };
            h.Click(path);
            Settle(h);
        }

        var covered = Covered().ToList();
        Assert.True(covered.Count == 0, $"after '{steps}' at {width}x{height}: " + string.Join("; ", covered));
    }

    /// <summary>Long enough for every delayed banner call; the full-screen ads on the way are closed as a player closes them.</summary>
    internal static void Settle(GameHarness h, double seconds = 8)
    {
        // Advances in quarter seconds, so 8 s is 32 rounds, and looks for an open ad before each
        // one. Time has to run in small steps because an ad can open midway and block the screen
        // until it is closed.
        for (var t = 0.0; t < seconds; t += 0.25)
        {
            // Anything active in the overlay whose name starts with "Ad", except a banner, counts
            // as a full-screen ad. If its Close button is not active yet, nothing is pressed and a
            // later round tries again.
            if (DesktopOverlay.Root.Children.FirstOrDefault(c => c.gameObject.activeSelf && c.name.StartsWith("Ad", StringComparison.Ordinal) && c.name != "AdBanner")
                is { } ad && ad.Find("Close") is { gameObject.activeInHierarchy: true } close)
                UiPointer.ClickAt(h.Host, close.GetComponent<RectTransform>()!.screenCenter);
            h.Advance(0.25);
        }
    }

    private static void Click(GameHarness h, string path)
    {
        var go = h.Get(LevelUi.CanvasName + "/" + path);
        // Fails with the path when a step asks for a hidden button, which would otherwise look
        // like a banner problem or a press without effect.
        Assert.True(go.activeInHierarchy, path + " is not shown");
        h.Click(LevelUi.CanvasName + "/" + path);
    }

    private static void ClickFirstShown(GameHarness h, string parent, params string[] names)
    {
        // The order of the names is the order of preference, and only one button is pressed even
        // if several are shown.
        foreach (var n in names)
            if (h.IsShown(LevelUi.CanvasName + "/" + parent + "/" + n))
            {
                Click(h, parent + "/" + n);
                return;
            }
        Assert.Fail("none of " + string.Join(", ", names) + " is shown");
    }

    private static void DriveIntoGoal()
    {
        // The goal is recognised as the game does it, by a trigger collider with one of
        // PlayerTrigger's goal tags. Inactive ones are skipped, as they could not be entered.
        var goal = GameObject.FindObjectsOfType<Collider>().First(c => c.isTrigger && PlayerTrigger.GoalTags.Contains(c.gameObject.tag) && c.gameObject.activeInHierarchy);
        var body = GuiManager.instance!.player!;
        // The car is placed inside the goal, half a unit above its origin, instead of being driven
        // there. Its speed is cleared so that it does not carry on out of the trigger.
        body.position = goal.transform.position + new Vector3(0f, 0.5f, 0f);
        body.velocity = Vector3.Zero;
    }

    /// <summary>Every shown banner rectangle that overlaps a control a press reaches, or a HUD counter in view.</summary>
    internal static IEnumerable<string> Covered()
    {
        var banners = DesktopOverlay.Root.Children.Where(c => c.name == "AdBanner" && c.gameObject.activeSelf).Select(c => c.gameObject).ToList();
        // Measured into a list before the banners are switched off below, so the comparison does
        // not depend on their state.
        var rects = banners.Select(b => b.GetComponent<RectTransform>()!.screenRect).ToList();
        // Judged as if the banners were not there: what would be pressable or readable.
        foreach (var b in banners) b.SetActive(false);
        // This is a lazy iterator, so the banners stay hidden between results and come back only
        // when the enumeration ends or is disposed. Callers should therefore run it to the end, as
        // ToList does.
        try
        {
            foreach (var (name, r) in ActiveTargets())
                foreach (var b in rects)
                    if (Overlap(r, b)) yield return $"{name} {Show(r)} under banner {Show(b)}";
        }
        finally
        {
            foreach (var b in banners) b.SetActive(true);
        }
    }

    private static IEnumerable<(string name, RectF rect)> ActiveTargets()
    {
        // Filled completely before returning, so all raycasts happen while the banners are hidden
        // and cannot be blocked by them.
        var list = new List<(string, RectF)>();
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>())
        {
            // Nested canvases are skipped because the walk from their root reaches them anyway and
            // they would be listed twice. The overlay is left out as its contents are the ads
            // themselves.
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas || canvas.gameObject.name == DesktopOverlay.Name) continue;
            Walk(canvas.transform, list);
        }
        return list;
    }

    private static void Walk(Transform t, List<(string, RectF)> into)
    {
        var go = t.gameObject;
        // Children of an inactive object are inactive too, so the whole branch can be dropped.
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            // A control counts if an enabled component takes pointer presses. Where there is a
            // Selectable it must also be interactable, so a greyed-out button may lie under a
            // banner.
            var pressable = go.Components.Any(c => c is Behaviour { isActiveAndEnabled: true } and (IPointerDownHandler or IPointerClickHandler))
                            && (go.GetComponent<Selectable>() is not { } s || s.IsInteractable());
            // HUD counters take no presses and are recognised only by the ending of their name. A
            // new counter has to end in "Chip" to be covered by these tests.
            var counter = go.name.EndsWith("Chip", StringComparison.Ordinal);
            if (pressable || counter)
            {
                // The centre must hit the object or something inside it, such as a button's own
                // label. A control behind an open panel hits the panel instead and is ignored,
                // since the player cannot reach it then.
                var hit = EventSystem.current.Raycast(rt.screenCenter);
                var onTop = hit is not null && Under(hit.transform, t);
                if (onTop) into.Add((go.name, rt.screenRect));
            }
        }
        foreach (var c in t.Children) Walk(c, into);
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        // Starts at the object itself, so a direct hit on the control also counts as being under
        // it.
        for (var p = t; p is not null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Overlaps of up to half a pixel are ignored, so edges that merely touch or differ by rounding
    /// do not fail. If a ends at x = 100, a b starting at 99.6 is clear because 99.6 is not below
    /// 99.5, while one starting at 99.4 overlaps on that axis. Both axes must overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

    private static string Show(RectF r) => $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})";
}
