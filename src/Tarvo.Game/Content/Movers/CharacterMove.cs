using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;

namespace Tarvo.Game.Content;

/// <summary>A walking character: walks to its target point at its speed and stays there.</summary>
public sealed class CharacterMove : Behaviour
{
    public List<Vector3> movePoints = new();

    /// <summary>Index of the target point.</summary>
    public int amount;

    public Vector3 currentTarget;

    /// <summary>Metres per second.</summary>
    public float speed = 1.2f;

    // The walkers of the running level, switched off or not, for the level event that steps them all.
    private static readonly List<CharacterMove> walking = new();

    static CharacterMove() => StaticState.Register(nameof(CharacterMove), walking.Clear);

    public static IReadOnlyList<CharacterMove> Walking => walking;

    public override void Awake() => walking.Add(this);

    public override void OnDestroy() => walking.Remove(this);

    public override void Update()
    {
        if (Ads_Manager.stopAllProcess || !HasTarget) return;
        Step(movePoints[amount]);
    }

    /// <summary>One step toward <see cref="currentTarget"/>, facing the target point (a scene event).</summary>
    public void Movement() => Guard.Run(() =>
    {
        transform.position = MathUtil.MoveTowards(transform.position, currentTarget, speed * Time.deltaTime);
        if (HasTarget) Face(movePoints[amount]);
    }, nameof(Movement));

    private bool HasTarget => amount >= 0 && amount < movePoints.Count;

    private void Step(Vector3 target)
    {
        var p = transform.position;
        if (p == target) return;
        Face(target);
        transform.position = MathUtil.MoveTowards(p, target, speed * Time.deltaTime);
    }

    private void Face(Vector3 target)
    {
        var to = target - transform.position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f) transform.rotation = MathUtil.LookRotation(to, Vector3.UnitY);
    }
}
