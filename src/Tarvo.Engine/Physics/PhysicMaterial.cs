namespace Tarvo.Engine;

/// <summary>Surface friction and bounce of a collider.</summary>
/// <remarks>
/// Jitter keeps friction and restitution per body, not per shape: a rigidbody takes the material of its
/// first solid collider that has one; each static collider has a body of its own. The values are read
/// when the body is built: assign the material again after changing it on a running body.
/// </remarks>
public sealed class PhysicMaterial
{
    public string name;
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float bounciness;

    public PhysicMaterial(string name = "PhysicMaterial")
    {
        this.name = name;
    }
}
