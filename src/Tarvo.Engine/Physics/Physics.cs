using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// World settings and queries. Queries see the bodies as the last fixed step left them, plus colliders
/// added since; they ignore triggers unless asked (<see cref="queriesHitTriggers"/>, or
/// <see cref="QueryTriggerInteraction.Collide"/>). A query may skip one rigidbody's colliders, as a
/// vehicle's wheel rays skip the vehicle. Single queries allocate nothing.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but Ignore Raycast (2), the default mask as in the engine this mimics.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static readonly uint[] IgnoredLayers = new uint[32];

    /// <summary>Fixed physics steps taken so far in this process, by whichever world was running.</summary>
    public static long stepsTaken => PhysicsWorld.StepsInProcess;

    /// <summary>Gravity for every body that uses it, read at each fixed step.</summary>
    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (false by default).</summary>
    public static bool queriesHitTriggers { get; set; }

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction, null);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, null);

    /// <summary>A ray that does not see the colliders of <paramref name="ignore"/> (a vehicle's own body).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, Rigidbody? ignore,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, ignore);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction, null);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, null);

    /// <summary>True when something lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.Raycast(start, end - start, out hitInfo, (end - start).Length(), layerMask, queryTriggerInteraction, null);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray passes, nearest first, one hit each (allocates the array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, null);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>RaycastAll into a caller's array; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction, null);

    // ---- sweeps ----

    /// <summary>Sweeps a sphere along the direction; a collider the sphere starts inside is not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, null);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance,
        Rigidbody? ignore, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, ignore);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Queries.SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, null);

    // ---- overlaps ----

    /// <summary>Colliders touching or inside the sphere (allocates the array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = Queries;
        q.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, q.Found);
        var result = q.Found.ToArray();
        q.Found.Clear();
        return result;
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = Queries;
        q.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, q.Found);
        var n = Math.Min(results.Length, q.Found.Count);
        q.Found.CopyTo(0, results, 0, n);
        q.Found.Clear();
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = Queries;
        var n = q.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, q.Found);
        q.Found.Clear();
        return n > 0;
    }

    /// <summary>Colliders touching or inside the box given by centre, half extents and rotation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = Queries;
        q.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, q.Found);
        var result = q.Found.ToArray();
        q.Found.Clear();
        return result;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    // ---- layers ----

    /// <summary>Makes two layers pass through each other (contacts and triggers).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 31");
        if (ignore)
        {
            IgnoredLayers[layer1] |= 1u << layer2;
            IgnoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            IgnoredLayers[layer1] &= ~(1u << layer2);
            IgnoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => IsLayerPairIgnored(layer1, layer2);

    /// <summary>Makes two colliders pass through each other (contacts and triggers), or touch again.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (ReferenceEquals(a, b)) return;
        Pair(a, b, ignore);
        Pair(b, a, ignore);
        // Rebuilt shapes are paired afresh, through the filter, at the next step.
        a.world?.MarkDirty(a);
        b.world?.MarkDirty(b);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a.ignored?.Contains(b) == true;

    private static void Pair(Collider a, Collider b, bool ignore)
    {
        if (ignore) (a.ignored ??= new HashSet<Collider>()).Add(b);
        else a.ignored?.Remove(b);
    }

    internal static bool IsLayerPairIgnored(int layer1, int layer2) =>
        (IgnoredLayers[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    /// <summary>Applies transforms moved by game code to the bodies now rather than at the next step.</summary>
    public static void SyncTransforms()
    {
        var w = PhysicsWorld.Active;
        w.SyncStructure();
        w.PullTransforms(Time.fixedDeltaTime);
        w.SyncStructure();
    }

    /// <summary>Back to the defaults: a fresh runtime starts with these.</summary>
    internal static void ResetSettings()
    {
        gravity = DefaultGravity;
        queriesHitTriggers = false;
        Array.Clear(IgnoredLayers);
    }

    private static PhysicsQueries Queries => PhysicsWorld.Active.Queries;
}
