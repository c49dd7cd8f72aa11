using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// The space below and around a level's playable ground: a vehicle that leaves the ground's
/// box (past its edges by <see cref="margin"/>, or below its lowest point by <see cref="depth"/>)
/// has fallen, and the level takes the failure path with its respawn offer. Checked each physics
/// step against the body itself, so a vehicle falling fast cannot pass through it.
/// </summary>
public sealed class OutOfBounds : Behaviour
{
    /// <summary>The playable ground, world space: x and z extents, y its lowest point.</summary>
    public Vector3 min, max;

    public float margin = 12f;
    public float depth = 15f;

    /// <summary>Falls reported in this attempt.</summary>
    public int falls { get; private set; }

    public bool Contains(Vector3 p) =>
        p.X >= min.X - margin && p.X <= max.X + margin && p.Z >= min.Z - margin && p.Z <= max.Z + margin && p.Y >= min.Y - depth;

    public override void FixedUpdate()
    {
        if (GameManager.instance is not { } gm || gm.isFailed || !GameManager.gameStart) return;
        if (GuiManager.instance?.player is not { } body || body.isKinematic || !body.gameObject.activeInHierarchy) return;
        if (Contains(body.position)) return;
        falls++;
        gm.callRespawnPanel();
    }
}
