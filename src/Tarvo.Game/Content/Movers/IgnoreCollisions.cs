using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>Lets its object's collider pass through the colliders of the listed objects.</summary>
public sealed class IgnoreCollisions : Behaviour
{
    public List<Component?> ignoreCollisionWith = new();

    public override void Start() => Guard.Run(() =>
    {
        if (GetComponent<Collider>() is not { } own) return;
        foreach (var other in ignoreCollisionWith)
            if (other?.GetComponent<Collider>() is { } c) Physics.IgnoreCollision(own, c);
    }, "IgnoreCollisions.Start");
}
