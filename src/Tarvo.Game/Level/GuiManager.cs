using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Level;

/// <summary>
/// The level UI of a gameplay scene: HUD counters, panels, pause and settings, scene loads.
/// This file holds its fields, statics and the level start; the menu flow, the driving
/// signals and the failure steps are in the other parts of the class.
/// </summary>
public sealed partial class GuiManager : Behaviour
{
    // ---- process-wide statics ----

    public static GuiManager? instance;

    /// <summary>The level is paused, failed or in settings: the timer and the movers stand still.</summary>
    public static bool pause_bool;

    static GuiManager() => StaticState.Register(nameof(GuiManager), () =>
    {
        instance = null;
        pause_bool = false;
        canSetControlls = static () => Content.tetorial.canSetControlls;
        tiltFlagCleared = null;
        controlSchemeFlags = static () => (false, false, false);
    });

    // ---- links ----

    public GameManager? _GameManager;

    // ---- level objects ----

    public GameObject?[] levels = [];
    public GameObject?[] OffroadPos = [];
    public GameObject?[] carPosition = [];
    public GameObject?[] dailyMissions = [];
    public GameObject?[] dailyMissionsPositions = [];
    public GameObject?[] missionUIEachLevel = [];
    public GameObject?[] enableObjectsWithMissions = [];
    public GameObject?[] disableObjectsWithMissions = [];
    public GameObject? loadedLevel;

    /// <summary>A scene value: at most 8 activates the mission objects (0 unless the scene sets it).</summary>
    public int currenttrainlevel;

    // ---- vehicle ----

    public GameObject?[] playerCars = [];
    public Rigidbody? player;
    public int currentPlayer;

    // ---- level numbers ----

    public int currentLevel, offroadLevel, currentMission;

    // ---- HUD texts ----

    public Text?[] currentLevelTexts = [];
    public Text?[] nextLevelTexts = [];
    public Text? GemsCounter, GoldCounter;

    // ---- panels ----

    public GameObject? loadingPanel, PausePanel, SettingPanel, noNetPanel, noNetPanel2, NoAd_WarningPanel;
    public GameObject? doubleCoinAnim, rewardObject, bonusDiscalmer, yellowWarningBottom, greenAvailedBottom, skip_panal;
    public Text? rewardText;

    /// <summary>The loading panel's bar, filled from the background load's progress.</summary>
    public Image? loadingBar;

    // ---- controls ----

    public GameObject?[] btns = [];
    public GameObject? wheel;
    public GameObject?[] obejctsToDisableInTrainingLevel2 = [];

    /// <summary>Where the on-screen controls, the keyboard, the pad and the autopilot meet.</summary>
    public DriverInput? driverInput;

    /// <summary>The driving camera's chase view.</summary>
    public ChaseCamera? chaseCamera;

    // ---- rewards ----

    public int completedRewardCoins = 500;
    public int completedRewardGems = 10;
    public Text? coinsTextOnComplete, coinsTextOnComplete1, gemsTextOnComplete, gemsTextOnComplete1;
    public int levelRewardGems, levelRewardGold;
    public bool isDoubleOnce;

    // ---- bonus level ----

    public int noOfGoldCollected, noOfGemsCollected;
    public int noOfGoldToCollect = 10;
    public int noOfGemsToCollect = 10;
    public int totalGoldRew, totalGemsRew;
    public Text? goldCompletedBonusLevel, gemsCompletedBonusLevel;

    /// <summary>Pick-up pop-ups: 0 gem, 1 gold coin, 2 boost, 3 timer.</summary>
    public GameObject?[] collectablesPopUps = new GameObject?[4];

    // ---- trophy reward and driving ----

    public int counter = 2;
    public bool isRacepressed;

    /// <summary>The background load the loading bar follows.</summary>
    private AsyncOperation? pendingLoad;

    private const float FalseLoadingDelay = 0.5f;

    /// <summary>Training levels, numbered 1 to 8 in "TrainLevel".</summary>
    public const int TrainingLevels = 8;

    // ---- level start ----

    public override void Start()
    {
        AwakeFunctionWork();
        Guard.Run(() =>
        {
            setControl();
            setControl(false);
        }, nameof(setControl));
        Guard.Run(CheckSoundState, nameof(CheckSoundState));
        Guard.Run(() =>
        {
            if (SaveStore.GetInt(SaveKeys.secondtime) == 0) SaveStore.SetInt(SaveKeys.secondtime, 1);
            pause_bool = false;
            switch (SaveStore.GetInt(SaveKeys.mute))
            {
                case 0:
                    AudioListener.pause = false;
                    if (Controller is { } c) c.maxEngineSoundVolume = 0.3f;
                    break;
                case 1:
                    AudioListener.pause = true;
                    break;
            }
            if (LevelLoaded == 20) SaveStore.SetInt(SaveKeys.levelunlock, 1);
        }, "GuiManagerStart");
    }

    public override void Update()
    {
        if (loadingBar is { } bar && pendingLoad is { } op) bar.fillAmount = op.progress / 0.9f;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AwakeFunctionWork()
    {
        Guard.Run(() =>
        {
            // Every level starts free to set its controls; a teaching level's director takes that back.
            Content.tetorial.canSetControlls = true;
            instance = this;
            if (Mode(SaveKeys.OffroadMode) && LevelLoaded > 20) SaveStore.SetInt(SaveKeys.LevelLoaded, 20);
            Time.timeScale = 1f;
            SaveStore.SetInt(SaveKeys.Tutorial, 1);
            ActivateLevelByMode();
        }, nameof(AwakeFunctionWork));
        // The loading panel covers the first half second of every level, whatever failed above.
        Guard.Run(() =>
        {
            loadingpaneltrue(false, false);
            Invoke(nameof(false_Loading), FalseLoadingDelay);
        }, nameof(loadingpaneltrue));
    }

    private void ActivateLevelByMode()
    {
        if (Mode(SaveKeys.BonusLevel))
        {
            completedRewardCoins = 500;
            completedRewardGems = 50;
            ActivateVehicle();
            missionUIEachLevel.ElementAtOrDefault(0)?.SetActive(true);
            var b = Menu.Main.bonusLevelLoaded;
            PlaceVehicle(dailyMissionsPositions[b]);
            dailyMissions[b]?.SetActive(true);
            return;
        }
        if (Mode(SaveKeys.DailyMissionMode))
        {
            foreach (var o in enableObjectsWithMissions) o?.SetActive(true);
            foreach (var o in disableObjectsWithMissions) o?.SetActive(false);
            SetText(GemsCounter, SaveStore.GetInt(SaveKeys.Daimonds).ToString());
            // A replay plays the mission chosen in the menu; otherwise the track's day.
            var m = Rewards.DailyMissions.MissionToPlay();
            Menu.Main.loadedLevel = m;
            currentMission = m;
            ActivateVehicle();
            if (currenttrainlevel <= 8)
            {
                dailyMissions[m - 1]?.SetActive(true);
                missionUIEachLevel[m - 1]?.SetActive(true);
            }
            PlaceVehicle(dailyMissionsPositions[m - 1]);
            return;
        }
        if (Mode(SaveKeys.OffroadMode))
        {
            SetText(GemsCounter, SaveStore.GetInt(SaveKeys.Daimonds).ToString());
            currentLevel = offroadLevel = LevelLoaded;
            ActivateVehicle();
            ActivateLevel(currentLevel - 1);
            PlaceVehicle(OffroadPos[offroadLevel - 1]);
        }
        if (Mode(SaveKeys.TrickyMode))
        {
            SetText(GemsCounter, SaveStore.GetInt(SaveKeys.Daimonds).ToString());
            currentLevel = offroadLevel = LevelLoaded;
            ActivateVehicle();
            ActivateLevel(currentLevel - 1);
            PlaceVehicle(OffroadPos[currentLevel - 1]);
        }
        if (Mode(SaveKeys.CityMode))
        {
            currentLevel = LevelLoaded;
            Menu.Main.loadedLevel = currentLevel;
            ActivateVehicle();
            var i = currentLevel > 20 ? currentLevel - 21 : currentLevel - 1;
            ActivateLevel(i);
            PlaceVehicle(carPosition[currentLevel > 20 ? i : offroadLevel - 1]);
        }
    }

    private bool engineHooked;

    private void ActivateVehicle()
    {
        currentPlayer = SaveStore.GetInt(SaveKeys.SelectedPlayer);
        var car = playerCars[currentPlayer];
        player = car?.GetComponent<Rigidbody>();
        car?.SetActive(true);
        // The package tells the level manager each time it starts this vehicle's engine.
        if (car?.GetComponent<VehicleController>() is { } c && _GameManager is { } gm && !engineHooked)
        {
            c.onEngineStartRequested.Add(gm.startenginebuttonoff);
            engineHooked = true;
        }
    }

    private void ActivateLevel(int index)
    {
        levels[index]?.SetActive(true);
        loadedLevel = levels[index];
    }

    /// <summary>Where the level start put the vehicle: a respawn before any checkpoint goes back there.</summary>
    public GameObject? startPosition;

    private void PlaceVehicle(GameObject? pose)
    {
        if (pose is null) return;
        startPosition = pose;
        if (playerCars[currentPlayer] is not { } car) return;
        car.transform.position = pose.transform.position;
        car.transform.eulerAngles = pose.transform.eulerAngles;
        if (player is { } body)
        {
            // The body takes the pose at once, so the first physics step starts there.
            body.position = pose.transform.position;
            body.rotation = pose.transform.rotation;
        }
    }

    public void false_Loading()
    {
        Guard.Run(AsignCurrentAndNetLevel, nameof(AsignCurrentAndNetLevel));
        Guard.Run(() => loadingPanel?.SetActive(false), nameof(false_Loading));
    }

    public void AsignCurrentAndNetLevel()
    {
        string current, next;
        if (Mode(SaveKeys.DailyMissionMode))
        {
            var n = _GameManager?._LevelLoadedInt ?? 1;
            current = "MISSION " + n;
            next = "MISSION " + (n > 6 ? 1 : n + 1);
        }
        else if (Mode(SaveKeys.BonusLevel))
        {
            // The bonus level has no number; after it comes the menu.
            current = "BONUS LEVEL";
            next = "MENU";
        }
        else
        {
            var n = _GameManager?.currentLevel ?? currentLevel;
            current = "LEVEL " + n;
            next = GameManager.IsTraining() && n >= TrainingLevels ? "MENU" : "LEVEL " + (n + 1);
        }
        foreach (var t in currentLevelTexts) SetText(t, current);
        foreach (var t in nextLevelTexts) SetText(t, next);
        if (Mode(SaveKeys.CityMode)) PlayCutSceneStart();
    }

    /// <summary>Shows the loading panel; both arguments are kept for the scene wiring and ignored.</summary>
    public void loadingpaneltrue(bool loadMainMenu = false, bool choseRandomPhrase = false) =>
        Guard.Run(() =>
        {
            if (loadingBar is { } bar) bar.fillAmount = 0f;
            loadingPanel?.SetActive(true);
        }, nameof(loadingpaneltrue));

    // ---- city start cut-scene ----

    private int cutSceneIndex = -1;

    public void PlayCutSceneStart() => Guard.Run(() =>
    {
        if (OpeningFlight() is not { } cut || _GameManager is not { } gm) return;
        var i = currentLevel - 21;
        gm.controlspanel?.SetActive(false);
        gm.Cam?.SetActive(false);
        cut.SetActive(true);
        cutSceneIndex = i;
        Invoke(nameof(CutSceneFalse), CutSceneSeconds(cut));
    }, nameof(PlayCutSceneStart));

    public void CutSceneFalse() => Guard.Run(() =>
    {
        if (_GameManager is not { } gm) return;
        if (SaveStore.GetInt(SaveKeys.Tutoriall) != 0) gm.controlspanel?.SetActive(true);
        else
        {
            Controller?.KillEngine();
            gm.startenginebtn?.SetActive(true);
            Content.tetorial.instance?.callEngineDemo();
        }
        gm.Cam?.SetActive(true);
        if (cutSceneIndex >= 0 && cutSceneIndex < gm.startCutScene.Length) gm.startCutScene[cutSceneIndex]?.SetActive(false);
    }, nameof(CutSceneFalse));

    /// <summary>How long a start cut-scene runs: its clip's length, or 3 s when it has none.</summary>
    private static float CutSceneSeconds(GameObject cut) => Content.AnimationControler.ClipSeconds(cut);

    /// <summary>The city level's opening flight has the screen.</summary>
    public bool startCutScenePlaying => cutSceneIndex >= 0 && IsInvoking(nameof(CutSceneFalse));

    /// <summary>
    /// The keys and the pad leave the vehicle alone until a city level's opening flight has landed:
    /// under the loading cover before the flight and while it flies, as the hidden controls do.
    /// </summary>
    public bool drivingWaits => startCutScenePlaying || (cutSceneIndex < 0 && loadingPanel is { activeSelf: true } && OpeningFlight() is not null);

    /// <summary>This city level's opening flight, if it has one.</summary>
    private GameObject? OpeningFlight()
    {
        if (!Mode(SaveKeys.CityMode) || _GameManager is not { } gm) return null;
        var i = currentLevel - 21;
        return i >= 0 && i < gm.startCutScene.Length ? gm.startCutScene[i] : null;
    }

    // ---- control scheme and sound ----

    public void setControl()
    {
        Guard.Run(() => SetPackageControlType(SaveStore.GetInt(SaveKeys.CONTROLS)), nameof(setControl));
        // The chase view is set even when the scheme step failed.
        Guard.Run(() => (chaseCamera ?? _GameManager?.Cam?.GetComponent<ChaseCamera>())?.SetView(20f, 5.7f, 2f), nameof(setControl));
    }

    public void setControl(bool isPlayScene) => Guard.Run(() =>
    {
        if (LevelLoaded == 21 && Mode(SaveKeys.CityMode))
        {
            tiltFlagCleared?.Invoke();
            ApplyControlType(MobileControlType.TouchScreen);
            return;
        }
        switch (SaveStore.GetInt(SaveKeys.CONTROLS))
        {
            case 0:
                SetBtn(true);
                wheel?.SetActive(false);
                break;
            case 1:
                SetBtn(false);
                wheel?.SetActive(true);
                break;
            case 2:
                SetBtn(false);
                wheel?.SetActive(false);
                break;
        }
    }, nameof(setControl));

    public void SetBtn(bool st) => Guard.Run(() =>
    {
        if (!canSetControlls()) return;
        foreach (var b in btns) b?.SetActive(st);
    }, nameof(SetBtn));

    public void DisableConBtns()
    {
        try
        {
            foreach (var o in obejctsToDisableInTrainingLevel2) o!.SetActive(false);
        }
        catch (Exception e)
        {
            Debug.LogException(e, nameof(DisableConBtns));
        }
    }

    public void EnablesableConBtns() => Guard.Run(() =>
    {
        foreach (var o in obejctsToDisableInTrainingLevel2) o?.SetActive(true);
        setControl(false);
    }, nameof(EnablesableConBtns));

    public void CheckSoundState() => Guard.Run(() =>
    {
        var mute = SaveStore.GetInt(SaveKeys.mute);
        if (mute is 0 or 1) AudioListener.pause = mute == 1;
    }, nameof(CheckSoundState));

    private void SetPackageControlType(int controls)
    {
        if (GameManager.ControlTypeFor(controls) is { } t) ApplyControlType(t);
    }

    private static void ApplyControlType(MobileControlType t)
    {
        foreach (var c in GameObject.FindObjectsOfType<MobileControls>(includeInactive: true)) c.controlType = t;
    }

    /// <summary>
    /// The tutorial's permission to set the control buttons, and the settings' tilt flag: both
    /// belong to components that are not in every scene, so the scene points these at them.
    /// </summary>
    public static Func<bool> canSetControlls = static () => Content.tetorial.canSetControlls;

    public static Action? tiltFlagCleared;

    /// <summary>
    /// The settings' control-scheme flags (touch buttons, steering wheel, tilt) that the vehicle
    /// package re-applies every frame. Without a settings component none is set, so the type
    /// <c>setControl</c> chose at the start stands.
    /// </summary>
    public static Func<(bool touchbtns, bool steering, bool tilt)> controlSchemeFlags = static () => (false, false, false);

    // ---- small helpers ----

    /// <summary>The active vehicle's controller, when there is one.</summary>
    public VehicleController? Controller =>
        currentPlayer >= 0 && currentPlayer < playerCars.Length ? playerCars[currentPlayer]?.GetComponent<VehicleController>() : null;

    private static int LevelLoaded => SaveStore.GetInt(SaveKeys.LevelLoaded);

    private static bool Mode(string flag) => SaveStore.GetString(flag) == "1";

    private static void SetText(Text? t, string value)
    {
        if (t is not null) t.text = value;
    }

    private static void Freeze(Rigidbody? body, bool frozen)
    {
        if (body is not null) body.isKinematic = frozen;
    }
}
