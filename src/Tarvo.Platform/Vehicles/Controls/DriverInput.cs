using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// Merges, every frame, the on-screen controls of the active scheme and the player actions of
/// every device (keyboard, gamepad, the virtual device the autopilot drives) into one
/// <see cref="VehicleInputs"/>, and runs the same operations for them all: a pedal pressed on the
/// screen, with a key or a trigger fires the same press and release events once, the engine
/// start is one call for the button, E, Enter and the pad's Start. It sits on an object that
/// stays active, so the keys work while the on-screen panel is hidden. Digital steering (keys,
/// buttons) ramps toward lock rather than jumping there; the stick and the wheel are analogue.
/// </summary>
public sealed class DriverInput : Behaviour
{
    public VehicleInputs? target;
    public MobileControls? controls;

    /// <summary>Steer per second toward lock from keys and buttons.</summary>
    public float steerSpeed = 2.5f;

    /// <summary>Steer per second back toward straight once they are let go (or reversed).</summary>
    public float steerReturnSpeed = 4f;

    /// <summary>The gyroscope's stand-in, read with the tilt scheme.</summary>
    public readonly TiltSensor tilt = new();

    // The level's own handlers of the pedals, the handbrake, the horn and the reset, fired once per
    // press and release whichever device made it.
    public readonly SceneEvent onThrottleDown = new(), onThrottleUp = new();
    public readonly SceneEvent onBrakeDown = new(), onBrakeUp = new();
    public readonly SceneEvent onHandbrakeDown = new(), onHandbrakeUp = new();
    public readonly SceneEvent onHorn = new(), onReset = new();

    /// <summary>
    /// While this says so (a level's opening flight) the devices' pedals, steering, gear and engine
    /// start leave the vehicle alone; the horn and the reset still answer, as their buttons do.
    /// </summary>
    public Func<bool>? waiting;

    /// <summary>Reverse gear chosen with the gear button, R or the pad.</summary>
    public bool reverseSelected { get; private set; }

    public bool throttleDown { get; private set; }
    public bool brakeDown { get; private set; }
    public bool handbrakeDown { get; private set; }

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
        if (waiting?.Invoke() == true) LetGo();
        else Drive(dt);
        target.reverseGear = reverseSelected;
        throttleDown = Edge(throttleDown, target.throttle >= PlayerActions.PedalThreshold, onThrottleDown, onThrottleUp);
        brakeDown = Edge(brakeDown, target.brake >= PlayerActions.PedalThreshold, onBrakeDown, onBrakeUp);
        handbrakeDown = Edge(handbrakeDown, target.handbrake, onHandbrakeDown, onHandbrakeUp);
        if (PlayerActions.Pressed(PlayerAction.Horn)) onHorn.Invoke();
        if (PlayerActions.Pressed(PlayerAction.Reset)) onReset.Invoke();
    }

    private void Drive(float dt)
    {
        if (PlayerActions.Pressed(PlayerAction.Reverse)) ToggleGear();
        if (PlayerActions.Pressed(PlayerAction.StartEngine)) StartEngine();
        target!.throttle = MathF.Max(Held(controls?.accelerator), PlayerActions.Value(PlayerAction.Throttle));
        target.brake = MathF.Max(Held(controls?.brake), PlayerActions.Value(PlayerAction.Brake));
        target.handbrake = controls?.handbrake is { isHeld: true } || PlayerActions.Held(PlayerAction.Handbrake);
        target.steer = Steer(dt);
    }

    /// <summary>Hands off: pedals up, wheel straight; a key held through the wait drives once it ends.</summary>
    private void LetGo()
    {
        target!.throttle = target.brake = 0f;
        target.handbrake = false;
        rampedSteer = 0f;
        tilt.Level();
        target.steer = 0f;
    }

    private static bool Edge(bool was, bool now, SceneEvent down, SceneEvent up)
    {
        if (now && !was) down.Invoke();
        else if (!now && was) up.Invoke();
        return now;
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
        var keys = Digital(PlayerAction.SteerRight) - Digital(PlayerAction.SteerLeft);
        var buttons = Held(controls?.right) - Held(controls?.left);
        var stick = PlayerActions.AnalogValue(PlayerAction.SteerRight) - PlayerActions.AnalogValue(PlayerAction.SteerLeft);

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

    private static float Digital(PlayerAction a) => PlayerActions.DigitalHeld(a) ? 1f : 0f;
}
