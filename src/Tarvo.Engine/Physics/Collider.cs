using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>
/// Base of every collider. A collider on an object with no <see cref="Rigidbody"/> on it or a parent is
/// static; under a rigidbody it is one shape of that body (several make a compound). A trigger reports
/// overlaps and pushes nothing. Shapes follow the transform's scale.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;

    private bool isTriggerField;
    private bool enabledField = true;
    private PhysicMaterial? materialField;

    internal readonly int id = Interlocked.Increment(ref nextId);

    // Registration with the physics world: the shapes exist while the collider is registered and
    // enabled; the world builds them lazily (sizes are usually set right after AddComponent).
    internal PhysicsWorld? world;
    internal bool registered;
    internal bool dirty;
    internal HashSet<Collider>? ignored; // colliders this one passes through (Physics.IgnoreCollision)
    internal PhysicsBody? holder;
    internal readonly List<RigidBodyShape> parts = new();

    // The collider's pose in its holder's frame when the parts were built, and the transform version
    // seen since, so a moved child collider is rebuilt and a body's own write-back is not.
    internal int seenVersion = -1;
    internal Vector3 builtPosition;
    internal Quaternion builtRotation = Quaternion.Identity;
    internal Vector3 builtScale;

    public bool isTrigger
    {
        get => isTriggerField;
        set
        {
            if (isTriggerField == value) return;
            isTriggerField = value;
            MarkShapeChanged();
        }
    }

    /// <summary>A disabled collider has no shape: nothing hits it and it hits nothing.</summary>
    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (!value) world?.DetachCollider(this);
            MarkShapeChanged();
        }
    }

    public PhysicMaterial? sharedMaterial
    {
        get => materialField;
        set
        {
            materialField = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The collider's material; one is made on first use, as the engine this mimics does.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (materialField is not null) return materialField;
            // Made now and changed by the caller next: the body reads it when rebuilt before the next step.
            materialField = new PhysicMaterial(name + " (Instance)");
            MarkShapeChanged();
            return materialField;
        }
        set => sharedMaterial = value;
    }

    /// <summary>The rigidbody this collider is a shape of, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (registered && enabledField && world is not null)
            {
                world.SyncStructure();
                return holder?.rigidbody;
            }
            return FindRigidbody();
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape; empty while the collider has none.</summary>
    public Bounds bounds
    {
        get
        {
            world?.SyncStructure();
            if (parts.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var body = parts[0].RigidBody;
            var orientation = body.Orientation;
            var position = body.Position;
            var min = new JVector(float.MaxValue);
            var max = new JVector(float.MinValue);
            foreach (var part in parts)
            {
                part.CalculateBoundingBox(orientation, position, out var box);
                min = JVector.Min(min, box.Min);
                max = JVector.Max(max, box.Max);
            }
            var b = new Bounds();
            b.SetMinMax(min.ToNumerics(), max.ToNumerics());
            return b;
        }
    }

    /// <summary>Casts a ray against this collider alone (triggers too).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        world?.SyncStructure();
        var found = false;
        var best = maxDistance;
        var origin = ray.origin.ToJitter();
        var direction = ray.direction.ToJitter();
        foreach (var part in parts)
        {
            if (!part.RayCast(origin, direction, out var normal, out var lambda)) continue;
            if (normal == JVector.Zero || lambda > best) continue;
            best = lambda;
            found = true;
            hitInfo = new RaycastHit
            {
                point = ray.GetPoint(lambda),
                normal = normal.ToNumerics(),
                distance = lambda,
                collider = this,
                triangleIndex = part is MeshPart m ? m.Index : -1,
            };
        }
        return found;
    }

    /// <summary>Marks the shape for a rebuild before the next step or query.</summary>
    protected void MarkShapeChanged() => world?.MarkDirty(this);

    /// <summary>Makes the collider's shapes through the builder, in the collider's own frame.</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) PhysicsWorld.Active.Register(this);
        else world?.Unregister(this);
    }

    internal override void OnComponentDestroyed() => world?.Unregister(this);
}

/// <summary>A solid contact as the callbacks receive it: the other side of the touching pair.</summary>
public sealed class Collision
{
    private static readonly ContactPoint[] NoContacts = Array.Empty<ContactPoint>();

    /// <summary>The other collider.</summary>
    public required Collider collider { get; init; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>The other collider's rigidbody, or null when it is static.</summary>
    public Rigidbody? rigidbody => rigidbodyOverride ?? collider.attachedRigidbody;

    /// <summary>Velocity of the other side relative to this one at the contact, just before the contact was solved.</summary>
    public Vector3 relativeVelocity { get; init; }

    /// <summary>World-space contact point (the first one).</summary>
    public Vector3 point { get; init; }

    /// <summary>Contact normal pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; init; }

    /// <summary>Total impulse the contact applied to this side in its first step (N·s).</summary>
    public Vector3 impulse { get; init; }

    public ContactPoint[] contacts { get; init; } = NoContacts;

    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];

    public int GetContacts(ContactPoint[] into)
    {
        var n = Math.Min(into.Length, contacts.Length);
        Array.Copy(contacts, into, n);
        return n;
    }

    internal Rigidbody? rigidbodyOverride { get; init; }
}
