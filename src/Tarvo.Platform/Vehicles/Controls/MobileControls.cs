using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// The package's on-screen driving controls and the control type they follow. Every frame while
/// the hold is clear the type is taken again from the game's scheme flags, so a change in the
/// settings shows at once; the scheme's group (steer buttons, wheel or tilt hint) is shown when
/// the type changes, leaving the level free to hide or show the controls in between.
/// </summary>
public sealed class MobileControls : Behaviour
{
    public MobileControlType controlType = MobileControlType.TouchScreen;

    public HoldButton? accelerator, brake, left, right, handbrake;
    public SteeringWheelControl? wheel;
    public GearButton? gear;

    /// <summary>What merges these controls with the keyboard and the pad into the vehicle's inputs.</summary>
    public DriverInput? driver;

    /// <summary>Shown with the touch-screen type: the steer-left and steer-right buttons.</summary>
    public GameObject? steerButtons;

    /// <summary>Shown with the steering-wheel type.</summary>
    public GameObject? wheelGroup;

    /// <summary>Shown with the tilt type: the tilting phone and its hint.</summary>
    public GameObject? tiltGroup;

    private MobileControlType? shown;

    public override void Update()
    {
        if (VehiclePackage.IsHeld()) return;
        ApplySchemeFlags();
        if (shown != controlType) ShowScheme();
    }

    /// <summary>
    /// Touch buttons, then steering wheel, then tilt, each set flag applied in turn (the last set one
    /// stands); with none set the type is left as it is.
    /// </summary>
    public void ApplySchemeFlags()
    {
        var (touchbtns, steering, tilt) = VehiclePackage.SchemeFlags();
        if (touchbtns) controlType = MobileControlType.TouchScreen;
        if (steering) controlType = MobileControlType.SteeringWheel;
        if (tilt) controlType = MobileControlType.Gyro;
    }

    /// <summary>Shows the group of the current type and hides the others.</summary>
    public void ShowScheme()
    {
        shown = controlType;
        Show(steerButtons, controlType == MobileControlType.TouchScreen);
        Show(wheelGroup, controlType == MobileControlType.SteeringWheel);
        Show(tiltGroup, controlType == MobileControlType.Gyro);
    }

    private static void Show(GameObject? group, bool shown)
    {
        if (group is null || (shown && VehiclePackage.KeepsHidden(group))) return;
        group.SetActive(shown);
    }
}
