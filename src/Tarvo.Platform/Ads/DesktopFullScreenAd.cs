using Tarvo.Engine;
using Object = Tarvo.Engine.Object;

namespace Tarvo.Platform.Ads;

/// <summary>
/// An interstitial, rewarded, rewarded-interstitial or app-open ad of the desktop network: one
/// creative covering the screen with a real-time countdown and a close control. Usable once.
/// Interstitial and app-open ads offer their close control once their countdown is over; a
/// rewarded format can be closed at any time but earns only when its countdown runs out.
/// </summary>
public sealed class DesktopFullScreenAd : IInterstitialAd, IAppOpenAd, IRewardedAd, IRewardedInterstitialAd
{
    private readonly DesktopAdsNetwork network;
    private Action<Reward>? onEarned;
    private bool used;
    private double openedAt;
    private int shownSeconds = -1;
    private Text? countdown;
    private GameObject? closeControl;

    internal DesktopFullScreenAd(DesktopAdsNetwork network, AdFormat format, string adUnit, Creative creative)
    {
        this.network = network;
        Format = format;
        AdUnit = adUnit;
        Creative = creative;
    }

    public AdFormat Format { get; }
    public string AdUnit { get; }
    /// <summary>What it shows; chosen at load, changed at show time when the last full-screen ad showed the same.</summary>
    public Creative Creative { get; private set; }
    public bool Destroyed { get; private set; }
    public bool Earned { get; private set; }

    /// <summary>The overlay object while the ad is on screen.</summary>
    public GameObject? View { get; private set; }

    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    /// <summary>Seconds the countdown runs: to the reward, or to the close control.</summary>
    public double CountdownSeconds => Format switch
    {
        AdFormat.Interstitial => DesktopAdsNetwork.InterstitialCloseDelay,
        AdFormat.AppOpen => DesktopAdsNetwork.AppOpenCloseDelay,
        _ => DesktopAdsNetwork.RewardSeconds,
    };

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !used && !Destroyed;

    public void Destroy() => Destroyed = true;

    public void Show() => Open(null);

    public void Show(Action<Reward> userEarnedReward) => Open(userEarnedReward);

    private void Open(Action<Reward>? earned)
    {
        if (!CanShowAd() || network.Showing is not null)
        {
            var why = network.Showing is not null ? "Another ad is on screen." : "The ad was already shown or destroyed.";
            OnAdFullScreenContentFailed?.Invoke(new AdError(1, why));
            return;
        }
        used = true;
        onEarned = earned;
        network.Showing = this;
        network.MarkShown(AdUnit, Format);
        openedAt = DesktopAdsNetwork.Now;
        Build();
        OnAdFullScreenContentOpened?.Invoke();
        AppFocus.Leave();
    }

    /// <summary>The close control: what a click on it does. Ends the ad; earns nothing not yet earned.</summary>
    public void Close()
    {
        if (network.Showing != this) return;
        // A click in the frame the countdown ran out still counts as watched to the end.
        Settle(Remaining);
        network.Showing = null;
        if (View) Object.Destroy(View);
        View = null;
        AppFocus.Return();
        OnAdFullScreenContentClosed?.Invoke();
    }

    /// <summary>Seconds left on the countdown, by real time.</summary>
    public double Remaining => Math.Max(0, CountdownSeconds - (DesktopAdsNetwork.Now - openedAt));

    internal void Tick()
    {
        var left = Remaining;
        Settle(left);
        if (left <= 0 && network.AutoClose) Close();
    }

    private void Settle(double left)
    {
        if (left <= 0 && IsRewarded && !Earned)
        {
            Earned = true;
            // Earned while still on screen, as a bought network reports it: always before Closed.
            var reward = new Reward("Reward", 1);
            Guard.Run(() => onEarned?.Invoke(reward), "DesktopFullScreenAd.Reward");
        }
        if (left <= 0 && closeControl is not null && !closeControl.activeSelf) closeControl.SetActive(true);
        UpdateCountdown(left);
    }

    private void UpdateCountdown(double left)
    {
        var seconds = (int)Math.Ceiling(left - 1e-9);
        if (seconds == shownSeconds || countdown is null) return;
        shownSeconds = seconds;
        countdown.text = (IsRewarded, seconds > 0) switch
        {
            (true, true) => $"Reward in {seconds} s",
            (true, false) => "Reward earned",
            (false, true) => $"Ad: close in {seconds} s",
            _ => "Ad",
        };
    }

    private void Build()
    {
        var screen = DesktopOverlay.Node.Panel(Format switch
        {
            AdFormat.Rewarded => "AdRewarded",
            AdFormat.RewardedInterstitial => "AdRewardedInterstitial",
            AdFormat.AppOpen => "AdAppOpen",
            _ => "AdInterstitial",
        }, Color.black);
        Creative = network.NotLikeTheLastShown(Creative);
        CreativeArt.Build(screen, Creative, CreativeLayout.FullScreen, SampleUnits.IsSample(AdUnit), network.ShowToast);
        screen.Image("Countdown", new Color(0f, 0f, 0f, 0.65f)).Anchor(UiAnchor.TopLeft).At(24f, -24f).Size(280f, 56f).Rounded(28f)
            .Raycast(false).Child(n => countdown = n.Text("Text", "", 26).Get<Text>());
        var close = screen.Button("Close", IsRewarded ? "Close" : "X", new Color(0f, 0f, 0f, 0.75f), Close, 30)
            .Anchor(UiAnchor.TopRight).At(-24f, -24f).Size(IsRewarded ? 130f : 64f, 64f).Rounded(32f).Back().DefaultFocus();
        closeControl = close.gameObject;
        // An interstitial or app-open ad only offers its close once the countdown is over.
        closeControl.SetActive(IsRewarded);
        View = screen.gameObject;
        // Watched without a touch: the menu keeps its full frame rate under it.
        screen.gameObject.AddComponent<FullRateWhileShown>();
        UpdateCountdown(CountdownSeconds);
    }
}
