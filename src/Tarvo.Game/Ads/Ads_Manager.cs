using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Platform;
using Tarvo.Platform.Ads;

namespace Tarvo.Game.Ads;

/// <summary>
/// The one owner of every ad in the game. It sits inactive in the splash scene until consent
/// is settled, then lives for the whole process. Banners, full-screen ads and the rewarded
/// video protocol are in the other parts of this class.
/// </summary>
public sealed partial class Ads_Manager : Behaviour
{
    static Ads_Manager() => StaticState.Register(nameof(Ads_Manager), ResetStatics);

    /// <summary>The live manager; the first one created wins.</summary>
    public static Ads_Manager? Instance;

    /// <summary>Holds the gameplay and its decorative movers while a full-screen offer or ad is up.</summary>
    public static bool stopAllProcess;

    /// <summary>A level was opened by a video: the menu skips the interstitial before it.</summary>
    public static bool onceative;

    // Ad units: placeholders until the publisher's account ids are filled in per build.
    public string AppopenID = "tarvo-app-open";
    public string rewardedID = "tarvo-rewarded";
    public string rewardedInterstitialId = "tarvo-rewarded-interstitial";
    public string bannerIDBRLargeBanner = "tarvo-banner-large";
    public string bannerID2TRSmallBanner = "tarvo-banner-top-right";
    public string bannerIDAllOtherBanners = "tarvo-banner-all";
    public string interstitialID1 = "tarvo-interstitial-1";
    public string interstitialID2 = "tarvo-interstitial-2";

    /// <summary>The one targeting keyword of the interstitial-2 and rewarded requests.</summary>
    public string adKeyword = "offroad driving";

    /// <summary>Sample units everywhere, and rewarded requests grant without an ad.</summary>
    public bool enableTestMode;

    public AdPosition bannerSmallPosition = AdPosition.BottomLeft;
    public AdPosition bannerSmallPositionTM; // the network's first position: top centre
    public AdPosition bannerSmallPositionTR = AdPosition.TopRight;
    public AdPosition bannerSmallPositionTL = AdPosition.TopLeft;
    public AdPosition bannerLargePosition = AdPosition.BottomRight;

    /// <summary>Pause between the staged start-up requests, in game time.</summary>
    public WaitForSeconds delay = new(0.85f);

    // Scene-set objects (see AdsManagerPrefab).
    public GameObject? appOpenLoading;
    public GameObject? notAvailabeText;
    public Transform? notAvailablePos;
    public Transform? notAvailableMainPos;
    public Transform? notAvailableLevelPos;

    /// <summary>The last reachability test.</summary>
    public bool isInternet;

    /// <summary>The network has been started in this process.</summary>
    public bool isAdInitialized;

    /// <summary>A full-screen ad opened and the app has not come back to the foreground since.</summary>
    public bool isShowingAd;

    private static IAdsNetwork? Network => PlatformServices.Ads;

    private static bool AdsRemoved => SaveStore.GetInt(SaveKeys.ADSUNLOCK, 0) != 0;

    private static void ResetStatics()
    {
        Instance = null;
        stopAllProcess = false;
        onceative = false;
        RewardDispatched = null;
    }

    public override void Awake()
    {
        try
        {
            Screen.sleepTimeout = Screen.SleepTimeoutNeverSleep;
            if (Instance)
            {
                Destroy(gameObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        catch (Exception e)
        {
            Debug.Log("Failed to Load " + e.Message);
        }
    }

    public override void Start()
    {
        // A duplicate is already on its way out; it must not touch the store or the network.
        if (Instance != this) return;
        Guard.Run(() =>
        {
            SaveStore.SetInt(SaveKeys.StartTut, SaveStore.GetInt(SaveKeys.Tutorial, 0) == 1 ? 1 : 0);
            if (AdsSettings.TestMode) enableTestMode = true; // --ads-test-mode
            if (enableTestMode) UseSampleUnits();
            if (IsInternetConnection()) InitializeAds();
            else isAdInitialized = false;
        }, nameof(Start));
    }

    private void UseSampleUnits()
    {
        interstitialID1 = SampleUnits.Interstitial;
        interstitialID2 = SampleUnits.Interstitial;
        bannerIDAllOtherBanners = SampleUnits.Banner;
        bannerID2TRSmallBanner = SampleUnits.Banner;
        bannerIDBRLargeBanner = SampleUnits.Banner;
        AppopenID = SampleUnits.AppOpen;
        rewardedID = SampleUnits.Rewarded;
        rewardedInterstitialId = SampleUnits.RewardedInterstitial;
    }

    public bool IsInternetConnection()
    {
        isInternet = Device.internetReachability != NetworkReachability.NotReachable;
        return isInternet;
    }

    public void InitializeAds()
    {
        // Without a network service there is nothing to start; stay uninitialised and silent.
        if (Network is not { } network) return;
        Invoke(nameof(InatilizeAppOpen), 0.5f);
        isAdInitialized = true;
        network.Initialize(() => { });
        if (!AdsRemoved) StartCoroutine(RequestAdsStaged());
        Invoke(nameof(loadRewards), 2f);
    }

    /// <summary>True once started. Otherwise starts the network if it is reachable, and still says no this time.</summary>
    public bool CheckInitialization()
    {
        if (isAdInitialized) return true;
        if (IsInternetConnection()) InitializeAds();
        return false;
    }

    // Requests are spread out so start-up does not ask for everything in one frame;
    // the last one goes out 7 × delay after the start.
    private IEnumerator RequestAdsStaged()
    {
        yield return delay;
        RequestBanner();
        yield return delay;
        RequestBannerTR();
        yield return delay;
        RequestBannerTM();
        yield return delay;
        RequestBannerTL();
        yield return delay;
        RequestLargeBanner();
        yield return delay;
        RequestInterstitial();
        yield return delay;
        RequestInterstitial2();
        yield return delay;
    }

    public void loadRewards()
    {
        RequestReward();
        RequestRewardedInterstitial();
    }

    public void TestMediation() =>
        Guard.Run(() => Network?.OpenAdInspector(_ => { }), nameof(TestMediation));

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (Instance != this) return;
        Guard.Run(() =>
        {
            if (!hasFocus) HideBannersForFocusLoss();
            else RestoreBannersAfterFocus();
        }, nameof(OnApplicationFocus));
    }

    public override void OnApplicationPause(bool pauseStatus)
    {
        if (Instance != this || pauseStatus) return;
        Guard.Run(() =>
        {
            // Back from a full-screen ad of ours: that was no real return to the app.
            if (isShowingAd) StartCoroutine(ClearShowingAdAfterReturn());
            else ShowAppOpenAd();
        }, nameof(OnApplicationPause));
    }

    private IEnumerator ClearShowingAdAfterReturn()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        isShowingAd = false;
    }
}
