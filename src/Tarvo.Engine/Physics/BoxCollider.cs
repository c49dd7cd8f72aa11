/*
 * Describes a box by local centre and size; each setter marks the shape changed, and BuildShapes
 * turns the current values into one Jitter box.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerField;
    private Vector3 sizeField = Vector3.One;

    public Vector3 center
    {
        get => centerField;
        set { centerField = value; MarkShapeChanged(); }
    }

    public Vector3 size
    {
        get => sizeField;
        set { sizeField = value; MarkShapeChanged(); }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        // The floor works per axis, so a flat box keeps some thickness: size (2, 3, 0) at unit
        // scale gets MinExtent as its depth.
        var extent = Vector3.Max(JitterInterop.Abs(sizeField * builder.Scale), new Vector3(ShapeBuilder.MinExtent));
        // The extent already includes the scale, while the centre is handed over in unscaled local
        // units.
        builder.Convex(new BoxShape(extent.ToJitter()), centerField, Quaternion.Identity);
    }
}
