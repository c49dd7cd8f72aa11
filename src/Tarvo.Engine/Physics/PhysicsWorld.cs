using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>
/// The runtime's physics: one Jitter world stepped on the loop's thread, the bodies of rigidbodies and
/// static colliders, and the pipeline of a fixed step (sync in, forces, step, write back, callbacks).
/// Shapes are added lazily before the next step or query; removals take effect at once.
/// </summary>
internal sealed class PhysicsWorld : IBroadPhaseFilter, IDisposable
{
    /// <summary>A kinematic body whose transform jumps further than this in one step is teleported, not driven.</summary>
    public const float KinematicTeleportDistance = 5f;

    // Two substeps of 0.01 s at the 0.02 s fixed step: Jitter wants steps of 1/60 s or less, and
    // resting stacks and the raycast car settle better; speculative CCD covers fast bodies.
    public const int Substeps = 2;
    public const int SolverIterations = 6;
    public const int RelaxationIterations = 4;

    private static PhysicsWorld? active;

    internal readonly World World;
    internal readonly Dictionary<ulong, Collider> shapeOwners = new();
    internal readonly List<PhysicsBody> Bodies = new();      // rigidbodies'
    internal readonly List<PhysicsBody> Statics = new();     // static colliders'
    internal readonly ContactTracker Contacts;
    internal readonly PhysicsQueries Queries;

    private readonly Runtime runtime;
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<PhysicsBody> dirtyBodies = new();
    private readonly ShapeBuilder builder = new();
    private readonly List<RigidBodyShape> scratchShapes = new();
    private readonly List<Collider> scratchColliders = new();
    private bool disposed;

    private PhysicsWorld(Runtime rt)
    {
        runtime = rt;
        World = new World
        {
            SubstepCount = Substeps,
            SolverIterations = (SolverIterations, RelaxationIterations),
            AllowDeactivation = true,
            BroadPhaseFilter = this,
        };
        Contacts = new ContactTracker(this);
        Queries = new PhysicsQueries(this);
    }

    /// <summary>The physics of the current runtime, made on first use if the runtime was not set up by <see cref="Runtime.Reset"/>.</summary>
    public static PhysicsWorld Active
    {
        get
        {
            var rt = Runtime.Current;
            var w = active;
            return w is not null && w.runtime == rt ? w : Install(rt);
        }
    }

    /// <summary>A fresh world for a runtime: the previous runtime's world is disposed.</summary>
    public static PhysicsWorld Install(Runtime rt)
    {
        active?.Dispose();
        var w = new PhysicsWorld(rt);
        active = w;
        rt.PhysicsStep = w.Step;
        return w;
    }

    public bool IsDisposed => disposed;

    public int StepCount { get; private set; }

    /// <summary>Fixed steps taken by every world of this process together.</summary>
    internal static long StepsInProcess;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Components of the old runtime may still be read: they lose their bodies rather than reach
        // into freed memory.
        foreach (var h in Bodies)
        {
            h.Removed = true;
            h.rigidbody!.holder = null;
            foreach (var c in h.Colliders) ForgetParts(c);
        }
        foreach (var h in Statics)
        {
            h.Removed = true;
            foreach (var c in h.Colliders) ForgetParts(c);
        }
        World.Dispose();
        Bodies.Clear();
        Statics.Clear();
        shapeOwners.Clear();
        dirtyColliders.Clear();
        dirtyBodies.Clear();
        Contacts.Clear();
        if (active == this) active = null;
    }

    // ---- registration ----

    public void Register(Collider c)
    {
        if (disposed) return;
        c.world = this;
        c.registered = true;
        MarkDirty(c);
    }

    public void Unregister(Collider c)
    {
        c.registered = false;
        if (disposed) return;
        DetachCollider(c);
    }

    public void Register(Rigidbody rb)
    {
        if (disposed || rb.holder is not null) return;
        rb.world = this;
        var h = new PhysicsBody(this, rb, rb.transform);
        rb.ConfigureBody(h.Body);
        rb.holder = h;
        Bodies.Add(h);
        MarkDirty(h);
        // Colliders already on the object or below it become this body's shapes.
        foreach (var c in rb.GetComponentsInChildren<Collider>()) MarkDirty(c);
    }

    public void Unregister(Rigidbody rb)
    {
        var h = rb.holder;
        if (h is null) return;
        rb.holder = null;
        if (disposed) return;
        rb.KeepVelocities(h.Body);
        scratchColliders.Clear();
        scratchColliders.AddRange(h.Colliders);
        RemoveBody(h);
        // Its colliders become static, or shapes of a rigidbody further up.
        foreach (var c in scratchColliders) MarkDirty(c);
        scratchColliders.Clear();
    }

    public void MarkDirty(Collider c)
    {
        if (disposed || c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    public void MarkDirty(PhysicsBody h)
    {
        if (disposed || h.Dirty || h.Removed) return;
        h.Dirty = true;
        dirtyBodies.Add(h);
    }

    /// <summary>Takes a collider's shapes out of the world now.</summary>
    public void DetachCollider(Collider c)
    {
        var h = c.holder;
        if (h is null) return;
        c.holder = null;
        if (h.IsStatic)
        {
            RemoveBody(h); // its only collider: the body goes with its shapes in one call
            c.parts.Clear();
            return;
        }
        h.RemoveCollider(c);
        MarkDirty(h);
    }

    private void RemoveBody(PhysicsBody h)
    {
        if (h.Removed) return;
        h.Removed = true;
        foreach (var c in h.Colliders) ForgetParts(c);
        h.Colliders.Clear();
        World.Remove(h.Body);
        (h.IsStatic ? Statics : Bodies).Remove(h);
    }

    private void ForgetParts(Collider c)
    {
        if (c.parts.Count > 0 && !disposed)
            foreach (var part in c.parts) shapeOwners.Remove(part.ShapeId);
        c.parts.Clear();
        c.holder = null;
    }

    /// <summary>Builds whatever changed since the last step or query: new, moved, resized or re-parented colliders.</summary>
    public void SyncStructure()
    {
        if (disposed || (dirtyColliders.Count == 0 && dirtyBodies.Count == 0)) return;
        for (var i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            Resolve(c);
        }
        dirtyColliders.Clear();
        for (var i = 0; i < dirtyBodies.Count; i++)
        {
            var h = dirtyBodies[i];
            h.Dirty = false;
            if (!h.Removed) h.Rebuild(builder, scratchShapes);
        }
        dirtyBodies.Clear();
    }

    /// <summary>Puts a collider on the body it belongs to now: its rigidbody's, or a static one of its own.</summary>
    private void Resolve(Collider c)
    {
        if (!c.registered || !c.enabled || c.IsDestroyed || c.world != this)
        {
            DetachCollider(c);
            return;
        }
        var rb = FindActiveRigidbody(c);
        PhysicsBody target;
        if (rb is not null) target = rb.holder!;
        else if (c.holder is { IsStatic: true }) target = c.holder;
        else
        {
            DetachCollider(c);
            target = new PhysicsBody(this, null, c.transform);
            Statics.Add(target);
        }
        if (c.holder != target)
        {
            DetachCollider(c);
            target.Colliders.Add(c);
            c.holder = target;
        }
        MarkDirty(target);
    }

    private Rigidbody? FindActiveRigidbody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.holder is { Removed: false } h && h.World == this && !rb.IsDestroyed)
                    return rb;
        }
        return null;
    }

    // ---- the fixed step ----

    /// <summary>One fixed step: sync in, forces, Jitter, write back, triggers and contacts, callbacks.</summary>
    public void Step(float dt)
    {
        if (disposed) return;
        StepCount++;
        StepsInProcess++;
        try
        {
            SyncStructure();
            PullTransforms(dt);
            SyncStructure();

            foreach (var h in Bodies) h.rigidbody!.PreStep(h, dt);
            World.Gravity = Physics.gravity.ToJitter();
            // Static colliders alone never move or touch: a menu or an empty scene skips the solver.
            if (Bodies.Count > 0) World.Step(dt, multiThread: false);
            PostStepAndPush(dt);

            Contacts.Update(dt);
        }
        catch (Exception e)
        {
            // The loop must go on; the callbacks below are guarded one by one.
            Debug.LogException(e, "Physics.Step");
        }
        Contacts.Dispatch();
    }

    /// <summary>Transforms that game code moved since the last step: bodies follow, moved colliders are rebuilt.</summary>
    public void PullTransforms(float dt)
    {
        for (var i = 0; i < Statics.Count; i++)
        {
            var h = Statics[i];
            var t = h.Frame;
            if (t.version == h.SeenVersion) continue;
            var c = h.Colliders.Count > 0 ? h.Colliders[0] : null;
            if (c is null) continue;
            if (FindActiveRigidbody(c) is not null) MarkDirty(c); // re-parented under a rigidbody
            else if (h.ColliderMoved(c)) MarkDirty(h);            // rescaled
            else h.TeleportToFrame();
            h.SeenVersion = t.version;
        }
        for (var i = 0; i < Bodies.Count; i++)
        {
            var h = Bodies[i];
            var t = h.Frame;
            if (t.version != h.SeenVersion) h.rigidbody!.FollowTransform(h, dt);
            foreach (var c in h.Colliders)
            {
                var v = c.transform.version;
                if (v == c.seenVersion) continue;
                c.seenVersion = v;
                if (FindActiveRigidbody(c) != h.rigidbody) MarkDirty(c); // re-parented away from this body
                else if (h.ColliderMoved(c)) MarkDirty(h);
            }
        }
    }

    /// <summary>Finishes each body's step and writes moved ones to their transforms, remembering the versions that made.</summary>
    private void PostStepAndPush(float dt)
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var h = Bodies[i];
            if (!h.rigidbody!.PostStep(h, dt)) continue;
            var t = h.Frame;
            var rot = h.Body.Orientation.ToNumerics();
            var pos = h.FramePosition;
            if (pos != t.position || !SameRotation(rot, t.rotation)) t.SetPositionAndRotation(pos, rot);
            h.SeenVersion = t.version;
            foreach (var c in h.Colliders) c.seenVersion = c.transform.version;
        }
    }

    private static bool SameRotation(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    // ---- collision filtering ----

    /// <summary>Which shape pairs may touch: never a trigger, a disabled body or ignored layers.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderPart pa || proxyB is not IColliderPart pb) return true;
        return MayTouch(pa.Owner, pb.Owner);
    }

    internal static bool MayTouch(Collider a, Collider b)
    {
        if (a.isTrigger || b.isTrigger) return false;
        return MayInteract(a, b);
    }

    /// <summary>Layers and detectCollisions, for contacts and triggers alike.</summary>
    internal static bool MayInteract(Collider a, Collider b)
    {
        if (a.holder?.rigidbody is { detectCollisions: false } || b.holder?.rigidbody is { detectCollisions: false }) return false;
        if (a.ignored is { } ig && ig.Contains(b)) return false;
        return !Physics.IsLayerPairIgnored(a.gameObject.layer, b.gameObject.layer);
    }
}
