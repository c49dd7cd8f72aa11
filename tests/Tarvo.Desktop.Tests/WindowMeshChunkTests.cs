/*
 * Checks that MeshCache.Split cuts a triangle list into chunks with their own vertex lists and
 * small indices, losing no triangle and respecting the vertex limit; it needs no window.
 */
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

public class WindowMeshChunkTests
{
    /// <summary>
    /// If neighbouring cells share corners, a grid has (cells + 1)² vertices: 301² = 90,601 needs
    /// two 16-bit ranges of 65,536, and 401² = 160,801 needs three.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 1)]
    [InlineData(300, 300, 2)]
    [InlineData(400, 400, 3)]
    public void Mesh_splits_into_16_bit_chunks_that_keep_every_triangle(int cellsX, int cellsZ, int minChunks)
    {
        var mesh = MeshBuilder.TerrainGrid(100, 100, cellsX, cellsZ, (x, z) => x * 0.1f + z);
        var chunks = MeshCache.Split(mesh.triangles, mesh.vertexCount).ToList();

        Assert.True(chunks.Count >= minChunks);
        Assert.Equal(mesh.triangles.Length, chunks.Sum(c => c.indices.Length));
        // Runs on across the chunks and is not reset for each one.
        var t = 0;
        foreach (var (vertices, indices) in chunks)
        {
            Assert.InRange(vertices.Length, 1, MeshCache.MaxChunkVertices);
            // A source vertex may appear only once within a chunk.
            Assert.Equal(vertices.Length, vertices.Distinct().Count());
            // Chunks keep the source order, so each re-indexed triangle is the next source triangle.
            foreach (var i in indices) Assert.Equal(mesh.triangles[t++], vertices[i]);
        }
    }

    [Fact]
    public void A_small_limit_still_keeps_whole_triangles()
    {
        var mesh = Mesh.Sphere(24);
        var chunks = MeshCache.Split(mesh.triangles, mesh.vertexCount, maxVertices: 50).ToList();

        Assert.True(chunks.Count > 5);
        Assert.All(chunks, c => Assert.True(c.vertices.Length <= 50 && c.indices.Length % 3 == 0));
        Assert.Equal(mesh.triangles.Length, chunks.Sum(c => c.indices.Length));
    }

    [Fact]
    public void Empty_mesh_has_no_chunks() => Assert.Empty(MeshCache.Split([], 0));
}
