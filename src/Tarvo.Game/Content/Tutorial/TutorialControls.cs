using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Content;

/// <summary>
/// Tells the tutorial what the player pressed, whatever the device: the on-screen steer buttons,
/// A/D or the arrow keys and the pad's stick steer; the gear button, R and the pad's gear button
/// change gear; the accelerator, W/Up and the right trigger in reverse are the reverse pedal.
/// Each press reaches the director once, at its start. Whatever else steers the vehicle (the
/// wheel, tilt, the autopilot) counts as a press once its steering passes a third of the lock.
/// </summary>
public sealed class TutorialControls : Behaviour
{
    public const float StickPress = 0.5f, SteerPress = 0.33f;

    public MobileControls? controls;
    public DriverInput? driver;

    private bool wasLeftStick, wasRightStick, wasSteerLeft, wasSteerRight;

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
        var stick = Input.GetGamepadAxis(DriverInput.StickX);
        var leftStick = stick <= -StickPress;
        var rightStick = stick >= StickPress;
        if (Input.GetKeyDown(KeyCode.A) || Input.GetKeyDown(KeyCode.LeftArrow) || (leftStick && !wasLeftStick)) t.leftPress();
        if (Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.RightArrow) || (rightStick && !wasRightStick)) t.RightPress();
        wasLeftStick = leftStick;
        wasRightStick = rightStick;
        var steer = Level.GuiManager.instance?.Controller?.inputs?.steer ?? 0f;
        var steerLeft = steer <= -SteerPress;
        var steerRight = steer >= SteerPress;
        if (steerLeft && !wasSteerLeft) t.leftPress();
        if (steerRight && !wasSteerRight) t.RightPress();
        wasSteerLeft = steerLeft;
        wasSteerRight = steerRight;
        if (Input.GetKeyDown(KeyCode.R) || Input.GetGamepadButtonDown(GamepadButton.North)) t.revercePress();
        var pedal = Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.UpArrow);
        if (pedal) ReversePedal();
    }

    private void ReversePedal()
    {
        if (driver is { reverseSelected: true }) tetorial.instance?.AAA();
    }
}
