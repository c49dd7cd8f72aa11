namespace Tarvo.Engine;

/// <summary>Base of every collider; a trigger reports overlaps and pushes nothing.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>A solid contact as the callbacks receive it.</summary>
public sealed class Collision
{
    public required Collider collider { get; init; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public System.Numerics.Vector3 relativeVelocity { get; init; }
    public System.Numerics.Vector3 point { get; init; }
    public System.Numerics.Vector3 normal { get; init; }
}
