using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// Cuts a terrain grid (as <see cref="MeshBuilder.TerrainGrid"/> lays it out) into square tiles
/// for drawing, each with coarser versions that skip vertices. A tile is culled on its own, and
/// far tiles draw with fewer triangles. Where two tiles of different coarseness meet, the skirt
/// each hangs from its inner edges hides the crack. The grid itself stays whole for colliders.
/// </summary>
public static class TerrainTiles
{
    /// <summary>Cells along a tile's side.</summary>
    public const int TileCells = 16;

    /// <summary>Vertex strides of the coarser versions, and the distance in cells from which each draws.</summary>
    public static readonly (int step, float fromCells)[] Levels = [(2, 10f), (4, 24f)];

    /// <summary>One tile: its grid range and its meshes, finest first.</summary>
    public sealed record Tile(int I0, int J0, int I1, int J1, Mesh[] Meshes, float[] FromDistance);

    /// <summary>
    /// The tiles of a grid of <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells of
    /// <paramref name="cell"/> metres whose vertices and normals are <paramref name="grid"/>'s.
    /// </summary>
    public static List<Tile> Cut(Mesh grid, int cellsX, int cellsZ, float cell, int tileCells = TileCells)
    {
        if (tileCells < 1) throw new ArgumentOutOfRangeException(nameof(tileCells), tileCells, "a tile needs at least one cell");
        var nx = cellsX + 1;
        if (grid.vertexCount != nx * (cellsZ + 1)) throw new ArgumentException("the mesh is not a grid of that size", nameof(grid));
        var tiles = new List<Tile>();
        for (var j0 = 0; j0 < cellsZ; j0 += tileCells)
            for (var i0 = 0; i0 < cellsX; i0 += tileCells)
            {
                var i1 = Math.Min(cellsX, i0 + tileCells);
                var j1 = Math.Min(cellsZ, j0 + tileCells);
                var meshes = new List<Mesh> { Build(grid, nx, cellsX, cellsZ, i0, j0, i1, j1, 1) };
                var from = new List<float> { 0f };
                foreach (var (step, fromCells) in Levels)
                {
                    if (step > Math.Max(i1 - i0, j1 - j0)) break;
                    meshes.Add(Build(grid, nx, cellsX, cellsZ, i0, j0, i1, j1, step));
                    from.Add(fromCells * cell);
                }
                tiles.Add(new Tile(i0, j0, i1, j1, meshes.ToArray(), from.ToArray()));
            }
        return tiles;
    }

    /// <summary>Grid lines from first to last every step, the last always included.</summary>
    private static List<int> Lines(int first, int last, int step)
    {
        var list = new List<int>();
        for (var k = first; k < last; k += step) list.Add(k);
        list.Add(last);
        return list;
    }

    private static Mesh Build(Mesh grid, int nx, int cellsX, int cellsZ, int i0, int j0, int i1, int j1, int step)
    {
        var src = grid.vertices;
        var srcN = grid.normals;
        var srcUv = grid.uv;
        var xs = Lines(i0, i1, step);
        var zs = Lines(j0, j1, step);
        var w = xs.Count;
        var verts = new List<Vector3>(w * zs.Count);
        var normals = new List<Vector3>(w * zs.Count);
        var uv = new List<Vector2>(w * zs.Count);
        var tris = new List<int>((w - 1) * (zs.Count - 1) * 6);
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        foreach (var j in zs)
            foreach (var i in xs)
            {
                var k = j * nx + i;
                verts.Add(src[k]);
                normals.Add(k < srcN.Length ? srcN[k] : Vector3.UnitY);
                uv.Add(k < srcUv.Length ? srcUv[k] : Vector2.Zero);
                low = MathF.Min(low, src[k].Y);
                high = MathF.Max(high, src[k].Y);
            }
        for (var r = 0; r + 1 < zs.Count; r++)
            for (var c = 0; c + 1 < w; c++)
            {
                var a = r * w + c;
                var b = a + w;
                var d = b + 1;
                var e = a + 1;
                tris.Add(a); tris.Add(b); tris.Add(e);
                tris.Add(e); tris.Add(b); tris.Add(d);
            }
        // Deep enough to reach past any neighbour's edge: the tile's whole rise and a margin.
        var depth = high - low + 0.5f;
        var centre = (src[j0 * nx + i0] + src[j1 * nx + i1]) * 0.5f;
        if (j0 > 0) Skirt(verts, normals, uv, tris, Enumerable.Range(0, w).Select(c => c).ToList(), depth, centre);
        if (j1 < cellsZ) Skirt(verts, normals, uv, tris, Enumerable.Range(0, w).Select(c => (zs.Count - 1) * w + c).ToList(), depth, centre);
        if (i0 > 0) Skirt(verts, normals, uv, tris, Enumerable.Range(0, zs.Count).Select(r => r * w).ToList(), depth, centre);
        if (i1 < cellsX) Skirt(verts, normals, uv, tris, Enumerable.Range(0, zs.Count).Select(r => r * w + w - 1).ToList(), depth, centre);

        var mesh = new Mesh { name = $"TerrainTile_{i0}_{j0}_{step}" };
        mesh.SetData(verts.ToArray(), normals.ToArray(), uv.ToArray(), tris.ToArray());
        return mesh;
    }

    /// <summary>A strip hanging straight down from an edge, facing away from the tile.</summary>
    private static void Skirt(List<Vector3> verts, List<Vector3> normals, List<Vector2> uv, List<int> tris, List<int> edge, float depth, Vector3 centre)
    {
        var first = verts.Count;
        foreach (var k in edge)
        {
            verts.Add(verts[k] - new Vector3(0f, depth, 0f));
            normals.Add(normals[k]);
            uv.Add(uv[k]);
        }
        for (var s = 0; s + 1 < edge.Count; s++)
        {
            int p0 = edge[s], p1 = edge[s + 1], q0 = first + s, q1 = first + s + 1;
            var mid = (verts[p0] + verts[p1]) * 0.5f;
            var outward = new Vector3(mid.X - centre.X, 0f, mid.Z - centre.Z);
            var face = Vector3.Cross(verts[p1] - verts[p0], verts[q0] - verts[p0]);
            if (Vector3.Dot(face, outward) >= 0f)
            {
                tris.Add(p0); tris.Add(p1); tris.Add(q0);
                tris.Add(p1); tris.Add(q1); tris.Add(q0);
            }
            else
            {
                tris.Add(p0); tris.Add(q0); tris.Add(p1);
                tris.Add(p1); tris.Add(q0); tris.Add(q1);
            }
        }
    }
}
