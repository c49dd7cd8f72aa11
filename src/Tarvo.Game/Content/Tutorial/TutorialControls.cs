using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Content;

/// <summary>
/// Tells the tutorial what the player pressed, whatever the device: the on-screen steer buttons
/// and the steer actions (A/D, the arrow keys, the pad's stick) steer; the gear button and the
/// gear action (R, the pad's LB) change gear; the accelerator and the throttle action in reverse
/// are the reverse pedal. Each press reaches the director once, at its start. Whatever else
/// steers the vehicle (the wheel, tilt, the autopilot) counts as a press once its steering
/// passes a third of the lock.
/// </summary>
public sealed class TutorialControls : Behaviour
{
    public const float SteerPress = 0.33f;

    public MobileControls? controls;
    public DriverInput? driver;

    private bool wasSteerLeft, wasSteerRight;

    public override void Start()
    {
        if (controls is null) return;
        controls.left?.onPress.AddListener(static () => tetorial.instance?.leftPress());
        controls.right?.onPress.AddListener(static () => tetorial.instance?.RightPress());
        controls.gear?.onChanged.AddListener(static () => tetorial.instance?.revercePress());
        controls.accelerator?.onPress.AddListener(ReversePedal);
    }

    public override void Update()
    {
        if (VehiclePackage.IsHeld() || tetorial.instance is not { } t) return;
        if (PlayerActions.Pressed(PlayerAction.SteerLeft)) t.leftPress();
        if (PlayerActions.Pressed(PlayerAction.SteerRight)) t.RightPress();
        if (PlayerActions.Pressed(PlayerAction.Reverse)) t.revercePress();
        if (PlayerActions.Pressed(PlayerAction.Throttle)) ReversePedal();

        var steer = Level.GuiManager.instance?.Controller?.inputs?.steer ?? 0f;
        var steerLeft = steer <= -SteerPress;
        var steerRight = steer >= SteerPress;
        if (steerLeft && !wasSteerLeft) t.leftPress();
        if (steerRight && !wasSteerRight) t.RightPress();
        wasSteerLeft = steerLeft;
        wasSteerRight = steerRight;
    }

    private void ReversePedal()
    {
        if (driver is { reverseSelected: true }) tetorial.instance?.AAA();
    }
}
