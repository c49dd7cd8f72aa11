using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>
/// Turns Jitter's contacts and the engine's own trigger overlaps into enter and exit callbacks, once per
/// pair of colliders. Pairs are found afresh every step, so a side that is disabled, deactivated or
/// destroyed simply stops being found: the exit goes to whichever side is still active.
/// </summary>
internal sealed class ContactTracker
{
    // A rigidbody moving further than this in a step is swept against triggers, so a fast car does not
    // jump over a thin checkpoint.
    private const float SweepDistance = 0.05f;

    // Steps a touching pair may go without contacts before it ends. A landing body hops on its
    // speculative contacts for a step or two before it settles; as a contact offset would, those hops
    // stay one touch. A side that goes away (disabled, inactive, destroyed) ends at once.
    private const int TouchGraceSteps = 5;

    private enum Kind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private struct Pair
    {
        public Collider A, B;          // A has the lower id
        public Rigidbody? RbA, RbB;
        public int Seen;
        public int Unseen;             // consecutive steps without contacts
        public bool Entered;
    }

    private struct PendingEvent
    {
        public Kind Kind;
        public Collider A, B;
        public Rigidbody? RbA, RbB;
        public Vector3 NormalToA;      // from B towards A
        public Vector3 VelocityBRelA;  // B's point velocity minus A's
        public Vector3 ImpulseOnA;
        public int PointCount;
        public Vector3 P0, P1, P2, P3;
    }

    /// <summary>Collects tree query results into a reused list without allocating.</summary>
    private readonly struct ListSink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> list;

        public ListSink(List<IDynamicTreeProxy> list) => this.list = list;

        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private readonly PhysicsWorld world;
    private readonly Dictionary<long, Pair> touches = new();
    private readonly Dictionary<long, Pair> triggers = new();
    private readonly List<PendingEvent> events = new();
    private readonly List<long> stale = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly Dictionary<ArbiterKey, float> pushes = new();   // normal impulse summed over this step's substeps
    private int stamp;

    public ContactTracker(PhysicsWorld world)
    {
        this.world = world;
        world.World.PostSubStep += SumSubstepImpulses;
    }

    public int TouchingPairCount
    {
        get
        {
            var n = 0;
            foreach (var kv in touches)
                if (kv.Value.Entered) n++;
            return n;
        }
    }

    public int TriggerPairCount => triggers.Count;

    public void Clear()
    {
        pushes.Clear();
        touches.Clear();
        triggers.Clear();
        events.Clear();
    }

    public void Update(float dt)
    {
        stamp++;
        FindTriggerOverlaps();
        EndUnseen(triggers, Kind.TriggerExit);
        FindTouches();
        EndUnseen(touches, Kind.CollisionExit);
        pushes.Clear();
    }

    // ---- triggers ----

    /// <summary>Overlaps of every rigidbody's shapes with triggers (and of its triggers with anything).</summary>
    private void FindTriggerOverlaps()
    {
        var tree = world.World.DynamicTree;
        var sink = new ListSink(candidates);
        foreach (var h in world.Bodies)
        {
            if (!h.rigidbody!.detectCollisions) continue;
            var move = h.Body.Position - h.PrevPosition;
            var swept = move.LengthSquared() > SweepDistance * SweepDistance;
            foreach (var c in h.Colliders)
            {
                foreach (var part in c.parts)
                {
                    var box = part.WorldBoundingBox;
                    if (swept)
                    {
                        var back = new JBoundingBox(box.Min - move, box.Max - move);
                        JBoundingBox.CreateMerged(box, back, out box);
                    }
                    candidates.Clear();
                    tree.Query(ref sink, box);
                    for (var i = 0; i < candidates.Count; i++)
                    {
                        if (candidates[i] is not IColliderPart op) continue;
                        var other = op.Owner;
                        if (other.holder == h || (!c.isTrigger && !other.isTrigger)) continue;
                        if (!PhysicsWorld.MayInteract(c, other)) continue;
                        var key = Key(c, other);
                        ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(triggers, key);
                        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref st) && st.Seen == stamp) continue;
                        if (!Overlaps(part, (RigidBodyShape)candidates[i], swept ? move : JVector.Zero)) continue;
                        MarkTrigger(key, c, other);
                    }
                }
            }
        }
        candidates.Clear();
    }

    private void MarkTrigger(long key, Collider c, Collider other)
    {
        ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(triggers, key, out var exists);
        if (!exists)
        {
            Order(c, other, out st.A, out st.B);
            st.RbA = st.A.holder?.rigidbody;
            st.RbB = st.B.holder?.rigidbody;
            events.Add(new PendingEvent { Kind = Kind.TriggerEnter, A = st.A, B = st.B, RbA = st.RbA, RbB = st.RbB });
        }
        st.Seen = stamp;
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b, JVector move)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var oa = bodyA.Orientation;
        var ob = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        if (NarrowPhase.Overlap(a, b, oa, ob, pa, pb)) return true;
        if (move == JVector.Zero) return false;
        // Did the shape cross the other during the step? Sweep it from where it started.
        var start = pa - move;
        var still = JVector.Zero;
        return NarrowPhase.Sweep(a, b, oa, ob, start, pb, move, still,
                   out _, out _, out _, out var lambda) && lambda <= 1f;
    }

    // ---- solid contacts ----

    /// <summary>Pairs Jitter keeps contacts for; a pair enters once the solver pushes on it, and stays until its contacts are gone.</summary>
    private void FindTouches()
    {
        var owners = world.shapeOwners;
        var span = world.World.RawData.Contacts;
        for (var i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if (!owners.TryGetValue(cd.Key.Key1, out var c1) || !owners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1.isTrigger || c2.isTrigger) continue;
            var key = Key(c1, c2);
            ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(touches, key, out var exists);
            if (!exists) Order(c1, c2, out st.A, out st.B);
            st.Seen = stamp;
            st.Unseen = 0;
            if (st.Entered) continue;
            // A pair touches once the solver has pushed on it: speculative contacts that never close do not count.
            if (!pushes.TryGetValue(cd.Key, out var impulse)) continue;
            st.Entered = true;
            st.RbA = st.A.holder?.rigidbody;
            st.RbB = st.B.holder?.rigidbody;
            events.Add(EnterEvent(ref cd, c1, c2, st, impulse));
        }
    }

    /// <summary>
    /// Jitter keeps only the last substep's impulse, and a bounce pushes in one substep and is apart by
    /// the next; so the impulses are summed after each substep.
    /// </summary>
    private void SumSubstepImpulses(Jitter2.TimeStep step)
    {
        var span = world.World.RawData.ActiveContacts;
        for (var i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            // Within a step only the validity bits are current; the solver bits are set as it ends.
            var used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (used == 0) continue;
            var sum = 0f;
            for (var k = 0; k < 4; k++)
                if ((used & (1u << k)) != 0) sum += MathF.Max(0f, ContactAt(ref cd, k).Impulse);
            if (sum <= 0f) continue;
            ref var total = ref CollectionsMarshal.GetValueRefOrAddDefault(pushes, cd.Key, out _);
            total += sum;
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static PendingEvent EnterEvent(ref ContactData cd, Collider c1, Collider c2, in Pair st, float impulse)
    {
        var h1 = c1.holder!;
        var h2 = c2.holder!;
        var p1 = PrePosition(h1);
        var p2 = PrePosition(h2);
        var e = new PendingEvent { Kind = Kind.CollisionEnter, A = st.A, B = st.B, RbA = st.RbA, RbB = st.RbB };
        var normal12 = Vector3.Zero;
        var used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
        for (var k = 0; k < 4; k++)
        {
            if ((used & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref cd, k);
            var point = ((p1 + c.RelativePosition1 + p2 + c.RelativePosition2) * 0.5f).ToNumerics();
            if (e.PointCount == 0) normal12 = c.Normal.ToNumerics();
            SetPoint(ref e, e.PointCount++, point);
        }
        // Jitter's normal points from body 1 to body 2 and pushes body 2 along it.
        var aIsFirst = st.A == c1;
        e.NormalToA = aIsFirst ? -normal12 : normal12;
        e.ImpulseOnA = e.NormalToA * impulse;
        var at = e.P0;
        e.VelocityBRelA = PointVelocity(st.B.holder!, at) - PointVelocity(st.A.holder!, at);
        return e;
    }

    private static JVector PrePosition(PhysicsBody h) => h.IsStatic ? h.Body.Position : h.PrevPosition;

    private static Vector3 PointVelocity(PhysicsBody h, Vector3 point)
    {
        if (h.IsStatic) return Vector3.Zero;
        return h.PrevVelocity + Vector3.Cross(h.PrevAngularVelocity, point - h.PrevPosition.ToNumerics());
    }

    private static void SetPoint(ref PendingEvent e, int index, Vector3 p)
    {
        switch (index)
        {
            case 0: e.P0 = p; break;
            case 1: e.P1 = p; break;
            case 2: e.P2 = p; break;
            default: e.P3 = p; break;
        }
    }

    // ---- ends ----

    private void EndUnseen(Dictionary<long, Pair> pairs, Kind exit)
    {
        var grace = exit == Kind.CollisionExit ? TouchGraceSteps : 0;
        foreach (var kv in pairs)
        {
            if (kv.Value.Seen == stamp) continue;
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, kv.Key);
            var gone = p.A.holder is null || p.B.holder is null;
            if (p.Entered && !gone && p.Unseen < grace)
            {
                p.Unseen++;
                continue;
            }
            stale.Add(kv.Key);
            if (exit == Kind.TriggerExit || p.Entered)
                events.Add(new PendingEvent { Kind = exit, A = p.A, B = p.B, RbA = p.RbA, RbB = p.RbB });
        }
        foreach (var k in stale) pairs.Remove(k);
        stale.Clear();
    }

    private static long Key(Collider a, Collider b)
    {
        var lo = Math.Min(a.id, b.id);
        var hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static void Order(Collider x, Collider y, out Collider a, out Collider b)
    {
        if (x.id < y.id) { a = x; b = y; }
        else { a = y; b = x; }
    }

    // ---- callbacks ----

    /// <summary>Delivers this step's enters and exits: triggers first, then collisions, in the order found.</summary>
    public void Dispatch()
    {
        if (events.Count == 0) return;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var isTrigger = e.Kind is Kind.TriggerEnter or Kind.TriggerExit;
                if (isTrigger != (pass == 0)) continue;
                if (isTrigger) SendTrigger(e);
                else SendCollision(e);
            }
        }
        events.Clear();
    }

    private static void SendTrigger(in PendingEvent e)
    {
        var enter = e.Kind == Kind.TriggerEnter;
        SendTriggerToSide(e.A, e.RbA, e.B, enter);
        SendTriggerToSide(e.B, e.RbB, e.A, enter);
    }

    private static void SendTriggerToSide(Collider self, Rigidbody? rb, Collider other, bool enter)
    {
        SendTriggerTo(self.gameObject, other, enter);
        if (rb is not null && rb.gameObject != self.gameObject) SendTriggerTo(rb.gameObject, other, enter);
    }

    private static void SendTriggerTo(GameObject go, Collider other, bool enter)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // As in the engine this mimics, a disabled behaviour still hears of triggers and contacts.
            if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, b.GetType().Name + (enter ? ".OnTriggerEnter" : ".OnTriggerExit"));
            }
        }
    }

    private static void SendCollision(in PendingEvent e)
    {
        var enter = e.Kind == Kind.CollisionEnter;
        var toA = MakeCollision(e, forA: true);
        var toB = MakeCollision(e, forA: false);
        SendCollisionToSide(e.A, e.RbA, toA, enter);
        SendCollisionToSide(e.B, e.RbB, toB, enter);
    }

    private static Collision MakeCollision(in PendingEvent e, bool forA)
    {
        var self = forA ? e.A : e.B;
        var other = forA ? e.B : e.A;
        var sign = forA ? 1f : -1f;
        var normal = e.NormalToA * sign;
        var contacts = e.PointCount == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[e.PointCount];
        for (var i = 0; i < contacts.Length; i++)
        {
            var p = i switch { 0 => e.P0, 1 => e.P1, 2 => e.P2, _ => e.P3 };
            contacts[i] = new ContactPoint(p, normal, self, other, 0f);
        }
        return new Collision
        {
            collider = other,
            rigidbodyOverride = forA ? e.RbB : e.RbA,
            normal = normal,
            point = e.PointCount > 0 ? e.P0 : Vector3.Zero,
            relativeVelocity = e.VelocityBRelA * sign,
            impulse = e.ImpulseOnA * sign,
            contacts = contacts,
        };
    }

    private static void SendCollisionToSide(Collider self, Rigidbody? rb, Collision collision, bool enter)
    {
        SendCollisionTo(self.gameObject, collision, enter);
        if (rb is not null && rb.gameObject != self.gameObject) SendCollisionTo(rb.gameObject, collision, enter);
    }

    private static void SendCollisionTo(GameObject go, Collision collision, bool enter)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed) continue;
            try
            {
                if (enter) b.OnCollisionEnter(collision);
                else b.OnCollisionExit(collision);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, b.GetType().Name + (enter ? ".OnCollisionEnter" : ".OnCollisionExit"));
            }
        }
    }
}
