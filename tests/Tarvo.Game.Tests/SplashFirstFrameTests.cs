/*
 * Checks how the splash splits its start in two when there is a window: first a frame with just
 * the picture, then the services. InWindow gives the harness a render backend that reports a
 * window, and a test plays the host's part by calling FrameShown after a tick. Until that call the
 * services must be missing and the session uncounted; the step after it brings them. The second
 * test then runs on frame by frame and times the splash's later steps.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>In a window the splash's first frame is drawn before the services it does not show are built.</summary>
public class SplashFirstFrameTests
{
    /// <summary>
    /// Reports a window but draws nothing, so the windowed start can be tested without opening one.
    /// </summary>
    private sealed class WindowRender : IRenderBackend
    {
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public bool HasWindow => true;
        public void DrawFrame(Runtime runtime) { }
    }

    /// <summary>
    /// Object names looked up in the scene: none may be found before the first frame is shown, and
    /// the whole list must be there one step later.
    /// </summary>
    private static readonly string[] Services = ["SoundManager", "GDPR", "Analytics", "Splash", "LoadingManger", "InHouseAds"];

    /// <summary>A harness whose runtime draws to a window, as the desktop host's does.</summary>
    private static GameHarness InWindow()
    {
        var h = new GameHarness();
        // Set before the launch, since the splash has to find a window when its scene is built.
        Runtime.Current.Backends = new Backends { Render = new WindowRender(), Audio = new SilentAudio(), Input = h.Input };
        return h;
    }

    /// <summary>One window frame: the tick, then the frame is on screen.</summary>
    private static void Frame(GameHarness h)
    {
        h.Step();
        Runtime.Current.FrameShown();
    }

    [Fact]
    public void The_first_frame_has_the_title_sky_and_empty_bar_and_the_services_come_once_it_is_shown()
    {
        using var h = InWindow();
        SaveStore.SetInt(SaveKeys.Session, 4);
        // A static flag keeps its value from tests run earlier in the same process, so it is reset
        // to show that the first frame leaves it alone.
        Splash.onetimemode = false;

        h.Launch(0);

        Assert.Equal("TARVO", h.Get("Canvas/Title").GetComponent<Text>()!.text);
        Assert.Equal(SplashScene.Tagline, h.Get("Canvas/Tagline").GetComponent<Text>()!.text);
        Assert.NotNull(h.Find("Sky"));
        Assert.NotNull(Camera.main);
        Assert.True(h.IsShown("Canvas/LoadingText"));
        Assert.False(h.IsShown("Canvas/ReadyText"));
        Assert.Equal(0f, h.Get("Canvas/ProgressBack/Fill").GetComponent<Image>()!.fillAmount);
        foreach (var name in Services) Assert.Null(h.Find(name));
        Assert.False(Splash.onetimemode);
        Assert.Equal(4, SaveStore.GetInt(SaveKeys.Session));

        // Returns true for the first frame shown and, further down, false for a later one. The
        // session count staying at 5 there shows that the start does not run twice.
        Assert.True(Runtime.Current.FrameShown());
        h.Step();

        foreach (var name in Services) Assert.NotNull(h.Find(name));
        var ads = h.Get("GDPR").GetComponent<GDPRScript>()!.adsManager;
        Assert.NotNull(ads);
        Assert.False(ads!.activeSelf); // until the consent step switches it on
        Assert.Same(h.Get("Canvas/LoadingText").GetComponent<Text>(), LoadingManger.instance!.loadingPhraseText);
        Assert.True(Splash.onetimemode);
        Assert.Equal(5, SaveStore.GetInt(SaveKeys.Session));
        Assert.False(Runtime.Current.FrameShown());
        Assert.Equal(5, SaveStore.GetInt(SaveKeys.Session));
    }

    [Fact]
    public void Past_the_first_frame_the_steps_come_in_their_order_at_their_times()
    {
        using var h = InWindow();
        SaveStore.SetInt(SaveKeys.offertime, 0);
        h.Launch(0);
        Runtime.Current.FrameShown();
        // Taken after the first frame has been shown, so the delays below are measured from that
        // point and not from the launch.
        var started = Time.timeAsDouble;
        (string step, double at, Func<bool> done)[] steps =
        [
            ("consent step", Splash.GdprDelay, () => h.Find("GDPR")?.activeSelf == true),
            ("launch counted for the offers", Splash.LoadAdsDelay, () => SaveStore.GetInt(SaveKeys.offertime) == 1),
            ("analytics", Splash.AnalyticsDelay, () => ANALYTICS.instance is not null),
            ("ready text", Splash.ShowAdsDelay, () => h.IsShown("Canvas/ReadyText") && !h.IsShown("Canvas/LoadingText")),
            ("menu", Splash.MenuDelay, () => SceneManager.GetActiveScene().name == Splash.MenuScene),
        ];
        var seen = new Dictionary<string, double>();

        // Ends when the last step has been seen, or after 1200 frames if one never comes; the
        // comparison of names below then fails and shows which is missing.
        for (var frames = 0; seen.Count < steps.Length && frames < 20 * 60; frames++)
        {
            Frame(h);
            // Keeps the first frame on which a step's condition holds; later frames must not
            // overwrite that time.
            foreach (var (step, _, done) in steps)
                if (!seen.ContainsKey(step) && done()) seen[step] = Time.timeAsDouble - started;
        }

        Assert.Equal(steps.Select(s => s.step), seen.OrderBy(s => s.Value).Select(s => s.Key));
        // The conditions are looked at once a frame, so a step may be noticed up to 0.05 s late,
        // but it may not come early beyond a rounding error.
        foreach (var (step, at, _) in steps)
            Assert.True(seen[step] >= at - 1e-6 && seen[step] <= at + 0.05, $"{step} came at {seen[step]:0.000} s, expected {at} s");
    }
}
