using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>A cylinder along local X, Y or Z (<see cref="direction"/> 0, 1, 2; Y by default).</summary>
public sealed class CylinderCollider : Collider
{
    private Vector3 centerField;
    private float radiusField = 0.5f;
    private float heightField = 2f;
    private int directionField = 1;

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

    public float height
    {
        get => heightField;
        set { heightField = value; MarkShapeChanged(); }
    }

    public int direction
    {
        get => directionField;
        set { directionField = Math.Clamp(value, 0, 2); MarkShapeChanged(); }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var (axisScale, radialScale) = ShapeBuilder.AxisScales(builder.Scale, directionField);
        var r = MathF.Max(MathF.Abs(radiusField) * radialScale, ShapeBuilder.MinExtent);
        var h = MathF.Max(MathF.Abs(heightField) * axisScale, ShapeBuilder.MinExtent);
        builder.Convex(new CylinderShape(h, r), centerField, ShapeBuilder.AxisRotation(directionField));
    }
}
