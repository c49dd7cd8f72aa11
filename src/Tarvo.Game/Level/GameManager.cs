using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Level;

/// <summary>
/// The level manager of a gameplay scene: level start by mode, the one-second timer, the
/// daily-mission objectives, completion, failure, respawn and skipping. This file holds its
/// statics, fields and the level start; the other parts of the class hold the rest.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    // ---- process-wide statics ----

    public static GameManager? instance;

    /// <summary>The level is running; the timer counts only while it is set.</summary>
    public static bool gameStart = true;

    /// <summary>A speed boost is running; the chase camera widens its view meanwhile.</summary>
    public static bool isNos;

    static GameManager() => StaticState.Register(nameof(GameManager), () =>
    {
        instance = null;
        gameStart = true;
        isNos = false;
    });

    // ---- links ----

    public GuiManager? _GUIManager;

    // ---- level number and label ----

    public int currentLevel;

    /// <summary>The level's name in analytics events ("Offroad7", "Parking4", "Mission3", "BonusLevel").</summary>
    public string _LevelLoaded = "";

    public int _LevelLoadedInt = 1;

    // ---- HUD labels ----

    public Text? leveltext, current_lvl_num;
    public Text?[] leveltexts = [], current_lvl_nums = [];

    // ---- timer ----

    /// <summary>Seconds left; each level's scene gives its limit.</summary>
    public float timeLeft;

    public Coroutine? timerRoutine;
    public int gamePlayedTimeInSeconds;
    public int min, sec;
    public Text? time_value;

    /// <summary>The clock icon; its tween pulses in the last ten seconds.</summary>
    public GameObject? clock_imag;

    public bool addPlayingTimeOnce;

    // ---- daily-mission objectives ----

    public int objectiveType;
    public float noOfBoxes;
    public int giftCOllectedCounter;
    public bool santaPicked, noDropAnimations;
    public GameObject? gamePlayTime, gamePlayNuOfgift, noHitObj, santapickedGamePlayUUI;
    public Text? gamePlayNuOfgiftColelctedText, hitInfo;
    public AudioClip? giftCollectSFX;

    // ---- cameras ----

    /// <summary>The driving camera, carrying the chase camera.</summary>
    public GameObject? Cam;

    /// <summary>The completion camera.</summary>
    public GameObject? AnimatedCam;

    public AudioListener? AudioMS;
    public bool canRotate;

    // ---- start of driving ----

    public GameObject? controlspanel, startenginebtn, tutorial, steering_wheel;

    // ---- completion ----

    /// <summary>Child 0 the normal completion content, child 1 the level-up reward content.</summary>
    public GameObject? levelcompletepannel;

    public GameObject? BeforeLevelComplete, CompleteBtn;

    /// <summary>One completion effect per level.</summary>
    public GameObject?[] particleOnComplete = [];

    public GameObject? completeSound, completeArrow, waterFall8Level, levelRewardCrossbtn;
    public GameObject?[] levelUpRewardBtnsInArray = [];
    public Button?[] nextbuttons = new Button?[3];
    public int ind;
    public GameObject? perfcetCompletedBoLev, misedPerfectBoLevCompleted;
    public bool once, CompltedAdsShown, compOnce;
    public int currentPlayer;

    // ---- failure and respawn ----

    /// <summary>A failure is being handled; the triggers ignore hits meanwhile.</summary>
    public bool isFailed;

    /// <summary>The respawn offer has been shown in this attempt.</summary>
    public bool onetimerespawn;

    public bool repawncheck;

    /// <summary>The failure interstitial has been shown in this attempt.</summary>
    public bool failAd;

    public GameObject? respawnpanel, respawnPanelCoins, respawnPanelAds, failPanel;

    /// <summary>Where a respawn puts the vehicle; the checkpoints write it.</summary>
    public GameObject? CurrentCheckPoint;

    public GameObject? failArrow, fadeOut, fadeIn;

    /// <summary>HUD objects hidden on failure; the first is also hidden during cut-scenes.</summary>
    public GameObject?[] uiElements = [];

    // ---- skipping ----

    /// <summary>The level is left by a skip or the last Next: its loading interstitial is not shown.</summary>
    public bool skipLevel;

    public GameObject? notEnoghtGemsPanel;

    // ---- pause and notices ----

    public GameObject? ResumeBtn, ResumeArrow, pauseArrow, AdsNotAvailablee;

    // ---- driving aids ----

    public Button? reverseBtn;
    public GameObject?[] enableObjectsForReverse = [];
    public Button?[] disableObjectsForReverse = [];
    public GameObject? fences, raceHand, turnUIInicator;
    public Image? rightBtn, leftBtn, steeringImg;

    /// <summary>The device gyroscope's switch; tilt steering reads it.</summary>
    public bool m_Gyro;

    public bool isReverse, isGyroEnabled, onctriggere;

    // ---- sounds ----

    public AudioSource? oneShotAudioSource, playHornAudioSource;
    public AudioClip? clickClip;

    // ---- licence rewards ----

    public GameObject?[] flags = [];
    public int currentLicenseReward;

    // ---- city cut-scenes ----

    /// <summary>One start cut-scene per city level.</summary>
    public GameObject?[] startCutScene = [];

    /// <summary>The mobile control type level start chose; the on-screen controls take it from here.</summary>
    public MobileControlType controlType = MobileControlType.TouchScreen;

    private const string Offroad = "Offroad", Tricky = "Tricky", Parking = "Parking", Mission = "Mission", Bonus = "BonusLevel";

    // ---- level start ----

    public override void Start()
    {
        Ads_Manager.stopAllProcess = false;
        Guard.Run(StartTimerAndRegister, nameof(StartTimerAndRegister));
        Guard.Run(ApplySettings, nameof(ApplySettings));
        Guard.Run(ListenForEngineStart, nameof(ListenForEngineStart));
        Guard.Run(() =>
        {
            Time.timeScale = 1f;
            once = true;
            if (SaveStore.GetInt(SaveKeys.CONTROLS) == 1) EnableSteeringWheelImage();
        }, "TimeAndWheel");
        Guard.Run(LabelLevel, nameof(LabelLevel));
        Guard.Run(OfferSkipOnlyWithTarget, nameof(OfferSkipOnlyWithTarget));
        Guard.Run(() =>
        {
            if (Ads_Manager.Instance is not { } ads) return;
            ads.HideSmallBannerTM();
            ads.HideLargeBanner();
            ads.HideSmallBannerBL();
            ads.HideSmallBannerTR();
        }, "HideBanners");
        // While driving only the top-left small banner is up.
        Guard.Run(() => Ads_Manager.Instance?.ShowSmallBannerTLe(), "ShowDrivingBanner");
    }

    private void StartTimerAndRegister()
    {
        timerRoutine = StartCoroutine(Wait());
        isNos = false;
        instance = this;
        gameStart = true;
        // The vehicle package holds while the game holds, and widens its view while boosting.
        VehiclePackage.IsHeld = static () => Ads_Manager.stopAllProcess;
        VehiclePackage.IsBoosting = static () => isNos;
        VehiclePackage.SchemeFlags = static () => GuiManager.controlSchemeFlags();
    }

    /// <summary>Every garage vehicle of the scene reports its engine start, whichever one is driven.</summary>
    private void ListenForEngineStart()
    {
        if (_GUIManager is not { } gui) return;
        foreach (var car in gui.playerCars)
        {
            if (car?.GetComponent<VehicleController>() is not { } vc) continue;
            vc.onEngineStartRequested.Remove(startenginebuttonoff);
            vc.onEngineStartRequested.Add(startenginebuttonoff);
        }
    }

    private void ApplySettings()
    {
        CheckSoundState();
        setControl();
        Ads_Manager.onceative = false;
        if (!SaveStore.HasKey(SaveKeys.ValueLevelLoad)) SaveStore.SetInt(SaveKeys.ValueLevelLoad, 1);
        // City levels (numbered above 20) start with the controls ready and the engine running, so
        // the accelerator alone drives off; the others wait for the engine button. Only the city
        // mode reads the number so: a city level's number left behind must not lock out a
        // training, mission or bonus level's engine button.
        if (IsSet(SaveKeys.CityMode) && SaveStore.GetInt(SaveKeys.LevelLoaded) > 20)
        {
            controlspanel?.SetActive(true);
            startenginebtn?.SetActive(false);
            tutorial?.SetActive(false);
            StartEngineForDriver();
        }
    }

    /// <summary>Starts the engine through the driver's input, as the engine button does.</summary>
    private void StartEngineForDriver()
    {
        if (_GUIManager?.driverInput is { } driver) driver.StartEngine();
        else Controller()?.StartEngine();
    }

    private void LabelLevel()
    {
        currentLevel = SaveStore.GetInt(SaveKeys.LevelLoaded);
        if (IsSet(SaveKeys.BonusLevel))
        {
            _LevelLoaded = Bonus;
        }
        else if (IsSet(SaveKeys.DailyMissionMode))
        {
            var day = Rewards.DailyMissions.MissionToPlay();
            _LevelLoadedInt = day;
            _LevelLoaded = Mission + day;
            Show(current_lvl_num, day.ToString());
            ShowWord("MISSION ");
            ShowNumbers(day);
        }
        else if (IsSet(SaveKeys.OffroadMode))
        {
            _LevelLoaded = Offroad + currentLevel;
            _LevelLoadedInt = Main.loadedLevel;
            Show(current_lvl_num, currentLevel.ToString());
            ShowWord("LEVEL ");
            ShowNumbers(currentLevel);
        }
        else if (IsSet(SaveKeys.TrickyMode))
        {
            _LevelLoaded = Tricky + currentLevel;
            // The HUD shows the level played, not the scene's "1".
            Show(current_lvl_num, currentLevel.ToString());
            ShowWord("LEVEL ");
            ShowNumbers(currentLevel);
        }
        else if (IsSet(SaveKeys.CityMode))
        {
            Show(current_lvl_num, currentLevel.ToString());
            Main.loadedLevel = currentLevel + 8;
            _LevelLoaded = Parking + (currentLevel - 20);
            _LevelLoadedInt = Main.loadedLevel;
            ShowWord("LEVEL ");
            ShowNumbers(currentLevel);
        }
        else if (IsTraining())
        {
            // A training level is numbered by its own key; a leftover "LevelLoaded" says nothing here.
            currentLevel = SaveStore.GetInt(SaveKeys.TrainLevel);
            Show(current_lvl_num, currentLevel.ToString());
            ShowWord("LEVEL ");
            ShowNumbers(currentLevel);
        }
        ANALYTICS.Send("Start_" + _LevelLoaded);
    }

    private void ShowWord(string word)
    {
        Show(leveltext, word);
        foreach (var t in leveltexts) Show(t, word);
    }

    private void ShowNumbers(int n)
    {
        var s = n.ToString();
        foreach (var t in current_lvl_nums) Show(t, s);
    }

    /// <summary>Takes the daily mission's objective (called by the mission scene's weather component).</summary>
    public void SetMissionType(int tName, int timerToComplete, int nuOfBoxes) => Guard.Run(() =>
    {
        objectiveType = tName;
        switch ((OBJECTIVES)tName)
        {
            case OBJECTIVES.withInTime:
                timeLeft = timerToComplete;
                gamePlayTime?.SetActive(true);
                break;
            case OBJECTIVES.withOutHit:
                noHitObj?.SetActive(true);
                Show(hitInfo, "/1");
                break;
            case OBJECTIVES.collectBoxes:
                noDropAnimations = true;
                TakeBoxes(nuOfBoxes);
                break;
            case OBJECTIVES.pickSantaAndCollectBoxes:
                santaPicked = false;
                TakeBoxes(nuOfBoxes);
                santapickedGamePlayUUI?.SetActive(true);
                break;
            case OBJECTIVES.timeAndBoxes:
                gamePlayTime?.SetActive(true);
                timeLeft = timerToComplete;
                noDropAnimations = true;
                TakeBoxes(nuOfBoxes);
                break;
            case OBJECTIVES.timeAndNoHits:
                noHitObj?.SetActive(true);
                gamePlayTime?.SetActive(true);
                Show(hitInfo, "/1");
                timeLeft = timerToComplete;
                break;
        }
    }, nameof(SetMissionType));

    private void TakeBoxes(int boxes)
    {
        noOfBoxes = boxes;
        gamePlayNuOfgift?.SetActive(true);
        ShowGiftCount();
    }

    private void ShowGiftCount() =>
        Show(gamePlayNuOfgiftColelctedText, giftCOllectedCounter + "/" + noOfBoxes.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Sets the vehicle package's starting control type from the saved scheme.</summary>
    public void setControl() => Guard.Run(() =>
    {
        // The first city level drives with the buttons whatever was saved, whichever of the two
        // managers sets the scheme last at the level start.
        var firstCity = SaveStore.GetInt(SaveKeys.LevelLoaded) == 21 && SaveStore.GetString(SaveKeys.CityMode) == "1";
        var type = firstCity ? MobileControlType.TouchScreen : ControlTypeFor(SaveStore.GetInt(SaveKeys.CONTROLS));
        if (type is { } t) ApplyControlType(t);
    }, nameof(setControl));

    /// <summary>0 on-screen buttons, 1 steering wheel, 2 tilt; anything else leaves the type alone.</summary>
    public static MobileControlType? ControlTypeFor(int controls) => controls switch
    {
        0 => MobileControlType.TouchScreen,
        1 => MobileControlType.SteeringWheel,
        2 => MobileControlType.Gyro,
        _ => null,
    };

    private void ApplyControlType(MobileControlType t)
    {
        controlType = t;
        foreach (var c in GameObject.FindObjectsOfType<MobileControls>(includeInactive: true)) c.controlType = t;
    }

    public void ifsteeringcontrol() => Guard.Run(() =>
    {
        if (SaveStore.GetInt(SaveKeys.CONTROLS) == 1) EnableSteeringWheelImage();
    }, nameof(ifsteeringcontrol));

    private void EnableSteeringWheelImage()
    {
        if (steering_wheel?.GetComponent<Image>() is { } img) img.enabled = true;
    }

    /// <summary>"mute" 1 pauses all game sound, 0 lets it play; any other value changes nothing.</summary>
    public void CheckSoundState() => Guard.Run(() =>
    {
        var mute = SaveStore.GetInt(SaveKeys.mute);
        if (mute is 0 or 1) AudioListener.pause = mute == 1;
    }, nameof(CheckSoundState));

    public override void OnApplicationFocus(bool hasFocus) => Guard.Run(() =>
    {
        if (!hasFocus)
        {
            AudioListener.pause = true;
            Time.timeScale = 0f;
            return;
        }
        AudioListener.pause = SaveStore.GetInt(SaveKeys.mute) == 1;
        Time.timeScale = 1f;
    }, nameof(OnApplicationFocus));

    // ---- small helpers shared by the parts ----

    internal static bool IsSet(string modeKey) => SaveStore.GetString(modeKey) == "1";

    /// <summary>A training level: its flag set and none of the flags the level start tests before it.</summary>
    internal static bool IsTraining() =>
        IsSet(SaveKeys.TrainingMode) && !IsSet(SaveKeys.BonusLevel) && !IsSet(SaveKeys.DailyMissionMode)
        && !IsSet(SaveKeys.OffroadMode) && !IsSet(SaveKeys.TrickyMode) && !IsSet(SaveKeys.CityMode);

    internal static void Show(Text? label, string s)
    {
        if (label) label!.text = s;
    }

    /// <summary>The active vehicle's body, through the level UI.</summary>
    private Rigidbody? Player => _GUIManager ? _GUIManager!.player : null;

    private void Freeze(bool frozen)
    {
        if (Player is { } body) body.isKinematic = frozen;
    }
}
