using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// One raycast wheel: where it hangs on the body, what it does, and what the last physics step
/// found under it. It is no collider; the controller casts a ray down from its mount each step.
/// </summary>
public sealed class VehicleWheel
{
    /// <summary>
    /// Top of the suspension in the vehicle root's local space: the wheel centre with the spring
    /// fully pushed in. The ray starts here and reaches travel plus radius down.
    /// </summary>
    public Vector3 mount;

    public float radius = 0.35f;
    public bool steered;
    public bool driven;

    /// <summary>Locked by the handbrake.</summary>
    public bool handbrake;

    /// <summary>The drawn wheel: moved along the suspension, turned by the steering and spun by the road.</summary>
    public Transform? visual;

    // ---- state of the last physics step ----

    public bool grounded;

    /// <summary>How far the spring is pushed in, metres (0 at full droop).</summary>
    public float compression;

    /// <summary>Spring load on the ground, N.</summary>
    public float load;

    public Vector3 contactPoint;
    public Vector3 contactNormal = Vector3.UnitY;
    public Collider? contactCollider;

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float steerAngle;

    /// <summary>Rolling angle of the drawn wheel, degrees.</summary>
    public float spinAngle;

    /// <summary>Rolling speed of the tyre on the ground, m/s, positive forward.</summary>
    public float rollSpeed;

    /// <summary>The tyre asked for more than its grip last step and slid.</summary>
    public bool sliding;

    // The hold: where the tyre stood when the vehicle came to rest.
    internal bool anchored;
    internal Vector3 anchor;
    internal Quaternion visualBaseRotation = Quaternion.Identity;
    internal float previousCompression;

    public VehicleWheel() { }

    public VehicleWheel(Vector3 mount, float radius, bool steered, bool driven, bool handbrake)
    {
        this.mount = mount;
        this.radius = radius;
        this.steered = steered;
        this.driven = driven;
        this.handbrake = handbrake;
    }
}
