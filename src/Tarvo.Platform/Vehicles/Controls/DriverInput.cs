using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// Merges, every frame, the on-screen controls of the active scheme, the keyboard and a gamepad
/// into one <see cref="VehicleInputs"/>. Every device drives the same inputs in every scheme:
/// arrows or WASD, Space for the handbrake, E or Enter to start the engine, R for the gear; the
/// left stick steers, the triggers are the pedals, South is the handbrake, West starts the
/// engine and North changes gear. Digital steering (keys, buttons) ramps toward lock rather than
/// jumping there; the stick and the wheel are analogue already.
/// </summary>
public sealed class DriverInput : Behaviour
{
    public const int StickX = 0, LeftTrigger = 4, RightTrigger = 5;

    public VehicleInputs? target;
    public MobileControls? controls;

    /// <summary>Steer per second toward lock from keys and buttons.</summary>
    public float steerSpeed = 2.5f;

    /// <summary>Steer per second back toward straight once they are let go (or reversed).</summary>
    public float steerReturnSpeed = 4f;

    public float stickDeadZone = 0.15f;

    /// <summary>The gyroscope's stand-in, read with the tilt scheme.</summary>
    public readonly TiltSensor tilt = new();

    /// <summary>Reverse gear chosen with the gear button, R or the pad.</summary>
    public bool reverseSelected { get; private set; }

    private float rampedSteer;
    private bool lastGearFlag;
    private float startAskedAt = -1f;

    /// <summary>Asks for an engine start; the request stays up until a physics step has seen it.</summary>
    public void StartEngine()
    {
        if (target is null) return;
        target.startEngine = true;
        startAskedAt = Time.fixedTime;
    }

    public void ToggleGear() => reverseSelected = !reverseSelected;

    // Written late in the frame, once every control has taken this frame's pointer and keys.
    public override void LateUpdate()
    {
        if (VehiclePackage.IsHeld() || target is null) return;
        ClearSeenStartRequest();
        // The driver's hands move in real time: a slowed-down tutorial still steers at full speed.
        var dt = Time.unscaledDeltaTime;

        FollowGearStatics();
        if (Input.GetKeyDown(KeyCode.R) || Input.GetGamepadButtonDown(GamepadButton.North)) ToggleGear();
        if (Input.GetKeyDown(KeyCode.E) || Input.GetKeyDown(KeyCode.Return) || Input.GetGamepadButtonDown(GamepadButton.West)) StartEngine();

        target.throttle = MathF.Max(Held(controls?.accelerator), MathF.Max(Key(KeyCode.UpArrow, KeyCode.W), Trigger(RightTrigger)));
        target.brake = MathF.Max(Held(controls?.brake), MathF.Max(Key(KeyCode.DownArrow, KeyCode.S), Trigger(LeftTrigger)));
        target.handbrake = controls?.handbrake is { isHeld: true } || Input.GetKey(KeyCode.Space) || Input.GetGamepadButton(GamepadButton.South);
        target.steer = Steer(dt);
        target.reverseGear = reverseSelected;
    }

    /// <summary>Cleared once a physics step and a whole frame have run with it set, whoever reads it.</summary>
    private void ClearSeenStartRequest()
    {
        if (target is { startEngine: true } && startAskedAt >= 0f && Time.fixedTime > startAskedAt)
        {
            target.startEngine = false;
            startAskedAt = -1f;
        }
    }

    private float Steer(float dt)
    {
        var type = controls?.controlType ?? MobileControlType.TouchScreen;
        var keys = Key(KeyCode.RightArrow, KeyCode.D) - Key(KeyCode.LeftArrow, KeyCode.A);
        var buttons = Held(controls?.right) - Held(controls?.left);
        var stick = Input.GetGamepadAxis(StickX);
        if (MathF.Abs(stick) < stickDeadZone) stick = 0f;

        if (type == MobileControlType.Gyro)
        {
            // Keys and stick tilt the imagined phone; the tilt is the steering.
            tilt.Tick(keys + stick, dt);
            Ramp(buttons, dt);
            return Math.Clamp(tilt.steer + rampedSteer, -1f, 1f);
        }

        tilt.Tick(0f, dt);
        Ramp(Math.Clamp(keys + buttons, -1f, 1f), dt);
        var wheel = type == MobileControlType.SteeringWheel && controls?.wheel is { isActiveAndEnabled: true } w ? w.steer : 0f;
        return Math.Clamp(rampedSteer + stick + wheel, -1f, 1f);
    }

    private void Ramp(float goal, float dt)
    {
        var back = goal == 0f || goal * rampedSteer < 0f;
        rampedSteer = MathUtil.MoveTowards(rampedSteer, goal, (back ? steerReturnSpeed : steerSpeed) * dt);
    }

    /// <summary>The game's gear button, when it has one, writes its statics; a change there wins.</summary>
    private void FollowGearStatics()
    {
        var reverse = VehiclePackage.GearFlags().checkControl;
        if (reverse == lastGearFlag) return;
        lastGearFlag = reverse;
        reverseSelected = reverse;
    }

    private static float Held(HoldButton? b) => b is { isActiveAndEnabled: true } ? b.value : 0f;

    private static float Key(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;

    private static float Trigger(int axis) => Math.Clamp(Input.GetGamepadAxis(axis), 0f, 1f);
}
