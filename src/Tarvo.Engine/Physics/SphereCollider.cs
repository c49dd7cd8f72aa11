/*
 * Hands one sphere to the body's shape builder, and calls MarkShapeChanged whenever the centre or
 * radius is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>A sphere around <see cref="center"/>; the largest axis of the scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerField;
    private float radiusField = 0.5f;

    public Vector3 center
    {
        get => centerField;
        set { centerField = value; MarkShapeChanged(); }
    }

    public float radius
    {
        get => radiusField;
        set { radiusField = value; MarkShapeChanged(); }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        // A negative radius counts as positive, and MinExtent is the floor: radius 0.5 at scale
        // (1, 3, 2) gives 1.5.
        var r = MathF.Max(MathF.Abs(radiusField) * JitterInterop.MaxComponent(builder.Scale), ShapeBuilder.MinExtent);
        builder.Convex(new SphereShape(r), centerField, Quaternion.Identity);
    }
}
