using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>A capsule along local X, Y or Z; <see cref="AxialCollider.height"/> is end to end, caps included.</summary>
public sealed class CapsuleCollider : AxialCollider
{
    internal override void BuildShapes(ShapeBuilder builder)
    {
        var (r, h) = Scaled(builder);
        builder.Convex(new CapsuleShape(r, MathF.Max(0f, h - 2f * r)), center, ShapeBuilder.AxisRotation(direction));
    }
}
