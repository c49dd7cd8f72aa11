using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>The package's mobile control types, in its own numbering.</summary>
public enum MobileControlType
{
    TouchScreen = 0,
    Gyro = 1,
    SteeringWheel = 2,
    Joystick = 3,
}

/// <summary>
/// What the vehicle package reads from the game each frame. The package knows nothing of the
/// game's classes; the game points these at its own statics when a gameplay scene starts.
/// </summary>
public static class VehiclePackage
{
    /// <summary>The game's global hold: while true, every package update returns at once.</summary>
    public static Func<bool> IsHeld = static () => false;

    /// <summary>A speed boost is running: the chase camera eases its field of view toward 100.</summary>
    public static Func<bool> IsBoosting = static () => false;

    /// <summary>The settings' control-scheme flags (touch buttons, steering wheel, tilt), re-applied every frame while not held.</summary>
    public static Func<(bool touchbtns, bool steering, bool tilt)> SchemeFlags = static () => (true, false, false);

    /// <summary>The gear button's statics read by the vehicle camera: forward selected, reverse selected, reverse view on.</summary>
    public static Func<(bool check, bool checkControl, bool indashboard)> GearFlags = static () => (true, false, false);

    /// <summary>A control the game keeps hidden for now: the scheme refresh does not show it.</summary>
    public static Func<GameObject, bool> KeepsHidden = static _ => false;

    public static void Reset()
    {
        KeepsHidden = static _ => false;
        IsHeld = static () => false;
        IsBoosting = static () => false;
        SchemeFlags = static () => (true, false, false);
        GearFlags = static () => (true, false, false);
    }
}

/// <summary>
/// One frame of driver intent. The on-screen controls, keyboard, gamepad and the autopilot
/// write it; the vehicle controller reads it in its physics step.
/// </summary>
public sealed class VehicleInputs
{
    /// <summary>Accelerator 0..1.</summary>
    public float throttle;

    /// <summary>Brake pedal 0..1.</summary>
    public float brake;

    /// <summary>Steering -1 (full left) .. 1 (full right).</summary>
    public float steer;

    public bool handbrake;

    /// <summary>True while reverse gear is selected (the gear button), false for forward.</summary>
    public bool reverseGear;

    /// <summary>Set for one frame to ask for an engine start.</summary>
    public bool startEngine;

    public void Clear()
    {
        throttle = brake = steer = 0f;
        handbrake = false;
        startEngine = false;
    }
}
