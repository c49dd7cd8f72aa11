using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// Triangles for drawing. Front faces wind so that cross(b - a, c - a) points out of the surface.
/// Any change bumps <see cref="version"/> so the backend uploads it again; after editing an
/// array in place, call <see cref="MarkChanged"/>.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] verticesField = Array.Empty<Vector3>();
    private Vector3[] normalsField = Array.Empty<Vector3>();
    private Vector2[] uvField = Array.Empty<Vector2>();
    private Color[]? colorsField;
    private int[] trianglesField = Array.Empty<int>();

    public string name = "Mesh";

    public int version { get; private set; }

    public Bounds bounds { get; set; }

    public int vertexCount => verticesField.Length;

    /// <summary>Setting new vertices recomputes the bounds.</summary>
    public Vector3[] vertices
    {
        get => verticesField;
        set
        {
            verticesField = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            version++;
        }
    }

    /// <summary>One per vertex, or empty (the backend then points them up).</summary>
    public Vector3[] normals
    {
        get => normalsField;
        set { normalsField = value ?? Array.Empty<Vector3>(); version++; }
    }

    public Vector2[] uv
    {
        get => uvField;
        set { uvField = value ?? Array.Empty<Vector2>(); version++; }
    }

    /// <summary>Optional vertex colours, multiplied with the material colour.</summary>
    public Color[]? colors
    {
        get => colorsField;
        set { colorsField = value; version++; }
    }

    /// <summary>Vertex indices, three per triangle, all within the vertex array.</summary>
    public int[] triangles
    {
        get => trianglesField;
        set
        {
            var t = value ?? Array.Empty<int>();
            if (t.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': triangle index count {t.Length} is not a multiple of 3");
            var n = verticesField.Length;
            for (var i = 0; i < t.Length; i++)
                if ((uint)t[i] >= (uint)n)
                    throw new ArgumentException($"mesh '{name}': triangle index {t[i]} at {i} is outside the {n} vertices");
            trianglesField = t;
            version++;
        }
    }

    public int triangleCount => trianglesField.Length / 3;

    public void MarkChanged() => version++;

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' faces.</summary>
    public void RecalculateNormals()
    {
        var v = verticesField;
        var n = new Vector3[v.Length];
        var t = trianglesField;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = t[i]; var b = t[i + 1]; var c = t[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            var len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normalsField = n;
        version++;
    }

    public void RecalculateBounds()
    {
        var v = verticesField;
        if (v.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 lo = v[0], hi = v[0];
        for (var i = 1; i < v.Length; i++)
        {
            lo = Vector3.Min(lo, v[i]);
            hi = Vector3.Max(hi, v[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    /// <summary>Sets every array at once, checking them against each other.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, Color[]? colors = null)
    {
        if (normals.Length != 0 && normals.Length != vertices.Length) throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices");
        if (uv.Length != 0 && uv.Length != vertices.Length) throw new ArgumentException($"mesh '{name}': {uv.Length} uvs for {vertices.Length} vertices");
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException($"mesh '{name}': {colors.Length} colours for {vertices.Length} vertices");
        this.vertices = vertices;
        normalsField = normals;
        uvField = uv;
        colorsField = colors;
        this.triangles = triangles;
    }
}
