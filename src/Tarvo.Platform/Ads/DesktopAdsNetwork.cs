using Tarvo.Engine;
using Object = Tarvo.Engine.Object;

namespace Tarvo.Platform.Ads;

/// <summary>
/// The ads network of the desktop build. Nothing leaves the machine: a load answers after a
/// short real-time latency, fills by <see cref="FillRate"/>, and the ads are the game's own
/// promotions drawn on <see cref="DesktopOverlay"/>. Latencies, fills and creatives follow the
/// seed, so a run can be replayed. Everything is pumped from a tick hook in real time, so ads
/// load and count down while the game's time scale is 0.
/// </summary>
public sealed class DesktopAdsNetwork : IAdsNetwork
{
    public const double MinLatency = 0.3, MaxLatency = 1.0;

    /// <summary>Real seconds before an interstitial's close control appears.</summary>
    public const double InterstitialCloseDelay = 3.0;

    /// <summary>Real seconds before an app-open ad's close control appears.</summary>
    public const double AppOpenCloseDelay = 2.0;

    /// <summary>Real seconds a rewarded format must stay on screen to earn its reward.</summary>
    public const double RewardSeconds = 5.0;

    /// <summary>Real seconds the "This is a local ad" toast stays up.</summary>
    public const double ToastSeconds = 2.0;

    internal static readonly AdError NoFill = new(3, "No fill.");

    private readonly Random rng;
    private readonly List<(double due, Action answer)> pending = new();
    private readonly Dictionary<string, UnitState> units = new();
    private Runtime? hooked;
    private int nextCreative;
    private GameObject? toast;
    private double toastUntil;
    private AdInspector? inspector;

    /// <param name="fillRate">Share of loads that get an ad, 0 to 1.</param>
    /// <param name="seed">Seed of latencies, fills and creative choice.</param>
    public DesktopAdsNetwork(double fillRate = 1.0, int seed = 1)
    {
        if (!(fillRate >= 0 && fillRate <= 1)) throw new ArgumentOutOfRangeException(nameof(fillRate), fillRate, "fill rate must be between 0 and 1");
        FillRate = fillRate;
        rng = new Random(seed);
        nextCreative = rng.Next(CreativeCatalog.All.Count);
    }

    public double FillRate { get; }

    /// <summary>
    /// A full-screen ad closes itself once its countdown has run out, as if watched to the end and
    /// closed. For runs with no one at the controls (headless), which would otherwise wait forever.
    /// </summary>
    public bool AutoClose { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public DesktopFullScreenAd? Showing { get; internal set; }

    /// <summary>Each unit asked for so far and what became of its last load, for the inspector.</summary>
    public IReadOnlyDictionary<string, UnitState> Units => units;

    public sealed record UnitState(AdFormat Format, string State);

    public void Initialize(Action? onComplete)
    {
        EnsureHooked();
        After(0, () =>
        {
            IsInitialized = true;
            onComplete?.Invoke();
        });
    }

    public IBannerView CreateBanner(string adUnit, AdSize size, AdPosition position)
    {
        EnsureHooked();
        return new DesktopBanner(this, adUnit, size, position);
    }

    public void LoadInterstitial(string adUnit, AdRequest request, Action<IInterstitialAd?, AdError?> callback) =>
        LoadFullScreen(AdFormat.Interstitial, adUnit, (ad, e) => callback(ad, e));

    public void LoadRewarded(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> callback) =>
        LoadFullScreen(AdFormat.Rewarded, adUnit, (ad, e) => callback(ad, e));

    public void LoadRewardedInterstitial(string adUnit, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> callback) =>
        LoadFullScreen(AdFormat.RewardedInterstitial, adUnit, (ad, e) => callback(ad, e));

    public void LoadAppOpen(string adUnit, AdRequest request, Action<IAppOpenAd?, AdError?> callback) =>
        LoadFullScreen(AdFormat.AppOpen, adUnit, (ad, e) => callback(ad, e));

    public void OpenAdInspector(Action<AdError?>? callback)
    {
        EnsureHooked();
        if (inspector is { IsOpen: true })
        {
            callback?.Invoke(new AdError(4, "The ad inspector is already open."));
            return;
        }
        inspector = new AdInspector(this, callback);
    }

    public bool InspectorOpen => inspector is { IsOpen: true };

    private void LoadFullScreen(AdFormat format, string unit, Action<DesktopFullScreenAd?, AdError?> callback) =>
        Load(format, unit, filled => callback(filled is null ? null : new DesktopFullScreenAd(this, format, unit, filled), filled is null ? NoFill : null));

    /// <summary>Asks for an ad: after the latency, the answer gets a creative on a fill or null on no fill.</summary>
    internal void Load(AdFormat format, string unit, Action<Creative?> answer)
    {
        EnsureHooked();
        var latency = MinLatency + rng.NextDouble() * (MaxLatency - MinLatency);
        var fills = rng.NextDouble() < FillRate;
        var creative = fills ? NextCreative() : null;
        units[unit] = new UnitState(format, "loading");
        After(latency, () =>
        {
            units[unit] = new UnitState(format, fills ? "loaded" : "no fill");
            answer(creative);
        });
    }

    internal void MarkShown(string unit, AdFormat format) => units[unit] = new UnitState(format, "shown");

    // Creatives take turns from a seeded start, so two ads in a row are never the same.
    private Creative NextCreative()
    {
        var c = CreativeCatalog.All[nextCreative];
        nextCreative = (nextCreative + 1) % CreativeCatalog.All.Count;
        return c;
    }

    private Creative? lastFullScreen;

    // A player never sees the same promotion twice in a row, whatever order the ads were loaded in.
    internal Creative NotLikeTheLastShown(Creative loaded)
    {
        var c = loaded;
        if (c == lastFullScreen)
            c = CreativeCatalog.All[(CreativeCatalog.All.ToList().IndexOf(c) + 1) % CreativeCatalog.All.Count];
        lastFullScreen = c;
        return c;
    }

    private void After(double seconds, Action answer) => pending.Add((Now + seconds, answer));

    internal static double Now => Time.realtimeSinceStartup;

    private void EnsureHooked()
    {
        if (hooked == Runtime.Current) return;
        hooked = Runtime.Current;
        hooked.AddTickHook(Pump);
    }

    /// <summary>Answers due loads, runs the countdown on screen and retires the toast; once per frame.</summary>
    internal void Pump()
    {
        if (pending.Count > 0)
        {
            var now = Now;
            // Answers may queue new loads; take the due ones first.
            var due = pending.Where(p => p.due <= now + 1e-9).ToArray();
            pending.RemoveAll(p => p.due <= now + 1e-9);
            foreach (var (_, answer) in due) Guard.Run(answer, "DesktopAdsNetwork.Load");
        }
        Showing?.Tick();
        if (toast is not null && (!toast || Now >= toastUntil))
        {
            if (toast) Object.Destroy(toast);
            toast = null;
        }
    }

    /// <summary>A click on a creative: there is nowhere to go, so say so.</summary>
    internal void ShowToast()
    {
        if (toast) Object.Destroy(toast);
        toast = DesktopOverlay.Node.Image("AdToast", new Color(0.1f, 0.1f, 0.12f, 0.9f))
            .Anchor(UiAnchor.Bottom).At(0f, 120f).Size(360f, 56f).Rounded(28f).Raycast(false)
            .Child(n => n.Text("Text", "This is a local ad", 24))
            .gameObject;
        toastUntil = Now + ToastSeconds;
    }
}
