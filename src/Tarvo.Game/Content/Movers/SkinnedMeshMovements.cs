using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;

namespace Tarvo.Game.Content;

/// <summary>
/// A wandering character: walks toward one of its points, chosen at random, and on arriving
/// (under a metre away on the ground) chooses again. The choice comes from a seeded generator,
/// so a level plays the same every time.
/// </summary>
public sealed class SkinnedMeshMovements : Behaviour
{
    public List<Vector3> waypoints = new();
    public float speed = 1.4f;
    public Rigidbody? rigidBody;
    public int index;

    /// <summary>Seed of the destination choices.</summary>
    public int seed;

    /// <summary>Destinations chosen so far, the first one at start included.</summary>
    public int choices { get; private set; }

    /// <summary>Horizontal distance, metres, at which a destination counts as reached.</summary>
    public const float ArriveDistance = 1f;

    private Random? random;

    public override void Start() => Guard.Run(() =>
    {
        rigidBody = GetComponent<Rigidbody>();
        random = new Random(seed);
        Choose();
    }, "SkinnedMeshMovements.Start");

    private void Choose()
    {
        if (waypoints.Count == 0) return;
        index = (random ??= new Random(seed)).Next(waypoints.Count);
        choices++;
        var to = Flat(waypoints[index] - transform.position);
        if (rigidBody is not null && to.LengthSquared() > 1e-8f) rigidBody.velocity = Vector3.Normalize(to);
    }

    public override void Update()
    {
        if (rigidBody is null || waypoints.Count == 0) return;
        if (Ads_Manager.stopAllProcess)
        {
            // Held: the body stops where it is instead of gliding on with its last velocity.
            var v = rigidBody.velocity;
            rigidBody.velocity = new Vector3(0f, v.Y, 0f);
            return;
        }
        var to = Flat(waypoints[index] - transform.position);
        if (to.Length() < ArriveDistance)
        {
            Choose();
            to = Flat(waypoints[index] - transform.position);
            if (to.Length() < ArriveDistance) return; // the same point again: choose on the next frame
        }
        var d = Vector3.Normalize(to) * speed;
        transform.rotation = MathUtil.LookRotation(d, Vector3.UnitY);
        // The body keeps its own vertical speed: the character stays on the ground.
        rigidBody.velocity = new Vector3(d.X, rigidBody.velocity.Y, d.Z);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
