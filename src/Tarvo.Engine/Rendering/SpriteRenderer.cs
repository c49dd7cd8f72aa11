using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// Draws a sprite in the world as a flat quad in the object's XY plane, facing -Z (toward a
/// camera that looks down +Z), its centre at the object's position. Its size is the sprite's
/// <see cref="Sprite.worldSize"/> times the object's scale. Unlit; drawn after the opaque
/// meshes, far to near, then by <see cref="sortingOrder"/>.
/// </summary>
public sealed class SpriteRenderer : Behaviour, ISlotted
{
    public Sprite? sprite;
    public Color color = Color.white;

    /// <summary>Among sprites at the same distance, higher is drawn later (on top).</summary>
    public int sortingOrder;

    int ISlotted.Slot { get; set; } = -1;

    /// <summary>The quad's size in world units (sprite size times the object's scale).</summary>
    public Vector2 size
    {
        get
        {
            if (sprite is null) return Vector2.Zero;
            var s = transform.lossyScale;
            var w = sprite.worldSize;
            return new Vector2(w.X * s.X, w.Y * s.Y);
        }
    }

    public override void OnEnable() => RenderWorld.sprites.Add(this);

    public override void OnDisable() => RenderWorld.sprites.Remove(this);
}
