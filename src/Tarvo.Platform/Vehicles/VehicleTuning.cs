using System.Numerics;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// How one vehicle drives: body, engine, brakes, tyres, steering and suspension. Plain numbers in
/// SI units (km/h only where the game speaks km/h); the controller reads them every step, so a
/// change takes effect at once.
/// </summary>
public sealed class VehicleTuning
{
    // ---- body ----

    public float mass = 1500f;

    /// <summary>Centre of mass relative to the root, in its local axes: kept low so the vehicle does not roll over in turns.</summary>
    public Vector3 centerOfMass = new(0f, 0.25f, 0f);

    // ---- engine and gears ----

    /// <summary>Top speed in forward gear, km/h.</summary>
    public float topSpeed = 150f;

    /// <summary>Top speed in reverse gear, km/h.</summary>
    public float reverseTopSpeed = 30f;

    /// <summary>Pull at full throttle and peak torque, as an acceleration of the whole vehicle (m/s²), before grip limits it.</summary>
    public float acceleration = 5f;

    public float idleRpm = 900f;
    public float maxRpm = 6500f;

    /// <summary>Forward gears of the automatic box; each covers an equal share of the top speed's revs.</summary>
    public int gearCount = 5;

    /// <summary>Seconds from the start request to a running engine.</summary>
    public float engineStartDelay = 0.6f;

    // ---- brakes ----

    /// <summary>Deceleration at full brake pedal (m/s²), before grip limits it.</summary>
    public float brakeDeceleration = 9f;

    /// <summary>Gentle slowing with the pedals off (m/s²): engine braking and rolling resistance.</summary>
    public float coastDeceleration = 0.6f;

    // ---- tyres ----

    /// <summary>Tyre friction coefficient; above it the tyre slides.</summary>
    public float grip = 1.1f;

    /// <summary>Share of the grip left while sliding.</summary>
    public float slideGrip = 0.75f;

    /// <summary>Share of the rear tyres' side grip left with the handbrake pulled: the tail steps out.</summary>
    public float handbrakeSideGrip = 0.45f;

    // ---- steering ----

    /// <summary>Front-wheel lock at a standstill, degrees.</summary>
    public float maxSteerAngle = 35f;

    /// <summary>Lock left at <see cref="steerFadeSpeed"/> and above, degrees.</summary>
    public float highSpeedSteerAngle = 9f;

    /// <summary>Speed (km/h) at which the lock has narrowed to <see cref="highSpeedSteerAngle"/>.</summary>
    public float steerFadeSpeed = 120f;

    /// <summary>Degrees per second the front wheels turn toward the asked angle.</summary>
    public float steerRate = 140f;

    // ---- suspension ----

    /// <summary>Spring travel below the rest position, metres.</summary>
    public float suspensionTravel = 0.25f;

    /// <summary>Natural frequency of the body on its springs, Hz: lower is softer.</summary>
    public float suspensionFrequency = 1.8f;

    /// <summary>Damping as a share of critical.</summary>
    public float suspensionDamping = 0.45f;

    /// <summary>Stiffness of the anti-roll bars as a share of the spring rate.</summary>
    public float antiRoll = 0.6f;

    public VehicleTuning Clone() => (VehicleTuning)MemberwiseClone();
}
