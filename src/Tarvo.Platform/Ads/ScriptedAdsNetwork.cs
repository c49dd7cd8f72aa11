/*
 * Stands in for an ads network in tests, with outcomes set by the test instead of by chance or
 * time. A load is recorded and queued, and Pump, run from a tick hook or called by the test,
 * answers it by the Fill entry of its format or sets it aside for CompleteHeld. A filled
 * full-screen load yields a one-use ad, which registers itself as Showing when opened. The test
 * then ends it through FinishShowing or CloseEarly. Banners send their loads through the same
 * queue but never occupy Showing.
 */
using Tarvo.Engine;

namespace Tarvo.Platform.Ads;

/// <summary>How the scripted network answers loads of one format.</summary>
public enum ScriptedFill
{
    /// <summary>Loads complete with an ad at the end of the frame they were asked in.</summary>
    Fill,
    /// <summary>Loads fail at the end of the frame.</summary>
    Fail,
    /// <summary>Loads wait until the test calls <see cref="ScriptedAdsNetwork.CompleteHeld"/>.</summary>
    Hold,
}

/// <summary>
/// A network driven by the test: fills, fails or holds loads per format, records requests,
/// and lets the test finish, close early or fail the ad on screen.
/// </summary>
public sealed class ScriptedAdsNetwork : IAdsNetwork
{
    public sealed record LoadRequest(AdFormat Format, string AdUnit, IReadOnlyList<string> Keywords);

    /// <summary>
    /// A load sits here until the next Pump; only those whose format is set to Hold then move on to
    /// the held list.
    /// </summary>
    private readonly List<(AdFormat format, Action<bool> complete)> pending = new();
    private readonly List<(AdFormat format, Action<bool> complete)> held = new();
    private readonly List<LoadRequest> requests = new();
    private readonly List<ScriptedBanner> banners = new();
    private Runtime? hooked;

    /// <summary>
    /// Starts with an entry for each format, which Pump relies on when it indexes by format. The
    /// entry is read when the load is answered, not when it is asked for, so a change made before
    /// the next Pump still applies to loads already queued.
    /// </summary>
    public Dictionary<AdFormat, ScriptedFill> Fill { get; } =
        Enum.GetValues<AdFormat>().ToDictionary(f => f, _ => ScriptedFill.Fill);

    /// <summary>When set, the next full-screen show fails to open.</summary>
    public bool FailNextShow { get; set; }

    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }
    public int InspectorOpened { get; private set; }
    public IReadOnlyList<LoadRequest> Requests => requests;
    public IReadOnlyList<ScriptedBanner> Banners => banners;

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public ScriptedFullScreenAd? Showing { get; internal set; }

    /// <summary>
    /// Counts shows that opened; a refused show leaves it alone.
    /// </summary>
    public int ShowCount { get; internal set; }

    /// <summary>
    /// Filtered afresh on each enumeration. A banner counts from its creation, even before a load
    /// has filled, because it starts out visible.
    /// </summary>
    public IEnumerable<ScriptedBanner> VisibleBanners => banners.Where(b => b.IsVisible && !b.Destroyed);

    /// <summary>
    /// Completes within the call itself, unlike loads, which wait for a Pump.
    /// </summary>
    public void Initialize(Action? onComplete)
    {
        InitializeCalls++;
        IsInitialized = true;
        onComplete?.Invoke();
    }

    public IBannerView CreateBanner(string adUnit, AdSize size, AdPosition position)
    {
        var b = new ScriptedBanner(this, adUnit, size, position);
        banners.Add(b);
        return b;
    }

    /// <summary>
    /// The callback gets either an ad or an error, with the other null. The ad is made only when
    /// the load is answered, so each fill hands out a new, unused one.
    /// </summary>
    public void LoadInterstitial(string adUnit, AdRequest request, Action<IInterstitialAd?, AdError?> callback) =>
        Queue(AdFormat.Interstitial, adUnit, request, ok => callback(ok ? new ScriptedFullScreenAd(this, AdFormat.Interstitial, adUnit) : null, ok ? null : NoFill));

    public void LoadRewarded(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> callback) =>
        Queue(AdFormat.Rewarded, adUnit, request, ok => callback(ok ? new ScriptedFullScreenAd(this, AdFormat.Rewarded, adUnit) : null, ok ? null : NoFill));

    public void LoadRewardedInterstitial(string adUnit, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> callback) =>
        Queue(AdFormat.RewardedInterstitial, adUnit, request, ok => callback(ok ? new ScriptedFullScreenAd(this, AdFormat.RewardedInterstitial, adUnit) : null, ok ? null : NoFill));

    public void LoadAppOpen(string adUnit, AdRequest request, Action<IAppOpenAd?, AdError?> callback) =>
        Queue(AdFormat.AppOpen, adUnit, request, ok => callback(ok ? new ScriptedFullScreenAd(this, AdFormat.AppOpen, adUnit) : null, ok ? null : NoFill));

    public void OpenAdInspector(Action<AdError?>? callback)
    {
        InspectorOpened++;
        callback?.Invoke(null);
    }

    internal static readonly AdError NoFill = new(3, "No fill.");

    internal void Queue(AdFormat format, string unit, AdRequest request, Action<bool> complete)
    {
        // The keywords are copied, so the record keeps what was asked even if the request's list
        // changes later.
        requests.Add(new LoadRequest(format, unit, request.Keywords.ToArray()));
        EnsureHooked();
        pending.Add((format, complete));
    }

    private void EnsureHooked()
    {
        // Hooks once for each runtime: a second hook on the same one would pump twice a frame, and
        // a new runtime needs its own.
        if (hooked == Runtime.Current) return;
        hooked = Runtime.Current;
        hooked.AddTickHook(Pump);
    }

    /// <summary>Answers the loads asked for so far (also run at the end of every frame).</summary>
    public void Pump()
    {
        if (pending.Count == 0) return;
        // Callbacks may ask for new loads, so the queue is copied and emptied first. A load asked
        // for inside a callback waits for the next Pump, which keeps a callback that reloads on
        // failure from looping here forever.
        var now = pending.ToArray();
        pending.Clear();
        foreach (var (format, complete) in now)
        {
            switch (Fill[format])
            {
                case ScriptedFill.Fill: complete(true); break;
                case ScriptedFill.Fail: complete(false); break;
                default: held.Add((format, complete)); break;
            }
        }
    }

    /// <summary>Completes held loads of a format with an ad (or a failure).</summary>
    public void CompleteHeld(AdFormat format, bool fill = true)
    {
        // Only loads that a Pump has already moved to the held list are found. One asked for since
        // the last Pump is still pending and is not completed here. The outcome comes from the
        // argument; the Fill entry is not consulted.
        var mine = held.Where(h => h.format == format).ToArray();
        held.RemoveAll(h => h.format == format);
        foreach (var (_, complete) in mine) complete(fill);
    }

    public int RequestCount(AdFormat format) => requests.Count(r => r.Format == format);

    /// <summary>Watches the ad on screen to the end: a rewarded ad earns, then it closes.</summary>
    public void FinishShowing() => (Showing ?? throw new InvalidOperationException("no ad on screen")).Finish(earn: true);

    /// <summary>Closes the ad on screen before the end: nothing is earned.</summary>
    public void CloseEarly() => (Showing ?? throw new InvalidOperationException("no ad on screen")).Finish(earn: false);
}

public sealed class ScriptedBanner : IBannerView
{
    private readonly ScriptedAdsNetwork network;

    internal ScriptedBanner(ScriptedAdsNetwork network, string unit, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnit = unit;
        Size = size;
        Position = position;
    }

    public string AdUnit { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsVisible { get; private set; } = true;
    public bool Loaded { get; private set; }
    public bool Destroyed { get; private set; }
    public int LoadCalls { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        LoadCalls++;
        // The request is counted and recorded even for a destroyed banner; only the answer is
        // dropped. Destroyed is checked when the answer arrives, since the banner may go away
        // while its load is queued or held.
        network.Queue(AdFormat.Banner, AdUnit, request, ok =>
        {
            if (Destroyed) return;
            if (ok)
            {
                // Stays true if a later load fails.
                Loaded = true;
                OnBannerAdLoaded?.Invoke();
            }
            else
            {
                OnBannerAdLoadFailed?.Invoke(ScriptedAdsNetwork.NoFill);
            }
        });
    }

    /// <summary>
    /// A destroyed banner cannot be made visible again.
    /// </summary>
    public void Show() => IsVisible = !Destroyed;

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        Destroyed = true;
        IsVisible = false;
    }
}

public sealed class ScriptedFullScreenAd : IInterstitialAd, IAppOpenAd, IRewardedAd, IRewardedInterstitialAd
{
    private readonly ScriptedAdsNetwork network;
    private Action<Reward>? earned;
    private bool used;

    internal ScriptedFullScreenAd(ScriptedAdsNetwork network, AdFormat format, string unit)
    {
        this.network = network;
        Format = format;
        AdUnit = unit;
    }

    public AdFormat Format { get; }
    public string AdUnit { get; }
    public bool Destroyed { get; private set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !used && !Destroyed;

    /// <summary>
    /// Only bars a later show. An ad already on screen stays in Showing until Finish.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public void Show() => Open(null);

    public void Show(Action<Reward> userEarnedReward) => Open(userEarnedReward);

    private void Open(Action<Reward>? onEarned)
    {
        if (!CanShowAd() || network.FailNextShow || network.Showing is not null)
        {
            // Any refused show uses up the flag, including one refused because the ad was already
            // used or another is on screen.
            network.FailNextShow = false;
            OnAdFullScreenContentFailed?.Invoke(new AdError(1, "Ad failed to show."));
            return;
        }
        used = true;
        earned = onEarned;
        // Set before the event, so that a handler already sees this ad as the one on screen.
        network.Showing = this;
        network.ShowCount++;
        OnAdFullScreenContentOpened?.Invoke();
        AppFocus.Leave();
    }

    internal void Finish(bool earn)
    {
        // Cleared first, so that a reward or close handler can show another ad at once. The reward
        // comes before the close event, letting a close handler know whether it was earned. An ad
        // opened without a reward callback simply closes, even with earn set.
        network.Showing = null;
        if (earn) earned?.Invoke(new Reward("Reward", 1));
        AppFocus.Return();
        OnAdFullScreenContentClosed?.Invoke();
    }
}
