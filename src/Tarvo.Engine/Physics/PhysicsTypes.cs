using System.Numerics;

namespace Tarvo.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> turns its argument into a velocity change.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons: Δv = F / m · dt.</summary>
    Force = 0,

    /// <summary>Continuous acceleration, mass ignored: Δv = a · dt.</summary>
    Acceleration = 5,

    /// <summary>Instant impulse in N·s: Δv = J / m.</summary>
    Impulse = 1,

    /// <summary>Instant velocity change, mass ignored: Δv = v.</summary>
    VelocityChange = 2,
}

/// <summary>Degrees of freedom a rigidbody may not use, on world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a body sweeps its motion against other shapes (Jitter's speculative CCD) or only tests end poses.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/> (false unless changed).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>What a ray or sweep query hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    /// <summary>Index of the hit triangle for a mesh collider, -1 otherwise.</summary>
    public int triangleIndex;

    public readonly Transform transform => collider.transform;

    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>One contact point of a <see cref="Collision"/>.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
        this.separation = separation;
    }

    public readonly Vector3 point;

    /// <summary>Points from the other collider towards this one.</summary>
    public readonly Vector3 normal;

    public readonly Collider thisCollider;
    public readonly Collider otherCollider;
    public readonly float separation;
}
