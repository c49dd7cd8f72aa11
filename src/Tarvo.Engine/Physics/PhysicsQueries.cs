/*
 * Answers each query in two stages: the world's dynamic tree finds candidate shapes, then an exact
 * test against the shape decides the hit. Begin must run before the tree is read, because it syncs
 * the world's structure and stores the layer mask, trigger rule and ignored body that Accept reads
 * for every proxy. Single ray and sphere casts hand Accept to the tree as a filter, while
 * RaycastAll and the overlaps collect proxies into a shared list and call Accept themselves. The
 * settings and scratch lists belong to the instance, so one query must finish before another
 * starts on it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>
/// Ray, sweep and overlap queries against the world's tree. The filters are cached delegates reading
/// the current query's settings from fields, so a query allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld world;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    /// <summary>
    /// Scratch for the tree's raw results, emptied before and after each use so it keeps no proxies
    /// between queries.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// Handed out through Found; its contents last until the next overlap call that is given the
    /// same list.
    /// </summary>
    private readonly List<Collider> found = new();
    private readonly List<RaycastHit> hits = new();

    // The query in progress.
    private int mask;
    private bool hitTriggers;
    private RigidBody? ignoreBody;

    /// <summary>
    /// Holds only a reference to the list, so a copy of the struct still appends to the same list.
    /// </summary>
    private readonly struct ListSink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> list;

        public ListSink(List<IDynamicTreeProxy> list) => this.list = list;

        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    public PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        rayPre = Accept;
        rayPost = static r => r.Normal != JVector.Zero;   // an origin inside a shape does not hit it
        sweepPre = Accept;
        sweepPost = static r => r.Lambda > 0f;           // nor does a sweep that starts overlapping
    }

    /// <summary>
    /// Syncing comes first because shapes dropped by a collider change are rebuilt only before the
    /// next step or query. An ignored rigidbody that is null or has no holder leaves ignoreBody
    /// null, which turns that check off in Accept.
    /// </summary>
    private void Begin(int layerMask, QueryTriggerInteraction q, Rigidbody? ignore)
    {
        world.SyncStructure();
        mask = layerMask;
        hitTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
        ignoreBody = ignore?.holder?.Body;
    }

    /// <summary>
    /// Rejecting proxies that are not collider parts first is what lets callers cast accepted ones
    /// to IColliderPart. The layer is a bit index cut to 0..31: layer 8 tests bit 256, so a mask of
    /// 256 accepts it and a mask of 255 does not.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderPart part) return false;
        var c = part.Owner;
        if (c.isTrigger && !hitTriggers) return false;
        if ((mask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        return ignoreBody is null || ((RigidBodyShape)proxy).RigidBody != ignoreBody;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction q, Rigidbody? ignore)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (!Direction(direction, out var dir) || !(maxDistance > 0f)) return false;
        Begin(layerMask, q, ignore);
        var o = origin.ToJitter();
        bool any;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            any = world.World.DynamicTree.RayCast(o, dir, rayPre, rayPost, out proxy, out normal, out lambda);
        else
            any = world.World.DynamicTree.RayCast(o, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        ignoreBody = null;
        // The direction has unit length, so lambda is a distance and can be compared with
        // maxDistance directly.
        if (!any || proxy is not IColliderPart part || lambda > maxDistance) return false;
        hit = new RaycastHit
        {
            point = origin + dir.ToNumerics() * lambda,
            normal = normal.ToNumerics(),
            distance = lambda,
            collider = part.Owner,
            triangleIndex = proxy is MeshPart m ? m.Index : -1,
        };
        return true;
    }

    /// <summary>Every collider along the ray, nearest first; one hit per collider.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q,
        Rigidbody? ignore, List<RaycastHit> into)
    {
        into.Clear();
        if (!Direction(direction, out var dir) || !(maxDistance > 0f)) return 0;
        Begin(layerMask, q, ignore);
        var o = origin.ToJitter();
        candidates.Clear();
        var sink = new ListSink(candidates);
        // This tree query takes neither filter nor length, so both the Accept rules and the
        // distance limit are applied in the loop below.
        world.World.DynamicTree.Query(ref sink, o, dir);
        foreach (var proxy in candidates)
        {
            if (!Accept(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            // A zero normal means the origin lies inside the shape; skipping it keeps the same
            // rule as rayPost.
            if (!shape.RayCast(o, dir, out var normal, out var lambda) || normal == JVector.Zero || lambda > maxDistance) continue;
            var c = ((IColliderPart)proxy).Owner;
            var h = new RaycastHit
            {
                point = origin + dir.ToNumerics() * lambda,
                normal = normal.ToNumerics(),
                distance = lambda,
                collider = c,
                triangleIndex = proxy is MeshPart m ? m.Index : -1,
            };
            // A collider may own many parts, such as one per mesh triangle. Parts hit at 5 and
            // then 3 leave a single entry at 3, with that triangle's index and normal.
            var existing = -1;
            for (var i = 0; i < into.Count; i++)
                if (into[i].collider == c) { existing = i; break; }
            if (existing < 0) into.Add(h);
            else if (into[existing].distance > lambda) into[existing] = h;
        }
        candidates.Clear();
        ignoreBody = null;
        // List.Sort is not stable, so hits at equal distance come in no fixed order.
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return into.Count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q,
        Rigidbody? ignore)
    {
        RaycastAll(origin, direction, maxDistance, layerMask, q, ignore, hits);
        var result = hits.ToArray();
        hits.Clear();
        return result;
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask,
        QueryTriggerInteraction q, Rigidbody? ignore)
    {
        RaycastAll(origin, direction, maxDistance, layerMask, q, ignore, hits);
        // The hits are already sorted, so a short buffer gets the nearest ones: 5 hits into 3
        // slots return 3. Slots past the returned count keep their old contents.
        var n = Math.Min(results.Length, hits.Count);
        for (var i = 0; i < n; i++) results[i] = hits[i];
        hits.Clear();
        return n;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction q, Rigidbody? ignore)
    {
        hit = default;
        if (!Direction(direction, out var dir) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        Begin(layerMask, q, ignore);
        var o = origin.ToJitter();
        // The sweep is given a finite limit, so an unlimited cast uses the largest float instead.
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var any = world.World.DynamicTree.SweepCastSphere(radius, o, dir, max, sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        ignoreBody = null;
        if (!any || proxy is not IColliderPart part || lambda > maxDistance) return false;
        // Jitter's normal points from the sphere into the hit shape; ours points out of the surface.
        var n = normal.ToNumerics();
        // Flipped only when it points along the motion: sweeping along +X, a normal of (1,0,0)
        // becomes (-1,0,0).
        if (Vector3.Dot(n, dir.ToNumerics()) > 0f) n = -n;
        // The distance is how far the sphere's centre travels, not how far the contact point is:
        // radius 0.5 towards a wall 5 away gives distance 4.5 and a point at 5.
        hit = new RaycastHit
        {
            point = pointB.ToNumerics(),
            normal = n,
            distance = lambda,
            collider = part.Owner,
            triangleIndex = proxy is MeshPart m ? m.Index : -1,
        };
        return true;
    }

    /// <summary>Colliders whose shapes overlap the sphere (each once), into the list.</summary>
    public int OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q, List<Collider> into)
    {
        // The floor gives the support shape some size when the radius is zero.
        var support = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        return Overlap(support, position, Quaternion.Identity, new Vector3(radius), layerMask, q, into);
    }

    /// <summary>Colliders overlapping the box (half extents, rotation), each once.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q,
        List<Collider> into)
    {
        var half = Vector3.Max(JitterInterop.Abs(halfExtents), new Vector3(1e-6f));
        var support = SupportPrimitives.CreateBox(half.ToJitter());
        // The box's world extent: rotate its half extents.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Each matrix row is a rotated box axis, and summing absolute parts gives the enclosing
        // half size. Half extents (2,1,1) turned 90 degrees about Z reach (1,2,1).
        var reach = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return Overlap(support, center, orientation, reach, layerMask, q, into);
    }

    /// <summary>A list for overlap results, reused between calls.</summary>
    internal List<Collider> Found => found;

    /// <summary>
    /// The axis-aligned box of position plus or minus reach picks candidates, so reach must enclose
    /// the rotated shape or real overlaps are missed. The narrow phase then tests the true shapes.
    /// </summary>
    private int Overlap<T>(in T support, Vector3 position, Quaternion orientation, Vector3 reach, int layerMask,
        QueryTriggerInteraction q, List<Collider> into) where T : ISupportMappable
    {
        into.Clear();
        Begin(layerMask, q, null);
        var p = position.ToJitter();
        var o = orientation.ToJitter();
        var box = new JBoundingBox((position - reach).ToJitter(), (position + reach).ToJitter());
        candidates.Clear();
        var sink = new ListSink(candidates);
        world.World.DynamicTree.Query(ref sink, box);
        foreach (var proxy in candidates)
        {
            if (!Accept(proxy)) continue;
            var c = ((IColliderPart)proxy).Owner;
            // Checked before the narrow phase, so once one part overlaps, the collider's remaining
            // parts cost no exact test. A part that misses does not rule out the others.
            if (into.Contains(c)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            var bo = body.Orientation;
            var bp = body.Position;
            if (NarrowPhase.Overlap(support, shape, o, bo, p, bp)) into.Add(c);
        }
        candidates.Clear();
        return into.Count;
    }

    private static bool Direction(Vector3 direction, out JVector dir)
    {
        var len = direction.Length();
        // Refuses zero, NaN and infinite lengths, which could not be normalised; (0,0,5) passes
        // and becomes (0,0,1).
        if (!(len > 1e-12f) || !float.IsFinite(len))
        {
            dir = JVector.Zero;
            return false;
        }
        dir = (direction / len).ToJitter();
        return true;
    }
}
