using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Content;

/// <summary>
/// The tutorial director of a level that teaches: it shows and hides the level canvas's hints
/// as the level's volumes and the player's controls call its operations. One sits under the
/// root of each teaching level; only the level that is switched on registers.
/// </summary>
public sealed class tetorial : Behaviour
{
    public static tetorial? instance;

    /// <summary>While false the level UI does not switch its control buttons on or off.</summary>
    public static bool canSetControlls = true;

    static tetorial() => StaticState.Register(nameof(tetorial), static () =>
    {
        instance = null;
        canSetControlls = true;
    });

    public const float StartRoutineSeconds = 1f, HintCloseSeconds = 3f, SteerHintSeconds = 2f;

    public GameObject? gasTut;
    public bool onBoardingAccelerator;

    /// <summary>The city tutorial's traffic vehicle, switched off until released.</summary>
    public TruckMoving? aiCar;

    public bool onceAIMove;

    public bool timeScaled, freezed;
    public GameObject?[] disableInLevel1 = [], disableInLevel2 = [];
    public GameObject?[] engineDemoActive = [], engineDemoDeactive = [];
    public GameObject?[] level1Demo1Active = [], level1Demo1Deactive = [];
    public GameObject?[] LevelClearTutorial = [];
    public GameObject? reverseDemo, leftTut, rightTut;
    public bool onceLeft;
    public GameObject?[] enableInLevel2Parking = [], enableInLevel3Parking = [];

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- level start ----

    public override void Start()
    {
        if (LevelLoaded < 2 || SaveStore.GetInt(SaveKeys.TrainLevel) <= 1) SetShown(LevelClearTutorial.ElementAtOrDefault(0), true);
        canSetControlls = true;
        var city = Mode(SaveKeys.CityMode);
        if (!city && !(Mode(SaveKeys.OffroadMode) && LevelLoaded == 1)) return;
        if (LevelLoaded == 21 || (Mode(SaveKeys.OffroadMode) && LevelLoaded == 1))
        {
            BeginLesson();
            StartCoroutine(HideAfterStart(disableInLevel1));
        }
        else if (LevelLoaded is 22 or 23)
        {
            BeginLesson();
            if (SaveStore.GetInt(SaveKeys.CONTROLS) == 0) StartCoroutine(HideAfterStart(disableInLevel2));
        }
    }

    private void BeginLesson()
    {
        onBoardingAccelerator = true;
        SetShown(gasTut, true);
        canSetControlls = false;
    }

    private static IEnumerator HideAfterStart(GameObject?[] objects)
    {
        yield return new WaitForSeconds(StartRoutineSeconds);
        foreach (var o in objects) SetShown(o, false);
    }

    // ---- engine and first driving hint ----

    public void callEngineDemo()
    {
        if (SaveStore.GetInt(SaveKeys.Tutoriall) != 0) return;
        foreach (var o in engineDemoActive) o!.SetActive(true);
        foreach (var o in engineDemoDeactive) o!.SetActive(false);
    }

    public void callLevel1Demo1()
    {
        foreach (var o in engineDemoActive) o!.SetActive(false);
        foreach (var o in level1Demo1Active) o!.SetActive(true);
        foreach (var o in level1Demo1Deactive) o!.SetActive(false);
    }

    public void closeLevel1Demo1()
    {
        if (onBoardingAccelerator) SetShown(gasTut, false);
        if (SaveStore.GetInt(SaveKeys.Tutoriall) != 0 && !(Mode(SaveKeys.CityMode) && LevelLoaded == 21)) return;
        Invoke(nameof(AfterTime), HintCloseSeconds);
        SaveStore.SetInt(SaveKeys.Tutoriall, 1);
        if (onceAIMove || !Mode(SaveKeys.CityMode)) return;
        onceAIMove = true;
        ReleaseTraffic();
    }

    public void AfterTime()
    {
        level1Demo1Active[1]!.SetActive(false);
        level1Demo1Active[2]!.SetActive(false);
    }

    private void ReleaseTraffic()
    {
        if (aiCar is not { } car) return;
        car.gameObject.SetActive(true);
        car.enabled = true;
        car.StartRotaion(true);
    }

    // ---- reversing ----

    public void revercePress()
    {
        if (Mode(SaveKeys.CityMode) && LevelLoaded == 23) SetShown(reverseDemo, false);
    }

    public void AAA() => SetShown(reverseDemo, false);

    // ---- steering ----

    public void leftPress()
    {
        if (!Mode(SaveKeys.CityMode)) return;
        if (LevelLoaded == 22 && !onceLeft) Invoke(nameof(DissL), SteerHintSeconds);
        LiftSlowMotion();
    }

    public void RightPress()
    {
        if (!Mode(SaveKeys.CityMode)) return;
        if (LevelLoaded == 23 && !onceLeft) Invoke(nameof(DissR), SteerHintSeconds);
        LiftSlowMotion();
    }

    /// <summary>
    /// The first steering input after a hint volume slowed the game lifts that slow motion, from
    /// either direction and whether or not a hint was dismissed before. Only the volume's slow
    /// motion is undone: a pause, a failure or a ramp's own time scale stay.
    /// </summary>
    private void LiftSlowMotion()
    {
        if (timeScaled && Time.timeScale == OntriggerCollision.SlowTimeScale) Time.timeScale = 1f;
    }

    public void DissL()
    {
        SetShown(leftTut, false);
        onceLeft = true;
    }

    public void DissR()
    {
        SetShown(rightTut, false);
        onceLeft = true;
    }

    // ---- parking hints and the settings ----

    public void EnableInLevel2parking()
    {
        if (SaveStore.GetInt(SaveKeys.CONTROLS) != 0) return;
        foreach (var o in enableInLevel2Parking) o!.SetActive(true);
    }

    public void EnableInLevel3parking()
    {
        if (SaveStore.GetInt(SaveKeys.CONTROLS) != 0) return;
        foreach (var o in enableInLevel3Parking) o!.SetActive(true);
    }

    /// <summary>The player picked the buttons in the settings.</summary>
    public void Frrrr()
    {
        if (!freezed) return;
        foreach (var o in disableInLevel2) o!.SetActive(true);
    }

    /// <summary>The player picked the steering wheel or tilt in the settings.</summary>
    public void CheckIfSettingChanged()
    {
        if (Mode(SaveKeys.CityMode) && LevelLoaded is 22 or 23) disableInLevel1[0]!.SetActive(true);
    }

    /// <summary>A hint volume was entered; <paramref name="slowed"/> when it slowed the game down.</summary>
    public static void VolumeEntered(bool slowed)
    {
        if (instance is not { } t) return;
        t.freezed = true;
        if (slowed) t.timeScaled = true;
    }

    // ---- hints shown by the level's volumes ----

    public void ShowLeftTut() => SetShown(leftTut, true);

    public void ShowRightTut() => SetShown(rightTut, true);

    public void ShowReverseDemo() => SetShown(reverseDemo, true);

    /// <summary>True while the director keeps a control it hid at the start out of view.</summary>
    public static bool KeepsHidden(GameObject go) =>
        !canSetControlls && instance is { } t && (t.disableInLevel1.Contains(go) || t.disableInLevel2.Contains(go)) && !go.activeSelf;

    private static int LevelLoaded => SaveStore.GetInt(SaveKeys.LevelLoaded);

    private static bool Mode(string flag) => SaveStore.GetString(flag) == "1";

    private static void SetShown(GameObject? go, bool shown) => go?.SetActive(shown);
}
