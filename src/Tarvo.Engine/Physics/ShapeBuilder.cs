using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>
/// Collects the shapes colliders make for one body, each placed in the body's frame (the rigidbody's
/// transform, or a static collider's own), before the body's centre of mass is known.
/// </summary>
internal sealed class ShapeBuilder
{
    /// <summary>Smallest half-size or radius a shape gets, so a zero-sized collider stays valid.</summary>
    public const float MinExtent = 1e-3f;

    internal struct PendingConvex
    {
        public Collider Owner;
        public RigidBodyShape Shape;
        public Vector3 Position;
        public Quaternion Rotation;
    }

    internal struct PendingMesh
    {
        public Collider Owner;
        public Vector3[] Vertices;
        public int[] Indices;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
    }

    internal readonly List<PendingConvex> Convexes = new();
    internal readonly List<PendingMesh> Meshes = new();

    private Collider owner = null!;
    private Vector3 position;
    private Quaternion rotation;

    /// <summary>The collider's absolute world scale.</summary>
    public Vector3 Scale { get; private set; }

    public void Clear()
    {
        Convexes.Clear();
        Meshes.Clear();
        owner = null!;
    }

    /// <summary>Starts a collider whose transform sits at this pose in the body's frame.</summary>
    public void Begin(Collider collider, Vector3 positionInBody, Quaternion rotationInBody, Vector3 scale)
    {
        owner = collider;
        position = positionInBody;
        rotation = rotationInBody;
        Scale = scale;
    }

    /// <summary>A convex shape at a point of the collider's local space (scaled here unless prescaled).</summary>
    public void Convex(RigidBodyShape shape, Vector3 localCenter, Quaternion localRotation, bool prescaled = false)
    {
        var c = prescaled ? localCenter : localCenter * Scale;
        Convexes.Add(new PendingConvex
        {
            Owner = owner,
            Shape = shape,
            Position = position + Vector3.Transform(c, rotation),
            Rotation = Quaternion.Normalize(rotation * localRotation),
        });
    }

    /// <summary>A triangle mesh in the collider's local space.</summary>
    public void Mesh(Vector3[] vertices, int[] indices) =>
        Meshes.Add(new PendingMesh
        {
            Owner = owner, Vertices = vertices, Indices = indices,
            Position = position, Rotation = rotation, Scale = Scale,
        });

    /// <summary>Scale along a shape's axis (0 X, 1 Y, 2 Z) and the largest scale across it.</summary>
    public static (float axis, float radial) AxisScales(Vector3 scale, int direction) => direction switch
    {
        0 => (scale.X, MathF.Max(scale.Y, scale.Z)),
        2 => (scale.Z, MathF.Max(scale.X, scale.Y)),
        _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
    };

    /// <summary>Turns Jitter's Y-axis capsules and cylinders onto the wanted axis.</summary>
    public static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
