using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>A cylinder along local X, Y or Z (Y by default).</summary>
public sealed class CylinderCollider : AxialCollider
{
    internal override void BuildShapes(ShapeBuilder builder)
    {
        var (r, h) = Scaled(builder);
        builder.Convex(new CylinderShape(MathF.Max(h, ShapeBuilder.MinExtent), r), center, ShapeBuilder.AxisRotation(direction));
    }
}
