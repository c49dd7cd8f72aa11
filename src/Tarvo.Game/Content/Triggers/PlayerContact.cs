using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>Who touched a volume: the vehicle's colliders sit on its children, its tag on the body's object.</summary>
public static class PlayerContact
{
    public const string PlayerTag = "Player";

    /// <summary>The vehicle's root object when the collider belongs to the player's vehicle, else null.</summary>
    public static GameObject? Vehicle(Collider? c)
    {
        if (c is null) return null;
        if (c.attachedRigidbody is { } rb && rb.gameObject.CompareTag(PlayerTag)) return rb.gameObject;
        return c.gameObject.CompareTag(PlayerTag) ? c.gameObject : null;
    }

    public static bool IsPlayer(Collider? c) => Vehicle(c) is not null;
}
