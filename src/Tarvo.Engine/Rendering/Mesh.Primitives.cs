/*
 * Builds unit-sized primitives by writing vertices into a MeshWriter and joining them by the
 * indices it returns or by index arithmetic, then turns the writer into a named mesh. Sphere and
 * Capsule write rows of equal length for LatLongTriangles to join, so the order of their vertices
 * matters; Cylinder and Cone write their own sides and close them with Cap. Plane goes through
 * MeshBuilder's terrain grid instead. Round shapes raise segments below 3 to 3.
 */
using System.Numerics;

namespace Tarvo.Engine;

/// <summary>Built-in shapes. Each call makes a new mesh; share one between renderers when you can.</summary>
public sealed partial class Mesh
{
    /// <summary>A 1x1x1 box centred on the origin, flat-shaded faces.</summary>
    public static Mesh Cube()
    {
        var w = new MeshWriter();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // The first face axis must not be parallel to n, or the cross product would be zero:
            // the top and bottom take X, the other four Y. Each face writes its own four corners,
            // 24 in all, so edges stay sharp.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var a = w.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            var b = w.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            var d = w.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            var e = w.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            w.Quad(a, b, d, e, n);
        }
        return w.ToMesh("Cube");
    }

    /// <summary>A sphere of diameter 1: <paramref name="segments"/> around, half as many from pole to pole.</summary>
    public static Mesh Sphere(int segments = 24)
    {
        segments = Math.Max(3, segments);
        var rings = Math.Max(2, segments / 2);
        var w = new MeshWriter();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // The last column repeats the first one's position with u = 1 instead of 0, so the
            // texture does not run backwards across the seam. With 24 segments this gives 13 rows
            // of 25 vertices.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                w.Vertex(n * 0.5f, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        LatLongTriangles(w, 0, rings, segments);
        return w.ToMesh("Sphere");
    }

    /// <summary>A capsule of diameter 1 and height 2 along Y.</summary>
    public static Mesh Capsule(int segments = 24)
    {
        segments = Math.Max(3, segments);
        var half = Math.Max(1, segments / 4);
        var w = new MeshWriter();
        var rows = 0;
        for (var hemi = 0; hemi < 2; hemi++)
        {
            for (var r = 0; r <= half; r++)
            {
                // Hemisphere 0 runs phi from the top pole to the equator, hemisphere 1 from the
                // equator to the bottom pole. The equator is written twice, at y = 0.5 and y =
                // -0.5, with the same normals; joining those two rows makes the straight wall.
                var phi = MathF.PI * 0.5f * (hemi + (float)r / half);
                var offset = hemi == 0 ? 0.5f : -0.5f;
                for (var s = 0; s <= segments; s++)
                {
                    var theta = 2f * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * 0.5f + new Vector3(0, offset, 0);
                    w.Vertex(p, n, new Vector2((float)s / segments, (1f - p.Y) / 2f));
                }
                rows++;
            }
        }
        // LatLongTriangles takes the index of the last row, not the number of rows: 24 segments
        // give 14 rows, so 13 is passed.
        LatLongTriangles(w, 0, rows - 1, segments);
        return w.ToMesh("Capsule");
    }

    /// <summary>Joins consecutive rings of (segments + 1) vertices; faces point away from the Y axis or poles.</summary>
    private static void LatLongTriangles(MeshWriter w, int firstRow, int lastRow, int segments)
    {
        var stride = segments + 1;
        for (var r = firstRow; r < lastRow; r++)
            for (var s = 0; s < segments; s++)
            {
                // Rows must lie one after another from vertex 0. With 24 segments the stride is
                // 25, so row 1, column 2 has corners a = 27, b = 28, c = 53 and d = 52.
                var a = r * stride + s;
                var b = a + 1;
                var c = a + stride + 1;
                var d = a + stride;
                // The four normals add up to a direction out through the middle of the cell, which
                // also works at a pole, where two corners share one position.
                var facing = w.Normals[a] + w.Normals[b] + w.Normals[c] + w.Normals[d];
                w.Triangle(a, b, c, facing);
                w.Triangle(a, c, d, facing);
            }
    }

    /// <summary>A cylinder of diameter 1 and height 2 along Y, capped.</summary>
    public static Mesh Cylinder(int segments = 24)
    {
        segments = Math.Max(3, segments);
        var w = new MeshWriter();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            w.Vertex(n * 0.5f + new Vector3(0, 1, 0), n, new Vector2((float)s / segments, 1));
            w.Vertex(n * 0.5f - new Vector3(0, 1, 0), n, new Vector2((float)s / segments, 0));
        }
        for (var s = 0; s < segments; s++)
        {
            // Each step wrote a top vertex and then a bottom one, so i and i + 1 are this column
            // and i + 2 and i + 3 the next, listed around the quad's edge.
            var i = s * 2;
            w.Quad(i, i + 2, i + 3, i + 1, w.Normals[i] + w.Normals[i + 2]);
        }
        Cap(w, 1f, segments, 0.5f);
        Cap(w, -1f, segments, 0.5f);
        return w.ToMesh("Cylinder");
    }

    /// <summary>A cone of base diameter 1 and height 1 along Y, base at -0.5, apex at +0.5.</summary>
    public static Mesh Cone(int segments = 24)
    {
        segments = Math.Max(3, segments);
        var w = new MeshWriter();
        const float radius = 0.5f, height = 1f;
        for (var s = 0; s < segments; s++)
        {
            var t0 = 2f * MathF.PI * s / segments;
            var t1 = 2f * MathF.PI * (s + 1) / segments;
            var tm = (t0 + t1) * 0.5f;
            // The side falls from the apex by height over a run of radius, so (height, radius) in
            // the radial and Y directions is perpendicular to it.
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(t0) * height, radius, MathF.Sin(t0) * height));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(t1) * height, radius, MathF.Sin(t1) * height));
            var nm = Vector3.Normalize(new Vector3(MathF.Cos(tm) * height, radius, MathF.Sin(tm) * height));
            var a = w.Vertex(new Vector3(MathF.Cos(t0) * radius, -0.5f, MathF.Sin(t0) * radius), n0, new Vector2((float)s / segments, 0));
            var b = w.Vertex(new Vector3(MathF.Cos(t1) * radius, -0.5f, MathF.Sin(t1) * radius), n1, new Vector2((float)(s + 1) / segments, 0));
            // Each side has its own apex vertex with the normal of its middle angle, since the tip
            // has no single normal that suits all sides.
            var apex = w.Vertex(new Vector3(0, 0.5f, 0), nm, new Vector2((s + 0.5f) / segments, 1));
            w.Triangle(a, b, apex, nm);
        }
        Cap(w, -0.5f, segments, radius);
        return w.ToMesh("Cone");
    }

    /// <summary>A flat disc at height y facing away from the origin.</summary>
    private static void Cap(MeshWriter w, float y, int segments, float radius)
    {
        var n = new Vector3(0, MathF.Sign(y), 0);
        var centre = w.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        // Taken after the centre is added, so it is the index of the first rim vertex. The rim has
        // its own vertices with the cap's normal, which keeps the edge to the side sharp.
        var first = w.Count;
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var c = MathF.Cos(theta); var sn = MathF.Sin(theta);
            w.Vertex(new Vector3(c * radius, y, sn * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (var s = 0; s < segments; s++) w.Triangle(centre, first + s, first + s + 1, n);
    }

    /// <summary>A flat 10x10 square in XZ facing up, 10 cells a side.</summary>
    public static Mesh Plane(float size = 10f, int cells = 10)
    {
        // TerrainGrid throws when size is not positive or cells is below 1.
        var m = MeshBuilder.TerrainGrid(size, size, cells, cells, static (_, _) => 0f);
        m.name = "Plane";
        return m;
    }
}
