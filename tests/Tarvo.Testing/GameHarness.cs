using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Platform.Analytics;
using Tarvo.Platform.Consent;
using Tarvo.Platform.Pages;

namespace Tarvo.Testing;

/// <summary>
/// A headless game for flow tests: a fresh temporary store, a virtual clock and wall clock,
/// statics reset, the network switch, and a player's hands (Advance, Click, Find).
/// </summary>
public sealed class GameHarness : IDisposable
{
    public static readonly DateTime DefaultWallStart = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);

    public GameHarness(DateTime? wallStart = null, bool online = true, int screenWidth = 1280, int screenHeight = 720, float frameSeconds = HeadlessHost.DefaultFrame)
    {
        StaticState.ResetAll();
        Debug.ToStandardError = false;
        Debug.ClearMemory();
        DataDir = Path.Combine(Path.GetTempPath(), "tarvo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Input = new ScriptedInput();
        Render = new HeadlessRender(screenWidth, screenHeight);
        Host = new HeadlessHost(new Backends
        {
            Render = Render,
            Audio = new SilentAudio(),
            Input = Input,
        }, frameSeconds);
        Wall = new FakeWallClock(wallStart ?? DefaultWallStart, Host.Clock);
        Device.Reset();
        Device.UseWallClock(Wall);
        Online = online;
        PlatformServices.Reset();
        AppFocus.Reset();
        Ads = new ScriptedAdsNetwork();
        Analytics = new RecordingAnalytics();
        Consent = new ScriptedConsent();
        PlatformServices.Ads = Ads;
        PlatformServices.Analytics = Analytics;
        PlatformServices.Consent = Consent;
        Pages = new ScriptedLinkPages();
        PlatformServices.Pages = Pages;
        LinkPages.Install();
        SaveStore.Open(Path.Combine(DataDir, "save.db"));
        Tarvo.Game.GameBoot.RegisterScenes();
    }

    public HeadlessHost Host { get; }

    /// <summary>The screen: set its size to resize the window, as a player dragging its edge or pressing F11 does.</summary>
    public HeadlessRender Render { get; }
    public ScriptedInput Input { get; }
    public FakeWallClock Wall { get; }
    public string DataDir { get; }

    /// <summary>The scripted ads network: fills, fails, holds, finishes or closes ads on command.</summary>
    public ScriptedAdsNetwork Ads { get; }

    /// <summary>The scripted consent component: not required by default; a required form waits for Accept, Decline or FailDismiss.</summary>
    public ScriptedConsent Consent { get; }

    /// <summary>The local store and privacy pages: every link the game opened, in order.</summary>
    public ScriptedLinkPages Pages { get; }

    /// <summary>Every analytics event the game logged, in order.</summary>
    public RecordingAnalytics Analytics { get; }

    /// <summary>The network switch: what the game sees as reachability.</summary>
    public bool Online
    {
        get => Device.internetReachability != NetworkReachability.NotReachable;
        set => Device.ForceReachability(value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
    }

    /// <summary>Loads a scene by build index, as the game's first scene would be.</summary>
    public void Launch(int sceneIndex = 0)
    {
        SceneManager.LoadImmediately(sceneIndex);
        Host.Step();
    }

    /// <summary>Runs the loop for this many seconds of real (virtual) time.</summary>
    public void Advance(double seconds) => Host.Advance(seconds);

    public void Step() => Host.Step();

    /// <summary>An object by path from a root, active or not; null when there is none.</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in Runtime.Current.Roots)
        {
            if (root.name != parts[0]) continue;
            var t = parts.Length == 1 ? root.transform : root.transform.Find(string.Join('/', parts.Skip(1)));
            if (t is not null) return t.gameObject;
        }
        return null;
    }

    public GameObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>True when the object exists and is active in the hierarchy: what a player could see.</summary>
    public bool IsShown(string path) => Find(path)?.activeInHierarchy == true;

    /// <summary>
    /// Clicks the control at a path as a player would: pointer to its centre, press, release.
    /// Fails when the control is hidden or something else would take the press there.
    /// </summary>
    public void Click(string path)
    {
        var target = Get(path);
        if (!target.activeInHierarchy) throw new InvalidOperationException($"'{path}' is not shown");
        var rt = target.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{path}' is not a UI control");
        var taker = EventSystem.current.PressTargetAt(rt.screenCenter);
        if (taker != target)
            throw new InvalidOperationException($"'{path}' cannot be pressed: {(taker is null ? "nothing" : $"'{taker.name}'")} takes the press there");
        UiPointer.ClickAt(Host, rt.screenCenter);
    }

    /// <summary>Presses and releases the pointer at a screen point, one frame each.</summary>
    public void ClickAt(Vector2 screenPoint)
    {
        Input.PointerPosition = screenPoint;
        Input.MouseDown = false;
        Host.Step();
        Input.MouseDown = true;
        Host.Step();
        Input.MouseDown = false;
        Host.Step();
    }

    public void Dispose()
    {
        SaveStore.Close();
        Device.Reset();
        PlatformServices.Reset();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
