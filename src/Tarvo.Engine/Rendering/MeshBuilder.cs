/*
 * Turns simple descriptions into new meshes without keeping state between calls. TerrainGrid,
 * RoadRibbon and Combine fill arrays of exact size and pass them to Mesh.SetData, which checks
 * their lengths and the triangle indices. Extrude writes through a MeshWriter instead: Triangulate
 * cuts its caps into triangles, and SignedArea tells which way the outline runs, for both the ear
 * test and the outward side normals. Triangle winding follows Mesh's rule that cross(b - a, c - a)
 * points out of the surface.
 */
using System.Numerics;

namespace Tarvo.Engine;

/// <summary>A mesh placed by a transform, optionally tinted by a vertex colour: a part of a combined mesh.</summary>
public readonly record struct MeshPiece(Mesh Mesh, Matrix4x4 Transform, Color? Color = null);

/// <summary>Generated meshes: terrain, roads, extruded outlines, and parts combined into one.</summary>
public static class MeshBuilder
{
    /// <summary>
    /// A height field centred on the origin: sizeX by sizeZ metres in cellsX by cellsZ cells.
    /// height(x, z) is sampled at every grid point in local metres; normals follow the slopes.
    /// </summary>
    public static Mesh TerrainGrid(float sizeX, float sizeZ, int cellsX, int cellsZ, Func<float, float, float> height)
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "a terrain needs at least one cell each way");
        if (sizeX <= 0 || sizeZ <= 0) throw new ArgumentOutOfRangeException(nameof(sizeX), "a terrain needs a positive size");
        var nx = cellsX + 1;
        var nz = cellsZ + 1;
        var dx = sizeX / cellsX;
        var dz = sizeZ / cellsZ;
        var x0 = -sizeX * 0.5f;
        var z0 = -sizeZ * 0.5f;
        var heights = new float[nx * nz];
        var vertices = new Vector3[nx * nz];
        var uv = new Vector2[nx * nz];
        for (var j = 0; j < nz; j++)
            for (var i = 0; i < nx; i++)
            {
                var x = x0 + i * dx;
                var z = z0 + j * dz;
                var k = j * nx + i;
                // The heights are kept so the normals below can read neighbours without calling
                // height again; it runs once per grid point, row by row along x.
                heights[k] = height(x, z);
                vertices[k] = new Vector3(x, heights[k], z);
                uv[k] = new Vector2((float)i / cellsX, (float)j / cellsZ);
            }

        var normals = new Vector3[nx * nz];
        for (var j = 0; j < nz; j++)
            for (var i = 0; i < nx; i++)
            {
                // Neighbours are clamped to the grid, so an inner point measures its slope over
                // two cells and an edge point over one. At least one cell each way means ir - il
                // and ju - jd are never zero.
                var il = Math.Max(0, i - 1); var ir = Math.Min(nx - 1, i + 1);
                var jd = Math.Max(0, j - 1); var ju = Math.Min(nz - 1, j + 1);
                var slopeX = (heights[j * nx + ir] - heights[j * nx + il]) / ((ir - il) * dx);
                var slopeZ = (heights[ju * nx + i] - heights[jd * nx + i]) / ((ju - jd) * dz);
                // This is perpendicular to both slopes: a rise of 1 per metre along x and none
                // along z gives about (-0.71, 0.71, 0).
                normals[j * nx + i] = Vector3.Normalize(new Vector3(-slopeX, 1f, -slopeZ));
            }

        var tris = new int[cellsX * cellsZ * 6];
        var t = 0;
        for (var j = 0; j < cellsZ; j++)
            for (var i = 0; i < cellsX; i++)
            {
                var a = j * nx + i;       // (i, j)
                var b = a + nx;           // (i, j+1)
                var c = a + 1;            // (i+1, j)
                var d = b + 1;            // (i+1, j+1)
                // Going first along +Z and then +X makes both triangles face up; swapping two
                // indices would turn them to face down.
                tris[t++] = a; tris[t++] = b; tris[t++] = c;
                tris[t++] = c; tris[t++] = b; tris[t++] = d;
            }

        var mesh = new Mesh { name = "Terrain" };
        mesh.SetData(vertices, normals, uv, tris);
        return mesh;
    }

    /// <summary>
    /// A flat strip of the given width along a centre line, facing up; u runs across (0..1),
    /// v along in units of the width so a texture tiles square. A closed line joins its ends.
    /// </summary>
    public static Mesh RoadRibbon(IReadOnlyList<Vector3> centreLine, float width, bool closed)
    {
        if (centreLine.Count < 2) throw new ArgumentException("a road needs at least two centre points", nameof(centreLine));
        if (width <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a road needs a positive width");
        var n = centreLine.Count;
        // A closed line repeats its first point as an extra row, so the last stretch can end at
        // its own v instead of running back to v = 0.
        var rows = closed ? n + 1 : n;
        var vertices = new Vector3[rows * 2];
        var normals = new Vector3[rows * 2];
        var uv = new Vector2[rows * 2];
        var along = 0f;
        for (var r = 0; r < rows; r++)
        {
            var i = r % n;
            var p = centreLine[i];
            Vector3 prev, next;
            if (closed)
            {
                prev = centreLine[(i - 1 + n) % n];
                next = centreLine[(i + 1) % n];
            }
            else
            {
                // The ends of an open line have one neighbour, so the point itself stands in for
                // the missing one and the tangent follows the single segment.
                prev = centreLine[Math.Max(0, i - 1)];
                next = centreLine[Math.Min(n - 1, i + 1)];
            }
            var tangent = next - prev;
            // Dropping Y keeps the strip level from side to side on a slope. Neighbours above each
            // other or at the same place leave no direction, so +Z is used.
            tangent.Y = 0;
            if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitZ;
            tangent = Vector3.Normalize(tangent);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
            // The length includes height differences, and in a closed line's extra row it adds the
            // stretch from the last point to the first. At width 4, a point 8 along gets v = 2.
            if (r > 0) along += Vector3.Distance(p, centreLine[(r - 1) % n]);
            vertices[r * 2] = p - right * (width * 0.5f);
            vertices[r * 2 + 1] = p + right * (width * 0.5f);
            normals[r * 2] = normals[r * 2 + 1] = Vector3.UnitY;
            uv[r * 2] = new Vector2(0, along / width);
            uv[r * 2 + 1] = new Vector2(1, along / width);
        }
        var tris = new int[(rows - 1) * 6];
        var t = 0;
        for (var r = 0; r < rows - 1; r++)
        {
            int l0 = r * 2, r0 = r * 2 + 1, l1 = r * 2 + 2, r1 = r * 2 + 3;
            tris[t++] = l0; tris[t++] = l1; tris[t++] = r0;
            tris[t++] = r0; tris[t++] = l1; tris[t++] = r1;
        }
        var mesh = new Mesh { name = "Road" };
        mesh.SetData(vertices, normals, uv, tris);
        return mesh;
    }

    /// <summary>
    /// A prism: the outline (a simple polygon in XY, either winding) extruded along Z,
    /// from -depth/2 to +depth/2, with flat caps and flat sides.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth)
    {
        if (outline.Count < 3) throw new ArgumentException("an outline needs at least three points", nameof(outline));
        if (depth <= 0) throw new ArgumentOutOfRangeException(nameof(depth), "an extrusion needs a positive depth");
        // The triples index the outline, so each cap must write its vertices in outline order for
        // first + caps[i] to hit the right one.
        var caps = Triangulate(outline);
        var w = new MeshWriter();
        var hz = depth * 0.5f;
        Vector2 lo = outline[0], hi = outline[0];
        foreach (var p in outline) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        // The floor avoids dividing by zero when the outline has no width or height.
        var span = Vector2.Max(hi - lo, new Vector2(1e-6f));
        foreach (var z in (ReadOnlySpan<float>)[-hz, hz])
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            var first = w.Count;
            foreach (var p in outline) w.Vertex(new Vector3(p, z), n, (p - lo) / span);
            // Both caps use the same triples, and n says which way each one faces.
            for (var i = 0; i < caps.Count; i += 3) w.Triangle(first + caps[i], first + caps[i + 1], first + caps[i + 2], n);
        }
        var ccw = SignedArea(outline) > 0;
        var perimeter = 0f;
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var e = b - a;
            var len = e.Length();
            // Repeated points, such as a closing point equal to the first, give an edge with no
            // direction, so it gets no side.
            if (len < 1e-7f) continue;
            // The outside lies to the right of each edge in a counter-clockwise outline and to the
            // left in a clockwise one: the bottom edge (1, 0) of a counter-clockwise square gives
            // (0, -1).
            var outward = ccw ? new Vector3(e.Y, -e.X, 0) / len : new Vector3(-e.Y, e.X, 0) / len;
            // Dividing by depth gives u the same scale as v, which spans the depth once: an edge
            // of length 3 at depth 2 covers 1.5 in u.
            var u0 = perimeter / depth;
            perimeter += len;
            var u1 = perimeter / depth;
            var v0 = w.Vertex(new Vector3(a, -hz), outward, new Vector2(u0, 0));
            var v1 = w.Vertex(new Vector3(b, -hz), outward, new Vector2(u1, 0));
            var v2 = w.Vertex(new Vector3(b, hz), outward, new Vector2(u1, 1));
            var v3 = w.Vertex(new Vector3(a, hz), outward, new Vector2(u0, 1));
            w.Quad(v0, v1, v2, v3, outward);
        }
        return w.ToMesh("Extrusion");
    }

    /// <summary>Twice the signed area: positive for counter-clockwise (x right, y up).</summary>
    internal static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        var a = 0f;
        for (var i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            // Each edge adds the cross product of its ends. A counter-clockwise unit square sums
            // to 2, a clockwise one to -2.
            a += p.X * q.Y - q.X * p.Y;
        }
        return a;
    }

    /// <summary>Ear clipping of a simple polygon; returns index triples into the outline.</summary>
    internal static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<int>();
        // Holds the corners not yet cut off, in outline order. Each pass removes one ear, a corner
        // whose triangle holds no other remaining corner, so a polygon of n corners yields n - 2
        // triangles when all goes well.
        var idx = new List<int>(poly.Count);
        for (var i = 0; i < poly.Count; i++) idx.Add(i);
        var ccw = SignedArea(poly) > 0;
        var guard = poly.Count * poly.Count + 8;
        while (idx.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var k = 0; k < idx.Count; k++)
            {
                var ia = idx[(k - 1 + idx.Count) % idx.Count];
                var ib = idx[k];
                var ic = idx[(k + 1) % idx.Count];
                Vector2 a = poly[ia], b = poly[ib], c = poly[ic];
                var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                // The cross product is positive for a corner that turns left, so its wanted sign
                // depends on the winding. In a counter-clockwise outline (0,0), (1,0), (1,1) gives
                // 1 and may be an ear.
                if (ccw ? cross <= 1e-12f : cross >= -1e-12f) continue; // reflex or flat corner
                var inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple: give up on the rest rather than loop
        }
        // The last three corners form the final triangle. After giving up with more than three
        // left, only the ears found so far are returned.
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        var d1 = Side(a, b, p); var d2 = Side(b, c, p); var d3 = Side(c, a, p);
        // The point is outside only when it lies left of one side and right of another, so either
        // winding works. Zero counts as neither, which makes points on an edge count as inside.
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// One mesh from many parts (a vehicle from its body, wheels and lights). Parts keep their
    /// own vertex colours; a part colour multiplies them. Mirrored parts keep facing outwards.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<MeshPiece> parts, string name = "Combined")
    {
        // The first pass measures the arrays and finds out whether any part has colours; if none
        // does, the mesh gets no colour array.
        var total = 0; var indexTotal = 0; var anyColor = false;
        foreach (var p in parts)
        {
            total += p.Mesh.vertexCount;
            indexTotal += p.Mesh.triangles.Length;
            anyColor |= p.Color is not null || p.Mesh.colors is not null;
        }
        var vertices = new Vector3[total];
        var normals = new Vector3[total];
        var uv = new Vector2[total];
        var colors = anyColor ? new Color[total] : null;
        var tris = new int[indexTotal];
        int v = 0, t = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            // The inverse transpose keeps normals perpendicular under uneven scale: with X scaled
            // by 2, a normal's X is halved. A transform that flattens the part has no inverse, so
            // the transform itself is used.
            var normalMatrix = Matrix4x4.Invert(p.Transform, out var inv) ? Matrix4x4.Transpose(inv) : p.Transform;
            var mirrored = p.Transform.GetDeterminant() < 0;
            var src = m.vertices;
            var srcN = m.normals;
            var srcUv = m.uv;
            var srcC = m.colors;
            for (var i = 0; i < src.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(src[i], p.Transform);
                // Parts may lack normals, texture coordinates or colours; their vertices then get
                // up, zero and white.
                var n = i < srcN.Length ? Vector3.TransformNormal(srcN[i], normalMatrix) : Vector3.UnitY;
                normals[v + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[v + i] = i < srcUv.Length ? srcUv[i] : Vector2.Zero;
                if (colors is not null)
                {
                    var c = srcC is not null && i < srcC.Length ? srcC[i] : Color.white;
                    colors[v + i] = p.Color is { } tint ? c * tint : c;
                }
            }
            var st = m.triangles;
            for (var i = 0; i < st.Length; i += 3)
            {
                // Indices move up by the vertices already written. Mirroring reverses the winding,
                // so swapping the last two indices turns the face outwards again.
                tris[t++] = st[i] + v;
                tris[t++] = (mirrored ? st[i + 2] : st[i + 1]) + v;
                tris[t++] = (mirrored ? st[i + 1] : st[i + 2]) + v;
            }
            v += src.Length;
        }
        var mesh = new Mesh { name = name };
        mesh.SetData(vertices, normals, uv, tris, colors);
        return mesh;
    }
}
