using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// The settings capsules and cylinders share: a centre, a radius and a height along local
/// X, Y or Z (<see cref="direction"/> 0, 1, 2; Y by default).
/// </summary>
public abstract class AxialCollider : Collider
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

    /// <summary>Radius and height with the transform's scale applied (the radius never below the smallest extent).</summary>
    private protected (float radius, float height) Scaled(ShapeBuilder builder)
    {
        var (axisScale, radialScale) = ShapeBuilder.AxisScales(builder.Scale, directionField);
        return (MathF.Max(MathF.Abs(radiusField) * radialScale, ShapeBuilder.MinExtent), MathF.Abs(heightField) * axisScale);
    }
}
