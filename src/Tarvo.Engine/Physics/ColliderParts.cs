using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>A Jitter shape that knows the collider it was built for.</summary>
internal interface IColliderPart
{
    Collider Owner { get; }
}

/// <summary>A convex shape placed in its body's frame (offset from the centre of mass, rotated).</summary>
internal sealed class ConvexPart : TransformedShape, IColliderPart
{
    public ConvexPart(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshPart : TriangleShape, IColliderPart
{
    // Barycentric slack so a ray along a shared edge or through a shared vertex still hits.
    private const float EdgeSlack = 1e-5f;

    public MeshPart(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    /// <summary>
    /// Front faces only, like Jitter's own test, but inclusive at the edges: Jitter's test misses a ray
    /// that runs exactly along a grid line of a terrain, which a wheel ray at a round coordinate does.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = vertices[tri.IndexA];
        var e1 = vertices[tri.IndexB] - a;
        var e2 = vertices[tri.IndexC] - a;
        var n = tri.Normal;
        var facing = JVector.Dot(direction, n);
        if (facing >= 0f) return false;
        var p = JVector.Cross(direction, e2);
        var det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = origin - a;
        var u = JVector.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        var q = JVector.Cross(s, e1);
        var v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        var t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        normal = n;
        return true;
    }
}
