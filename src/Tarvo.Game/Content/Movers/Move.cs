using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;

namespace Tarvo.Game.Content;

/// <summary>
/// A looping mover: eases toward each of its points in turn, 1 % of the remaining way and
/// turn per frame, and starts over after the last.
/// </summary>
public sealed class Move : Behaviour
{
    public List<Vector3> points = new();

    /// <summary>Euler angles, at least one per point.</summary>
    public List<Vector3> orients = new();

    /// <summary>Squared distance under which a point counts as reached.</summary>
    public float accuracy = 0.25f;

    public Vector3 targetPos, targetOr;
    public int indexp, indexo;

    public const float Share = 0.01f;

    public override void Start()
    {
        if (points.Count == 0 || orients.Count == 0) return;
        targetPos = points[0];
        targetOr = orients[0];
        indexp = indexo = 0;
    }

    public override void Update()
    {
        if (Ads_Manager.stopAllProcess || points.Count == 0 || orients.Count == 0) return;
        if (Vector3.DistanceSquared(transform.position, targetPos) < accuracy)
        {
            indexp = (indexp + 1) % points.Count;
            indexo = (indexo + 1) % points.Count;
            targetPos = points[indexp];
            targetOr = orients[Math.Min(indexo, orients.Count - 1)];
        }
        transform.position = Vector3.Lerp(transform.position, targetPos, Share);
        transform.rotation = Quaternion.Slerp(transform.rotation, MathUtil.FromEuler(targetOr), Share);
    }
}
