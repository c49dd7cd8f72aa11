using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

/// <summary>A terrain grid cut into tiles with coarser versions: what each tile covers and draws.</summary>
public sealed class TerrainTilesTests : IDisposable
{
    // 40 x 36 cells of 2 m: tiles of 16 leave a narrower last column and row.
    private const int CellsX = 40, CellsZ = 36;
    private const float Cell = 2f;

    private static float Height(float x, float z) => 3f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f);

    private static readonly Mesh Grid = MeshBuilder.TerrainGrid(CellsX * Cell, CellsZ * Cell, CellsX, CellsZ, Height);

    public void Dispose() => QualitySettings.Reset();

    /// <summary>Triangles of a tile mesh that face up: its surface, without the skirts.</summary>
    private static int SurfaceTriangles(Mesh m)
    {
        var count = 0;
        var v = m.vertices;
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
            if (Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 1e-4f) count++;
        return count;
    }

    [Fact]
    public void The_finest_tiles_cover_the_grid_exactly_once_on_its_own_vertices()
    {
        var tiles = TerrainTiles.Cut(Grid, CellsX, CellsZ, Cell);

        Assert.Equal(3 * 3, tiles.Count);
        Assert.Equal(Grid.triangleCount, tiles.Sum(t => SurfaceTriangles(t.Meshes[0])));
        var cells = new int[CellsX, CellsZ];
        foreach (var t in tiles)
            for (var i = t.I0; i < t.I1; i++)
                for (var j = t.J0; j < t.J1; j++) cells[i, j]++;
        Assert.All(cells.Cast<int>(), c => Assert.Equal(1, c));
        // The surface is the grid's own: each top vertex is one of the grid's, height and all.
        var onGrid = Grid.vertices.ToHashSet();
        foreach (var t in tiles)
        {
            var m = t.Meshes[0];
            var top = m.vertices.Where(p => MathF.Abs(p.Y - Height(p.X, p.Z)) < 1e-4f).ToList();
            Assert.Equal((t.I1 - t.I0 + 1) * (t.J1 - t.J0 + 1), top.Count);
            Assert.All(top, p => Assert.Contains(p, onGrid));
        }
    }

    [Fact]
    public void Coarser_versions_draw_fewer_triangles_from_farther_away()
    {
        var tile = TerrainTiles.Cut(Grid, CellsX, CellsZ, Cell)[4]; // an inner tile, skirts on all four sides

        Assert.Equal(3, tile.Meshes.Length);
        var surface = tile.Meshes.Select(SurfaceTriangles).ToArray();
        Assert.Equal([16 * 16 * 2, 8 * 8 * 2, 4 * 4 * 2], surface);
        Assert.True(tile.Meshes[0].triangleCount > tile.Meshes[1].triangleCount && tile.Meshes[1].triangleCount > tile.Meshes[2].triangleCount);
        Assert.Equal(tile.FromDistance.OrderBy(d => d), tile.FromDistance);
        // Skirts hang below the lowest point of the tile's edges, deep enough to hide a crack.
        var m = tile.Meshes[2];
        var lowestTop = m.vertices.Where(p => MathF.Abs(p.Y - Height(p.X, p.Z)) < 1e-4f).Min(p => p.Y);
        Assert.True(m.vertices.Min(p => p.Y) < lowestTop - 0.4f);
    }

    [Fact]
    public void A_renderer_picks_its_mesh_by_distance_scaled_by_the_quality_preset()
    {
        var tile = TerrainTiles.Cut(Grid, CellsX, CellsZ, Cell)[4];
        var r = new GameObject("Tile").AddComponent<MeshRenderer>();
        r.mesh = tile.Meshes[0];
        r.lods = [new LodLevel(tile.Meshes[1], 20f), new LodLevel(tile.Meshes[2], 48f)];

        QualitySettings.SetAutomatic(QualityLevel.Medium, 1f);
        Assert.Same(tile.Meshes[0], r.MeshAt(0f));
        Assert.Same(tile.Meshes[0], r.MeshAt(19.9f));
        Assert.Same(tile.Meshes[1], r.MeshAt(20f));
        Assert.Same(tile.Meshes[2], r.MeshAt(500f));
        // The low preset goes coarse sooner, the high one later.
        QualitySettings.SetAutomatic(QualityLevel.Low, 1f);
        Assert.Same(tile.Meshes[1], r.MeshAt(15f));
        QualitySettings.SetAutomatic(QualityLevel.High, 1f);
        Assert.Same(tile.Meshes[0], r.MeshAt(25f));
    }

    [Fact]
    public void A_grid_smaller_than_a_tile_is_one_tile_and_a_wrong_mesh_is_refused()
    {
        var small = MeshBuilder.TerrainGrid(6f, 6f, 3, 3, (_, _) => 0f);
        var tiles = TerrainTiles.Cut(small, 3, 3, 2f);
        var only = Assert.Single(tiles);
        Assert.Equal(2, only.Meshes.Length); // a stride of 4 is wider than the tile
        Assert.Equal(18, only.Meshes[0].triangleCount); // no neighbours, no skirts
        Assert.Throws<ArgumentException>(() => TerrainTiles.Cut(small, 4, 3, 2f));
    }
}
