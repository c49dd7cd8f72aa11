using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Content;

/// <summary>
/// The city levels' gear: the gear button's faces, R and the pad's gear button go through
/// <see cref="Forwarding"/> (reverse) and <see cref="Reversing"/> (forward), which swap the
/// accelerator and reverse pedals, turn the chase view and play the camera rig's gear states.
/// Its statics are the gear flags the vehicle package reads.
/// </summary>
public sealed class ControlesScript : Behaviour
{
    public static ControlesScript? instance;

    /// <summary>Forward selected.</summary>
    public static bool check = true;

    /// <summary>Reverse selected.</summary>
    public static bool CheckControl;

    /// <summary>The reverse view is on: the chase camera looks back over the nose.</summary>
    public static bool indashboard;

    static ControlesScript() => StaticState.Register(nameof(ControlesScript), static () =>
    {
        instance = null;
        check = true;
        CheckControl = false;
        indashboard = false;
    });

    public const float ReversePitch = 20f, ReverseDistance = 5f, ReverseHeight = 2f;

    /// <summary>The camera rig with the states "fr" (forward view) and "rv" (reverse view).</summary>
    public GameObject? cameraa;

    public GameObject? forwardImg, reverseImg, accelator, reversepadal;

    /// <summary>Where the gear the player chose is read: the button, R and the pad all change it.</summary>
    public DriverInput? driver;

    /// <summary>The vehicle camera's own dashboard-reverse flag: while set the rig's states are not played.</summary>
    public bool dashboardReverse;

    private bool lastSeenReverse;

    /// <summary>The package reads the gear from these statics.</summary>
    public static void Connect() => VehiclePackage.GearFlags = static () => (check, CheckControl, indashboard);

    public override void Start() => Guard.Run(() =>
    {
        instance = this;
        check = true;
        // A reverse view left from the level before must not turn this level's camera round.
        indashboard = false;
        Shown(reverseImg, false);
        Shown(reversepadal, false);
        Shown(forwardImg, true);
        Shown(accelator, true);
        CheckControl = false;
        lastSeenReverse = driver is { reverseSelected: true };
        Screen.sleepTimeout = Screen.SleepTimeoutNeverSleep;
    }, nameof(ControlesScript));

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        if (driver is null || SaveStore.GetString(SaveKeys.CityMode) != "1") return;
        var reverse = driver.reverseSelected;
        if (reverse == lastSeenReverse) return;
        lastSeenReverse = reverse;
        if (reverse) Forwarding();
        else Reversing();
    }

    /// <summary>Selects reverse.</summary>
    public void Forwarding() => Guard.Run(() =>
    {
        CheckControl = true;
        if (City) Chase()?.SetView(ReversePitch, ReverseDistance, ReverseHeight);
        indashboard = true;
        Shown(reverseImg, true);
        Shown(reversepadal, true);
        Shown(forwardImg, false);
        Shown(accelator, false);
        if (!dashboardReverse) Rig()?.Play("rv");
        check = false;
    }, nameof(Forwarding));

    /// <summary>Selects forward.</summary>
    public void Reversing() => Guard.Run(() =>
    {
        if (City) Chase()?.SetView(ReversePitch, ReverseDistance, ReverseHeight);
        CheckControl = false;
        indashboard = false;
        Shown(forwardImg, true);
        Shown(accelator, true);
        Shown(reverseImg, false);
        Shown(reversepadal, false);
        if (!dashboardReverse) Rig()?.Play("fr");
        check = true;
    }, nameof(Reversing));

    /// <summary>Forward again without touching the camera (the vehicle camera's own view change).</summary>
    public void Reversingnew() => Guard.Run(() =>
    {
        CheckControl = false;
        indashboard = false;
        Shown(forwardImg, true);
        Shown(accelator, true);
        Shown(reverseImg, false);
        Shown(reversepadal, false);
        check = true;
    }, nameof(Reversingnew));

    private static bool City => SaveStore.GetString(SaveKeys.CityMode) == "1";

    private Animator? Rig() => cameraa ? cameraa!.GetComponent<Animator>() : null;

    private static ChaseCamera? Chase() => GuiManager.instance?.chaseCamera;

    private static void Shown(GameObject? go, bool shown) => go?.SetActive(shown);
}
