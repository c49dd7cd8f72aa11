using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Menu;

/// <summary>
/// The menu scene's controller. This file holds its fields, statics and the staged start-up
/// (0, 0.2, 0.3 and 0.7 s of game time); levels, modes, the garage and the advertising
/// wrappers are in the other parts of the class.
/// </summary>
public sealed partial class Main : Behaviour, IMenuPanels
{
    // ---- process-wide statics ----

    public static Main? instance;

    /// <summary>Level counts per mode; the level side reads them before any menu stage runs.</summary>
    public const int totalLevelmode1 = 20;
    public const int totalLevelmode2 = 10;
    public const int totallevelTrickyModemode = 12;
    public const int totallevelmode3 = 8;

    /// <summary>The off-road level a video opens; a parking choice stores its number + 8.</summary>
    public static int loadedLevel;

    public static int bonusLevelLoaded = 3;

    /// <summary>The daily-calendar check has run in this process.</summary>
    public static bool check;

    /// <summary>The first menu start of this process has run (sound and controls reset).</summary>
    public static bool isMainOnce;

    public static bool appOpenShownOnce;

    /// <summary>Every play-time reward has been taken.</summary>
    public static bool avaledAlltimerRewards;

    static Main() => StaticState.Register(nameof(Main), () =>
    {
        instance = null;
        loadedLevel = 0;
        bonusLevelLoaded = 3;
        check = false;
        isMainOnce = false;
        appOpenShownOnce = false;
        avaledAlltimerRewards = false;
    });

    // ---- panels ----

    public GameObject? mainPanel, carPanel, submodepannel, Submode, levelPanel;
    public GameObject? levelselectpan, mode3levels, trickyMode;

    /// <summary>Level-list roots: 0 off-road, 1 city, 2 training; each carries a horizontal scroll view.</summary>
    public GameObject?[] Mode_OBJ = new GameObject?[3];

    public GameObject? dailyMissionPanel, coinsPanel, loading, adLoadingpanel, AdsNotAvailablee;
    public GameObject? no_coinPanel, no_diamondPanel, ParkingDisclaimer, trickyModeDisclaimer;
    public GameObject? maincamera, cameraa;

    /// <summary>The side panels whose banner the notices leave alone while they are open.</summary>
    public GameObject? settingPanel, quitPanel;

    /// <summary>The panel the top-bar store hides and brings back; the garage after a level.</summary>
    public GameObject? currentPanel;

    // ---- scroll views and mode locks ----

    public ScrollRect? offroadModeSCroll, parkingModeSCroll, trickyModeSCroll;
    public GameObject? offroadlock, citymodelockbtn, trickyModelockbtn;

    // ---- per-level arrays, in list order ----

    public GameObject?[] LevelsMode1 = [], locksmode1 = [], levelbtnsMode1 = [], AdsbtnsMode1 = [];
    public GameObject?[] LevelsMode2 = [], locksmode2 = [], LevelbtnMode2 = [];
    public GameObject?[] LevelsTrickyMode = [], lockTrickyMode = [], LevelbtnTrickyMode = [];
    public GameObject?[] levelmode3 = [], LevelbtnMode3 = [];

    // ---- hints and texts ----

    /// <summary>Mode hints: 0 off-road, 1 parking, 2 tricky.</summary>
    public GameObject?[] modesTut = new GameObject?[3];

    /// <summary>First-run hints, used by index 0, 3, 4, 5, 6, 7 and 11.</summary>
    public GameObject?[] Tutorialss = new GameObject?[12];

    public GameObject? topBarfadeMain, topBarfadeImage;
    public GameObject?[] topBarfadeMainTraining = [];

    public Text? coins, daimonds;

    /// <summary>Completion percentages: 0 parking, 1 off-road, 2 tricky.</summary>
    public Text?[] percentageCompletedText = new Text?[3];

    // ---- settings and per-visit state ----

    /// <summary>Videos still needed to unlock the career mode in this menu visit.</summary>
    public int num = 1;

    public bool playingWithDemoBus;

    /// <summary>Which mode the shared lock dialog currently offers.</summary>
    public bool careerLocked, CityLocked;

    /// <summary>The one background level load; each loader replaces it.</summary>
    public AsyncOperation? sync;

    /// <summary>Offer counters a fresh saved state starts with (the store's settings).</summary>
    public int _RemoveAds = 10, _AllBusesStore = 3, unlockCityMode = 1, _AllBusesGarrage = 3, _2000Coins = 2;

    // ---- the notice panels' view of the menu ----

    public bool levelPanelOpen => MenuPanels.IsOpen(levelPanel);
    public bool submodepannelOpen => MenuPanels.IsOpen(submodepannel);
    public bool settingPanelOpen => MenuPanels.IsOpen(settingPanel);
    public bool quitPanelOpen => MenuPanels.IsOpen(quitPanel);

    private const float StartDelaySeconds = 0.2f, AsignTextDelay = 0.5f, MainSubMethodDelay = 0.1f;

    // ---- start-up at 0 s ----

    public override void Start()
    {
        Guard.Run(() =>
        {
            SetText(coins, SaveStore.GetInt(SaveKeys.Coins));
            instance = this;
            MenuPanels.Current = this;
        }, "MenuInstance");
        Guard.Run(RestoreSelection, nameof(RestoreSelection));
        Guard.Run(() => Ads_Manager.onceative = false, "ClearOnceative");
        Guard.Run(HideCityLockAtStart, nameof(HideCityLockAtStart));
        Guard.Run(HideTrickyLockAtStart, nameof(HideTrickyLockAtStart));
        Guard.Run(() => ShowCurrentModeTut(StartModeHint()), nameof(ShowCurrentModeTut));
        Guard.Run(StartBanners, nameof(StartBanners));
        Invoke(nameof(StartDelay), StartDelaySeconds);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (ReferenceEquals(MenuPanels.Current, this)) MenuPanels.Current = null;
    }

    /// <summary>
    /// The saved selection, or on a fresh store the first-run counters. The fresh branch runs at
    /// every launch until the garage confirms a vehicle and writes "Player".
    /// </summary>
    private void RestoreSelection()
    {
        if (SaveStore.HasKey(SaveKeys.SelectedPlayer))
        {
            var s = SaveStore.GetInt(SaveKeys.SelectedPlayer, 0);
            // A selection outside the garage counts as not owned, and so does such a fallback.
            if (!IsVehicle(s) || SaveStore.GetInt(SaveKeys.Player(s)) == 0)
            {
                var fallback = SaveStore.GetInt(SaveKeys.SelectedBeforeDemo, 0);
                SaveStore.SetInt(SaveKeys.SelectedPlayer, IsVehicle(fallback) ? fallback : 0);
                SaveStore.SetInt(SaveKeys.SelectedBeforeDemo, 0);
            }
            carIndex = SaveStore.GetInt(SaveKeys.SelectedPlayer);
        }
        else
        {
            SaveStore.SetInt(SaveKeys.RemainingVideos(2), _RemoveAds);
            SaveStore.SetInt(SaveKeys.RemainingVideos(3), _AllBusesStore);
            SaveStore.SetInt(SaveKeys.RemainingVideos(4), unlockCityMode);
            SaveStore.SetInt(SaveKeys.RemainingVideos(6), _AllBusesGarrage);
            SaveStore.SetInt(SaveKeys.modeul, unlockCityMode);
            SaveStore.SetInt(SaveKeys.vid8000, _2000Coins);
            carIndex = 0;
            SaveStore.SetInt(SaveKeys.Player(0), 1);
            SaveStore.SetString(SaveKeys.OffroadMode, "1");
        }
        activateCurrentCar();
    }

    private static bool IsVehicle(int i) => i >= 0 && i < VehicleCount;

    private void HideCityLockAtStart()
    {
        if (SaveStore.GetInt(SaveKeys.parkingmode) == 1 || SaveStore.GetInt(SaveKeys.LevelPlayedMode2) >= 20
            || SaveStore.GetInt(SaveKeys.levelunlock) == 1)
            Hide(citymodelockbtn);
    }

    private void HideTrickyLockAtStart()
    {
        if (SaveStore.GetInt(SaveKeys.TrickyModeUnlocked, 0) == 1 || SaveStore.GetInt(SaveKeys.LevelPlayedMode2) > 9)
            Hide(trickyModelockbtn);
    }

    private void StartBanners()
    {
        if (Ads is not { } ads) return;
        ShowAppOpenAd();
        ShowSmallBannerMain();
        ads.HideSmallBannerTR();
    }

    // ---- at 0.2 s ----

    public void StartDelay()
    {
        Guard.Run(() => Ads_Manager.stopAllProcess = false, "ClearStopAllProcess");
        Guard.Run(() =>
        {
            CheckSoundState();
            setControl();
            unlockLevel();
        }, "ApplySettings");
        Invoke(nameof(AsignText), AsignTextDelay);
        Guard.Run(() =>
        {
            if (!SaveStore.HasKey(SaveKeys.LevelLoaded)) SaveStore.SetInt(SaveKeys.Value, 1);
            if (SaveStore.GetInt(SaveKeys.unlockingscene) == 1) Hide(offroadlock);
            if (SaveStore.GetInt(SaveKeys.comoff) == 1 || SaveStore.GetInt(SaveKeys.Mode2P, 0) == 1) Hide(citymodelockbtn);
        }, "StartLocks");
        Guard.Run(() => Time.timeScale = 1f, "MenuTimeScale");
        Guard.Run(ResetOncePerLaunch, nameof(ResetOncePerLaunch));
        Guard.Run(ShowPanelAfterLevel, nameof(ShowPanelAfterLevel));
        Invoke(nameof(mainSubMethod), MainSubMethodDelay);
        Guard.Run(ShowTutFade, nameof(ShowTutFade));
    }

    /// <summary>The stored sound and controls were applied just before; every launch then starts with sound on and touch buttons.</summary>
    private static void ResetOncePerLaunch()
    {
        if (isMainOnce) return;
        SaveStore.SetInt(SaveKeys.mute, 0);
        SaveStore.SetInt(SaveKeys.Player(0), 1);
        SaveStore.SetInt(SaveKeys.CONTROLS, 0);
        isMainOnce = true;
    }

    /// <summary>Back from a level (the splash's check1 is clear): the panel that fits the last mode.</summary>
    private void ShowPanelAfterLevel()
    {
        if (!Splash.check1)
        {
            if (IsSet(SaveKeys.DailyMissionMode)) ShowDailyMissionPanel();
            else if (IsSet(SaveKeys.BonusLevel)) Show(mainPanel);
            else
            {
                modepanellll();
                currentPanel = carPanel;
            }
        }
        Splash.check1 = false;
    }

    // ---- at 0.3 s ----

    public void mainSubMethod()
    {
        Guard.Run(() =>
        {
            if (SaveStore.GetInt(SaveKeys.A) == 1) unlockLevelsModes11();
            if (SaveStore.GetInt(SaveKeys.B) == 1) unlockLevelsModes22();
        }, "ReapplyUnlockAll");
        Guard.Run(() =>
        {
            SaveStore.SetInt(SaveKeys.opened, 1);
            SaveStore.SetInt(SaveKeys.Splashonetimemode, 1);
        }, "StartMarkers");
        Guard.Run(ChooseStartPanel, nameof(ChooseStartPanel));
        Guard.Run(() =>
        {
            applyLicenseInStart();
            // The profile card shows the selected licence from the start.
            if (licenseTick.Length > 0) selectedLicenseUI();
        }, nameof(applyLicenseInStart));
        Guard.Run(ShowTutFade, nameof(ShowTutFade));
    }

    private void ChooseStartPanel()
    {
        if (SaveStore.GetInt(SaveKeys.Tutorial) != 1 || SaveStore.GetInt(SaveKeys.StartTut) != 1)
        {
            specialoffer_close();
        }
        else if (!check)
        {
            if (Rewards.DailyRewardReward.instance is { giveRewardBool: true } calendar && calendar) calendar.showPanel();
            else specialoffer_close();
            Show(coinsPanel);
            check = true;
        }
        else if (SaveStore.GetInt(SaveKeys.G) == 1)
        {
            if (IsSet(SaveKeys.DailyMissionMode))
            {
                Show(mainPanel);
                ShowDailyMissionPanel();
            }
            else if (IsSet(SaveKeys.BonusLevel)) Show(mainPanel);
            else Show(carPanel);
            Show(coinsPanel);
            SaveStore.SetInt(SaveKeys.G, 0);
        }
        else
        {
            Show(mainPanel);
            Show(coinsPanel);
        }
    }

    /// <summary>Back to the main panel: main menu and top bar, the first hint while the tutorial runs; the garage stays if it is the current panel.</summary>
    public void specialoffer_close() => Guard.Run(() =>
    {
        SetShown(At(Tutorialss, 0), SaveStore.GetInt(SaveKeys.Tutorial) != 1);
        Show(mainPanel);
        Show(coinsPanel);
        if (currentPanel is not null && currentPanel == carPanel) Hide(mainPanel);
    }, nameof(specialoffer_close));

    // ---- at 0.7 s ----

    public void AsignText()
    {
        Guard.Run(AfterTime, nameof(AfterTime));
        Guard.Run(StartPlayClock, nameof(StartPlayClock));
        Guard.Run(() =>
        {
            if (SaveStore.GetInt(SaveKeys.Mode2P, 0) == 1) Hide(citymodelockbtn);
        }, "AsignTextLock");
        Guard.Run(RefreshStoreCounters, nameof(RefreshStoreCounters));
        Guard.Run(RefreshCurrencies, nameof(RefreshCurrencies));
    }

    /// <summary>The unlock-offer counters, then the completion percentages.</summary>
    public void AfterTime()
    {
        Guard.Run(RefreshOffers, nameof(RefreshOffers));
        SetText(At(percentageCompletedText, 0), Percent(Progress(SaveKeys.LevelPlayedMode2, totalLevelmode2), 10));
        SetText(At(percentageCompletedText, 1), Percent(Progress(SaveKeys.LevelPlayedMode1, totalLevelmode1 - 1), 19));
        SetText(At(percentageCompletedText, 2), Percent(Progress(SaveKeys.LevelPlayedTrickyMode, totallevelTrickyModemode), 12));
    }

    // The off-road divisor is 19: the level side stops its progress at 19.
    private static string Percent(int done, int of) => (done * 100 / of).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    private void RefreshCurrencies()
    {
        SetText(coins, SaveStore.GetInt(SaveKeys.Coins));
        SetText(daimonds, SaveStore.GetInt(SaveKeys.Daimonds));
    }

    // ---- settings applied at start ----

    public void CheckSoundState() => Guard.Run(() =>
    {
        var mute = SaveStore.GetInt(SaveKeys.mute);
        if (mute == 0 || mute == 1) AudioListener.pause = mute == 1;
    }, nameof(CheckSoundState));

    /// <summary>0 touch buttons, 1 steering wheel, 2 tilt; any other value leaves the scheme.</summary>
    public void setControl() => Guard.Run(() =>
    {
        MobileControlType? type = SaveStore.GetInt(SaveKeys.CONTROLS) switch
        {
            0 => MobileControlType.TouchScreen,
            1 => MobileControlType.SteeringWheel,
            2 => MobileControlType.Gyro,
            _ => null,
        };
        if (type is not { } t) return;
        controlType = t;
        foreach (var controls in GameObject.FindObjectsOfType<MobileControls>(includeInactive: true)) controls.controlType = t;
    }, nameof(setControl));

    /// <summary>The driving scheme the menu applied from "CONTROLS".</summary>
    public MobileControlType controlType { get; private set; } = MobileControlType.TouchScreen;

    // ---- focus ----

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            Guard.Run(() =>
            {
                AudioListener.pause = SaveStore.GetInt(SaveKeys.mute) == 1;
                Time.timeScale = 1f;
            }, "FocusGained");
        }
        else
        {
            Guard.Run(() =>
            {
                AudioListener.pause = true;
                Time.timeScale = 0f;
            }, "FocusLost");
        }
    }

    // ---- small helpers ----

    private static Ads_Manager? Ads => Ads_Manager.Instance is { } a && a ? a : null;

    private static bool Online => Device.internetReachability != NetworkReachability.NotReachable;

    private static bool IsSet(string modeFlag) => SaveStore.GetString(modeFlag) == "1";

    /// <summary>Saved progress as an index into lists of <paramref name="max"/> + 1 places: never below 0 or beyond the list.</summary>
    private static int Progress(string key, int max) => Math.Clamp(SaveStore.GetInt(key), 0, max);

    private static T? At<T>(T?[] array, int i) where T : class => array[i];

    private static void Show(GameObject? go) => go?.SetActive(true);

    private static void Hide(GameObject? go) => go?.SetActive(false);

    private static void SetShown(GameObject? go, bool shown) => go?.SetActive(shown);

    private static bool IsActive(GameObject? go) => go is not null && go && go.activeSelf;

    private static void SetText(Text? text, int value) => SetText(text, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }
}
