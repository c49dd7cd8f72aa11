using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>
/// One Jitter body and the colliders that are its shapes: a rigidbody's (dynamic or kinematic) or a
/// single static collider's. Jitter rotates a body about its origin, so the origin is put at the centre
/// of mass and every shape is offset from it; the frame transform is the body minus that offset.
/// </summary>
internal sealed class PhysicsBody
{
    public const float DefaultFriction = 0.6f;

    public readonly PhysicsWorld World;
    public readonly RigidBody Body;
    public readonly Rigidbody? rigidbody;
    public readonly Transform Frame;
    public readonly List<Collider> Colliders = new();

    /// <summary>Centre of mass in the frame's rotation space, in metres.</summary>
    public Vector3 CenterOfMass;

    /// <summary>Mass and inertia of the solid shapes at unit density; scaled to the rigidbody's mass.</summary>
    public JSymmetricMatrix UnitInertia = JSymmetricMatrix.Identity;
    public float UnitMass;

    public bool Dirty;
    public bool Removed;

    /// <summary>The frame's transform version after physics last wrote or read it.</summary>
    public int SeenVersion = -1;

    // State from just before the last step: contact callbacks and swept trigger tests read it.
    public JVector PrevPosition;
    public Vector3 PrevVelocity;
    public Vector3 PrevAngularVelocity;

    public PhysicsBody(PhysicsWorld world, Rigidbody? owner, Transform frame)
    {
        World = world;
        rigidbody = owner;
        Frame = frame;
        Body = world.World.CreateRigidBody();
        Body.Tag = this;
        // Drag is applied by the engine with its own formula; Jitter's damping stays off.
        Body.Damping = (0f, 0f);
        Body.Friction = DefaultFriction;
        if (owner is null) Body.MotionType = MotionType.Static;
    }

    public bool IsStatic => rigidbody is null;

    /// <summary>World position of the frame transform as the body has it.</summary>
    public Vector3 FramePosition
    {
        get
        {
            var rot = Body.Orientation.ToNumerics();
            return Body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rot);
        }
    }

    /// <summary>Moves the body to where its frame transform is.</summary>
    public void TeleportToFrame()
    {
        var rot = Frame.rotation;
        Body.Position = (Frame.position + Vector3.Transform(CenterOfMass, rot)).ToJitter();
        Body.Orientation = rot.ToJitter();
        SeenVersion = Frame.version;
    }

    /// <summary>
    /// Poses a static body before the world's first step. Nothing can touch it yet, so it skips the
    /// wake-up a move brings: Jitter puts it to sleep at the first step instead of refitting every one
    /// of its shapes (a terrain's thousands of triangles) each step for the second a woken body stays up.
    /// </summary>
    private void PlaceBeforeFirstStep()
    {
        var rot = Frame.rotation;
        ref var data = ref Body.Data;
        data.Position = (Frame.position + Vector3.Transform(CenterOfMass, rot)).ToJitter();
        data.Orientation = rot.ToJitter();
        SeenVersion = Frame.version;
    }

    /// <summary>Where the body's origin goes for a frame pose.</summary>
    public JVector BodyPositionFor(Vector3 framePosition, Quaternion frameRotation) =>
        (framePosition + Vector3.Transform(CenterOfMass, frameRotation)).ToJitter();

    /// <summary>The collider's transform in this body's frame.</summary>
    public void RelativePose(Collider c, out Vector3 position, out Quaternion rotation)
    {
        var t = c.transform;
        if (t == Frame)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Inverse(Frame.rotation);
        position = Vector3.Transform(t.position - Frame.position, inv);
        rotation = Quaternion.Normalize(inv * t.rotation);
    }

    /// <summary>True when the collider moved, turned or rescaled in this frame since its shapes were built.</summary>
    public bool ColliderMoved(Collider c)
    {
        RelativePose(c, out var p, out var r);
        var s = JitterInterop.Abs(c.transform.lossyScale);
        const float eps = 1e-5f;
        return Vector3.DistanceSquared(p, c.builtPosition) > eps * eps
               || MathF.Abs(Quaternion.Dot(r, c.builtRotation)) < 1f - eps
               || Vector3.DistanceSquared(s, c.builtScale) > eps * eps;
    }

    /// <summary>Makes every shape anew: colliders, centre of mass, mass, material, pose.</summary>
    public void Rebuild(ShapeBuilder builder, List<RigidBodyShape> scratch)
    {
        RemoveAllShapes();
        builder.Clear();
        foreach (var c in Colliders)
        {
            RelativePose(c, out var p, out var r);
            var s = JitterInterop.Abs(c.transform.lossyScale);
            c.builtPosition = p;
            c.builtRotation = r;
            c.builtScale = s;
            c.seenVersion = c.transform.version;
            builder.Begin(c, p, r, s);
            try { c.BuildShapes(builder); }
            catch (Exception e) { Debug.LogException(e, $"{c.GetType().Name} '{c.name}' shape"); }
        }

        CenterOfMass = rigidbody is null ? Vector3.Zero : rigidbody.centerOfMassOverride ?? SolidCentre(builder);
        // Pose first: moving a body afterwards would refit every shape's bounds (80,000 for a terrain).
        if (rigidbody is null && World.StepCount == 0) PlaceBeforeFirstStep();
        else TeleportToFrame();
        scratch.Clear();
        foreach (var pc in builder.Convexes)
        {
            var part = new ConvexPart(pc.Owner, pc.Shape, (pc.Position - CenterOfMass).ToJitter(), pc.Rotation.ToJitterMatrix());
            pc.Owner.parts.Add(part);
            scratch.Add(part);
        }
        foreach (var pm in builder.Meshes) AddMeshParts(pm, scratch);
        builder.Clear();

        if (scratch.Count > 0) Body.AddShapes(scratch, MassInertiaUpdateMode.Preserve);
        foreach (var part in scratch) World.shapeOwners[part.ShapeId] = ((IColliderPart)part).Owner;
        scratch.Clear();

        ApplyMaterial();
        if (rigidbody is not null)
        {
            ComputeUnitInertia();
            ApplyMass();
        }
    }

    /// <summary>
    /// Drops one collider's shapes now (it is being disabled, deactivated or destroyed). The body's other
    /// shapes go too and are rebuilt before the next step or query: clearing is linear, while removing
    /// shapes one by one searches the body's list for each.
    /// </summary>
    public void RemoveCollider(Collider c)
    {
        if (!Removed) RemoveAllShapes();
        Colliders.Remove(c);
        c.parts.Clear();
    }

    public void ApplyMass()
    {
        if (rigidbody is null) return;
        var mass = MathF.Max(rigidbody.mass, 1e-7f);
        var inertia = UnitMass > 1e-9f ? UnitInertia * (mass / UnitMass) : JSymmetricMatrix.Identity * (mass * 0.1f);
        try
        {
            Body.SetMassInertia(inertia, mass);
        }
        catch (ArgumentException)
        {
            // A degenerate shape set (a flat box, a lone triangle mesh): fall back to a round inertia.
            Body.SetMassInertia(JSymmetricMatrix.Identity * (mass * 0.1f), mass);
        }
    }

    private void RemoveAllShapes()
    {
        foreach (var c in Colliders)
        {
            foreach (var part in c.parts) World.shapeOwners.Remove(part.ShapeId);
            c.parts.Clear();
        }
        if (Body.Shapes.Count > 0) Body.ClearShapes(MassInertiaUpdateMode.Preserve);
    }

    private static Vector3 SolidCentre(ShapeBuilder builder)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var pc in builder.Convexes)
        {
            if (pc.Owner.isTrigger) continue;
            pc.Shape.CalculateMassInertia(out _, out var com, out var m);
            sum += (pc.Position + Vector3.Transform(com.ToNumerics(), pc.Rotation)) * m;
            total += m;
        }
        return total > 1e-12f ? sum / total : Vector3.Zero;
    }

    private void AddMeshParts(ShapeBuilder.PendingMesh pm, List<RigidBodyShape> into)
    {
        var verts = new JVector[pm.Vertices.Length];
        var offset = pm.Position - CenterOfMass;
        for (var i = 0; i < verts.Length; i++)
            verts[i] = (offset + Vector3.Transform(pm.Vertices[i] * pm.Scale, pm.Rotation)).ToJitter();
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(verts, pm.Indices, ignoreDegenerated: true);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"MeshCollider '{pm.Owner.name}': {e.Message}");
            return;
        }
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            var part = new MeshPart(pm.Owner, mesh, i);
            pm.Owner.parts.Add(part);
            into.Add(part);
        }
    }

    private void ComputeUnitInertia()
    {
        var inertia = JSymmetricMatrix.Zero;
        var mass = 0f;
        foreach (var c in Colliders)
        {
            if (c.isTrigger) continue;
            foreach (var part in c.parts)
            {
                if (part is not ConvexPart) continue;
                part.CalculateMassInertia(out var i, out _, out var m);
                inertia += i;
                mass += m;
            }
        }
        UnitInertia = inertia;
        UnitMass = mass;
    }

    private void ApplyMaterial()
    {
        PhysicMaterial? mat = null;
        foreach (var c in Colliders)
            if (!c.isTrigger && c.sharedMaterial is not null) { mat = c.sharedMaterial; break; }
        Body.Friction = mat is null ? DefaultFriction : MathF.Max(0f, mat.dynamicFriction);
        Body.Restitution = mat is null ? 0f : Math.Clamp(mat.bounciness, 0f, 1f);
    }
}
