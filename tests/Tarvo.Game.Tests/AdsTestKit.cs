/*
 * Supplies what the ad manager tests share: extension methods that build, start and query the
 * manager, two recorders, and two alternative ad networks. StartManager activates a configured
 * manager and runs one frame, and StartManagerLoaded builds on it to get past the staged loading.
 * DispatchLog listens to a static event, while RequestTimes polls the scripted network on every
 * tick. BannerCallLog forwards to a scripted network and records banner calls, and
 * BrokenAdsNetwork throws on loads, banner creation and the inspector. A replacement network has
 * to be in PlatformServices.Ads before the manager starts.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>Shared set-up of the ad manager's flow tests.</summary>
internal static class AdsTestKit
{
    public const string Root = AdsManagerPrefab.ObjectName;
    public const string Canvas = Root + "/" + AdsManagerPrefab.CanvasName;
    public const string LoadingOverlay = Canvas + "/appOpenLoading";

    /// <summary>What the consent step does: builds the inactive manager and switches it on; one frame runs its Start.</summary>
    public static Ads_Manager StartManager(this GameHarness h, Action<Ads_Manager>? configure = null)
    {
        var go = AdsManagerPrefab.Build();
        var manager = go.GetComponent<Ads_Manager>()!;
        // Runs while the object is still inactive, so that changed fields such as test mode or the
        // keyword are in place before the manager's start-up code reads them.
        configure?.Invoke(manager);
        go.SetActive(true);
        h.Step();
        return manager;
    }

    /// <summary>Started and past the last staged request, so every slot has loaded.</summary>
    public static Ads_Manager StartManagerLoaded(this GameHarness h, Action<Ads_Manager>? configure = null)
    {
        var m = h.StartManager(configure);
        // The last staged request leaves at 5.95 s, so 6.5 s leaves about half a second to spare.
        // If the staging grows longer, this must grow with it.
        h.Advance(6.5);
        return m;
    }

    /// <summary>Active copies of the no-video notice under an anchor.</summary>
    public static GameObject[] NoticesUnder(Transform? anchor) =>
        anchor is null ? [] : anchor.Children.Select(c => c.gameObject).Where(g => g.activeInHierarchy).ToArray();

    public static int VisibleBannerCount(this GameHarness h) => h.Ads.VisibleBanners.Count();

    /// <summary>
    /// Gives null when nothing is visible at the position. Two visible banners in one place make
    /// SingleOrDefault throw, so a duplicate fails the test instead of going unnoticed.
    /// </summary>
    public static ScriptedBanner? VisibleBannerAt(this GameHarness h, AdPosition position) =>
        h.Ads.VisibleBanners.SingleOrDefault(b => b.Position == position);
}

/// <summary>Every purpose the dispatch handed out, in order.</summary>
internal sealed class DispatchLog : IDisposable
{
    private readonly List<REWARDVIDEOWATHCFOR> granted = new();

    /// <summary>
    /// The event is static and outlives a test, so the log must be disposed, or it would go on
    /// recording and be kept alive by the subscription.
    /// </summary>
    public DispatchLog() => Ads_Manager.RewardDispatched += Record;

    public IReadOnlyList<REWARDVIDEOWATHCFOR> Granted => granted;

    private void Record(REWARDVIDEOWATHCFOR v) => granted.Add(v);

    public void Dispose() => Ads_Manager.RewardDispatched -= Record;
}

/// <summary>The game time at which each load request reached the network.</summary>
internal sealed class RequestTimes
{
    private readonly ScriptedAdsNetwork network;
    private readonly List<(double time, ScriptedAdsNetwork.LoadRequest request)> seen = new();

    public RequestTimes(ScriptedAdsNetwork network)
    {
        this.network = network;
        // The hook belongs to the current runtime, so the harness must exist before this object is
        // created.
        Runtime.Current.AddTickHook(Poll);
    }

    public IReadOnlyList<(double time, ScriptedAdsNetwork.LoadRequest request)> Seen
    {
        get
        {
            // Picks up requests made since the last tick, for example by a show call with no frame
            // after it, and stamps them with the current time.
            Poll();
            return seen;
        }
    }

    private void Poll()
    {
        // The length of the seen list doubles as the read position: with 2 seen and 3 requested,
        // only index 2 is added. This relies on the request list only ever growing. The time
        // stored is when the request was noticed, which can be up to a tick late.
        for (var i = seen.Count; i < network.Requests.Count; i++) seen.Add((Time.timeAsDouble, network.Requests[i]));
    }
}

/// <summary>A network in front of the scripted one that writes down every banner show and hide, in order.</summary>
internal sealed class BannerCallLog(ScriptedAdsNetwork inner) : IAdsNetwork
{
    /// <summary>
    /// Shared by all banners of this network, so entries such as "Show BottomLeft" and "Hide Top"
    /// keep their order across banners.
    /// </summary>
    public List<string> Calls { get; } = new();

    public bool IsInitialized => inner.IsInitialized;

    public void Initialize(Action? onComplete) => inner.Initialize(onComplete);

    /// <summary>
    /// Callers get the wrapper and never the inner view, otherwise their Show and Hide calls would
    /// bypass the log.
    /// </summary>
    public IBannerView CreateBanner(string adUnit, AdSize size, AdPosition position) =>
        new LoggedBanner(inner.CreateBanner(adUnit, size, position), Calls);

    public void LoadInterstitial(string adUnit, AdRequest request, Action<IInterstitialAd?, AdError?> callback) =>
        inner.LoadInterstitial(adUnit, request, callback);

    public void LoadRewarded(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> callback) =>
        inner.LoadRewarded(adUnit, request, callback);

    public void LoadRewardedInterstitial(string adUnit, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> callback) =>
        inner.LoadRewardedInterstitial(adUnit, request, callback);

    public void LoadAppOpen(string adUnit, AdRequest request, Action<IAppOpenAd?, AdError?> callback) =>
        inner.LoadAppOpen(adUnit, request, callback);

    public void OpenAdInspector(Action<AdError?>? callback) => inner.OpenAdInspector(callback);

    private sealed class LoggedBanner(IBannerView view, List<string> calls) : IBannerView
    {
        public string AdUnit => view.AdUnit;
        public AdSize Size => view.Size;
        public AdPosition Position => view.Position;
        public bool IsVisible => view.IsVisible;

        /// <summary>
        /// Handlers are attached directly to the inner view, so the wrapper has no event to raise
        /// itself.
        /// </summary>
        public event Action? OnBannerAdLoaded
        {
            add => view.OnBannerAdLoaded += value;
            remove => view.OnBannerAdLoaded -= value;
        }

        public event Action<AdError>? OnBannerAdLoadFailed
        {
            add => view.OnBannerAdLoadFailed += value;
            remove => view.OnBannerAdLoadFailed -= value;
        }

        public void LoadAd(AdRequest request) => view.LoadAd(request);

        public void Show()
        {
            // Written before forwarding, so the entry is there even if the inner call throws.
            // Repeated calls are logged too, whether or not visibility changes.
            calls.Add("Show " + Position);
            view.Show();
        }

        public void Hide()
        {
            calls.Add("Hide " + Position);
            view.Hide();
        }

        public void Destroy() => view.Destroy();
    }
}

/// <summary>A network whose every call throws, to show that no ad failure reaches the game.</summary>
internal sealed class BrokenAdsNetwork : IAdsNetwork
{
    /// <summary>
    /// Public so that tests can find this text in the log and tie a logged failure to this network.
    /// </summary>
    public const string Message = "network is broken";

    public bool IsInitialized => false;

    /// <summary>
    /// The one method that does not throw. It also never invokes onComplete, so a caller that waits
    /// for completion would wait forever.
    /// </summary>
    public void Initialize(Action? onComplete) { }

    public IBannerView CreateBanner(string adUnit, AdSize size, AdPosition position) => throw new InvalidOperationException(Message);

    public void LoadInterstitial(string adUnit, AdRequest request, Action<IInterstitialAd?, AdError?> callback) => throw new InvalidOperationException(Message);

    public void LoadRewarded(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> callback) => throw new InvalidOperationException(Message);

    public void LoadRewardedInterstitial(string adUnit, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> callback) => throw new InvalidOperationException(Message);

    public void LoadAppOpen(string adUnit, AdRequest request, Action<IAppOpenAd?, AdError?> callback) => throw new InvalidOperationException(Message);

    public void OpenAdInspector(Action<AdError?>? callback) => throw new InvalidOperationException(Message);

    public static void Install() => PlatformServices.Ads = new BrokenAdsNetwork();
}
