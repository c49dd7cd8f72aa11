using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>
/// A triangle mesh from vertex and index arrays in the object's local space: terrain, roads, ramps.
/// A triangle's front face is the side (b − a) × (c − a) points to, the same winding the renderer culls
/// by; contacts and rays only come from the front. With <see cref="convex"/> set, the hull of the
/// vertices is used instead (for a mesh on a moving body).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] verticesField = Array.Empty<Vector3>();
    private int[] trianglesField = Array.Empty<int>();
    private bool convexField;
    private Mesh? meshField;

    /// <summary>The mesh's vertices; the arrays are kept, not copied: call SetMesh again after changing them.</summary>
    public Vector3[] vertices => verticesField;

    /// <summary>Three indices per triangle.</summary>
    public int[] triangles => trianglesField;

    public int triangleCount => trianglesField.Length / 3;

    public bool convex
    {
        get => convexField;
        set { convexField = value; MarkShapeChanged(); }
    }

    /// <summary>Takes a drawing mesh's vertices and triangles (read once: set it again after editing the mesh).</summary>
    public Mesh? sharedMesh
    {
        get => meshField;
        set
        {
            meshField = value;
            if (value is null) SetMesh(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetMesh(value.vertices, value.triangles);
        }
    }

    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Length % 3 != 0) throw new ArgumentException("index count must be a multiple of 3", nameof(meshTriangles));
        foreach (var i in meshTriangles)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentException($"index {i} is outside the {meshVertices.Length} vertices", nameof(meshTriangles));
        verticesField = meshVertices;
        trianglesField = meshTriangles;
        MarkShapeChanged();
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        if (verticesField.Length == 0 || trianglesField.Length == 0) return;
        if (!convexField)
        {
            builder.Mesh(verticesField, trianglesField);
            return;
        }
        var points = new JVector[verticesField.Length];
        for (var i = 0; i < points.Length; i++) points[i] = (verticesField[i] * builder.Scale).ToJitter();
        PointCloudShape hull;
        try { hull = new PointCloudShape(points); }
        catch (Exception e)
        {
            // A flat hull has no volume and so no shape.
            Debug.LogWarning($"MeshCollider '{name}': no convex hull ({e.Message})");
            return;
        }
        builder.Convex(hull, Vector3.Zero, Quaternion.Identity, prescaled: true);
    }
}
