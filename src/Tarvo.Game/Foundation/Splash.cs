using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>
/// The splash scene's controller: classifies the device, counts the launch and runs the start-up
/// steps on game-time delays (so a consent form holding time still holds them too), then opens
/// the menu.
/// </summary>
public sealed class Splash : Behaviour
{
    public const int LowEndMemoryMb = 2000;
    public const float GdprDelay = 0.1f, LoadAdsDelay = 1f, AnalyticsDelay = 2f, ShowAdsDelay = 5f, MenuDelay = 15f;
    public const string MenuScene = "Main";

    /// <summary>2000 MB of memory or less: weather and effects skip their heavier objects.</summary>
    public static bool isLowEndDevice;

    /// <summary>The menu's first start after launch (the menu clears it).</summary>
    public static bool check1 = true;

    /// <summary>The mode-selection hint after launch (the menu clears it).</summary>
    public static bool onetimemode;

    static Splash() => StaticState.Register(nameof(Splash), () =>
    {
        isLowEndDevice = false;
        check1 = true;
        onetimemode = false;
    });

    /// <summary>The object with the consent step, inactive until <see cref="ShowGDPR"/>.</summary>
    public GameObject? gdpr;

    /// <summary>The object with the analytics component, inactive until <see cref="ShowAnalytics"/>.</summary>
    public GameObject? analyticsHost;

    /// <summary>0: shown while waiting; 1: shown once the ad manager exists.</summary>
    public GameObject?[] OBJtext = new GameObject?[2];

    /// <summary>Horizontal fill that follows the wait for the menu.</summary>
    public Image? progressBar;

    private double startedAt = double.NaN;

    public static bool IsLowEnd(int memoryMb) => memoryMb <= LowEndMemoryMb;

    public override void Start()
    {
        Guard.Run(() => Time.timeScale = 1f, "SplashTimeScale");
        Guard.Run(ClassifyDevice, nameof(ClassifyDevice));
        Guard.Run(ScheduleSteps, nameof(ScheduleSteps));
        Guard.Run(CountLaunch, nameof(CountLaunch));
    }

    public override void Update()
    {
        if (progressBar is null || double.IsNaN(startedAt)) return;
        progressBar.fillAmount = (float)((Time.timeAsDouble - startedAt) / MenuDelay);
    }

    public void ShowGDPR() => Guard.Run(() => gdpr!.SetActive(true), nameof(ShowGDPR));

    /// <summary>Counts the launch for the offers; it loads no ad.</summary>
    public void loadAds() => Guard.Run(() => SaveStore.AddInt(SaveKeys.offertime, 1), nameof(loadAds));

    public void ShowAnalytics() => Guard.Run(() => analyticsHost!.SetActive(true), nameof(ShowAnalytics));

    public void showAds() => Guard.Run(() =>
    {
        if (!AdsManagerLink.Exists) return;
        OBJtext[0]?.SetActive(false);
        OBJtext[1]?.SetActive(true);
    }, nameof(showAds));

    public void loadScene() => Guard.Run(() => SceneManager.LoadScene(MenuScene), nameof(loadScene));

    private static void ClassifyDevice()
    {
        isLowEndDevice = IsLowEnd(Device.systemMemorySize);
        check1 = true;
        onetimemode = true;
    }

    private void ScheduleSteps()
    {
        startedAt = Time.timeAsDouble;
        Invoke(nameof(ShowGDPR), GdprDelay);
        Invoke(nameof(loadAds), LoadAdsDelay);
        Invoke(nameof(ShowAnalytics), AnalyticsDelay);
        Invoke(nameof(showAds), ShowAdsDelay);
        Invoke(nameof(loadScene), MenuDelay);
    }

    private static void CountLaunch() => SaveStore.AddInt(SaveKeys.Session, 1);

    /// <summary>
    /// A launch that starts past the splash (straight into a level) still is a launch: the
    /// device is classified and both launch counters count it.
    /// </summary>
    public static void LaunchWithoutSplash()
    {
        isLowEndDevice = IsLowEnd(Device.systemMemorySize);
        CountLaunch();
        SaveStore.AddInt(SaveKeys.offertime, 1);
    }
}
