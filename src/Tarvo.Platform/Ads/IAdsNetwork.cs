namespace Tarvo.Platform.Ads;

/// <summary>
/// The advertising network the game buys. Every callback and event is raised on the game's
/// main loop (inside a frame), never from another thread.
/// </summary>
public interface IAdsNetwork
{
    /// <summary>Starts the network; the callback runs once it is ready.</summary>
    void Initialize(Action? onComplete);

    bool IsInitialized { get; }

    IBannerView CreateBanner(string adUnit, AdSize size, AdPosition position);

    void LoadInterstitial(string adUnit, AdRequest request, Action<IInterstitialAd?, AdError?> callback);

    void LoadRewarded(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> callback);

    void LoadRewardedInterstitial(string adUnit, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> callback);

    void LoadAppOpen(string adUnit, AdRequest request, Action<IAppOpenAd?, AdError?> callback);

    /// <summary>Opens the network's ad-inspector tool; the callback reports how it closed.</summary>
    void OpenAdInspector(Action<AdError?>? callback);
}

public interface IBannerView
{
    string AdUnit { get; }
    AdSize Size { get; }
    AdPosition Position { get; }

    /// <summary>Raised when a load completes with an ad.</summary>
    event Action? OnBannerAdLoaded;

    event Action<AdError>? OnBannerAdLoadFailed;

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();

    bool IsVisible { get; }
}

/// <summary>The events every full-screen format raises.</summary>
public interface IFullScreenAd
{
    string AdUnit { get; }

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>False once shown, destroyed or expired.</summary>
    bool CanShowAd();

    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; the callback runs only when it has been watched to the end.</summary>
    void Show(Action<Reward> userEarnedReward);
}

public interface IRewardedInterstitialAd : IFullScreenAd
{
    void Show(Action<Reward> userEarnedReward);
}
