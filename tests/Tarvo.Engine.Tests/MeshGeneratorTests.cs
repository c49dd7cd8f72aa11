/*
 * Checks generated meshes by their geometry: primitives, terrain grids, road ribbons, extruded
 * outlines and combined pieces, along with Mesh's own index checks and version counter. Most shape
 * tests walk the triangles three indices at a time and take the cross product of two edges as the
 * direction a face looks. AssertFacesAgreeWithNormals compares that with the vertex normals.
 * Several tests also compare it with a known outward or upward direction, because faces and
 * normals that were both flipped would still agree with each other.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class MeshGeneratorTests
{
    /// <summary>
    /// Sizes are full extents, not half ones. xUnit's MemberData needs a public member, so this
    /// cannot be private like the helpers.
    /// </summary>
    public static TheoryData<string, Vector3> Primitives => new()
    {
        { "Cube", new Vector3(1, 1, 1) },
        { "Sphere", new Vector3(1, 1, 1) },
        { "Cylinder", new Vector3(1, 2, 1) },
        { "Capsule", new Vector3(1, 2, 1) },
        { "Cone", new Vector3(1, 1, 1) },
    };

    private static Mesh Make(string name) => name switch
    {
        "Cube" => Mesh.Cube(),
        "Sphere" => Mesh.Sphere(16),
        "Cylinder" => Mesh.Cylinder(16),
        "Capsule" => Mesh.Capsule(16),
        "Cone" => Mesh.Cone(16),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_is_closed_around_the_origin_with_unit_normals_and_outward_faces(string name, Vector3 size)
    {
        var m = Make(name);

        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        // Twelve is what a cube needs, two triangles for each of its six faces.
        Assert.True(m.triangleCount >= 12);
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
        AssertClose(Vector3.Zero, m.bounds.center);
        AssertClose(size, m.bounds.size);
        AssertFacesAgreeWithNormals(m);
        // Convex shapes around the origin: every face looks away from the centre.
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (m.vertices[t[i]], m.vertices[t[i + 1]], m.vertices[t[i + 2]]);
            var centroid = (a + b + c) / 3f;
            // The strict comparison also rejects a triangle without area, whose cross product is
            // zero.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid) > 0, $"{name} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Terrain_samples_the_height_at_every_grid_point_and_faces_up()
    {
        // The height depends on x and z in different ways, so a grid that swapped the axes would
        // fail.
        static float H(float x, float z) => 0.5f * x + MathF.Sin(z * 0.3f);
        var m = MeshBuilder.TerrainGrid(40, 20, 8, 4, H);

        // Neighbouring cells share corners, so 8 by 4 cells have 9 by 5 vertices, and two
        // triangles per cell make 64.
        Assert.Equal(9 * 5, m.vertexCount);
        Assert.Equal(8 * 4 * 2, m.triangleCount);
        Assert.All(m.vertices, v => Assert.Equal(H(v.X, v.Z), v.Y, 4));
        // Opposite corners at half of each size show that the grid is centred on the origin.
        Assert.Contains(m.vertices, v => v.X == -20 && v.Z == -10);
        Assert.Contains(m.vertices, v => v.X == 20 && v.Z == 10);
        Assert.Equal(40f, m.bounds.size.X, 4);
        Assert.Equal(20f, m.bounds.size.Z, 4);
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 4));
        AssertFacesAgreeWithNormals(m);
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(m.vertices[t[i + 1]] - m.vertices[t[i]], m.vertices[t[i + 2]] - m.vertices[t[i]]).Y > 0);
    }

    [Fact]
    public void Terrain_normals_follow_the_slope()
    {
        var m = MeshBuilder.TerrainGrid(10, 10, 5, 5, (x, _) => 0.5f * x);
        // The height rises by 0.5 per unit of x, so the normal leans towards -x. Vertices on the
        // border must have the same normal as those inside.
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        Assert.All(m.normals, n => AssertClose(expected, n));
    }

    [Fact]
    public void Terrain_beyond_16_bit_indices_keeps_every_index_in_range()
    {
        var m = MeshBuilder.TerrainGrid(600, 600, 300, 300, (x, z) => MathF.Sin(x) * MathF.Cos(z));

        Assert.Equal(301 * 301, m.vertexCount);
        // 301 x 301 is 90,601 vertices, past the largest 16-bit index. Indices cut to 16 bits
        // could not reach the last vertex, which the final check requires.
        Assert.True(m.vertexCount > 65535);
        Assert.Equal(300 * 300 * 6, m.triangles.Length);
        Assert.Equal(m.vertexCount - 1, m.triangles.Max());
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 6)]
    public void Road_has_a_pair_of_edge_vertices_a_width_apart_per_point(bool closed, int rows)
    {
        // Five points give five rows when open. A closed road adds a sixth row at the first point.
        var line = new List<Vector3> { new(0, 1, 0), new(0, 1, 10), new(10, 2, 20), new(20, 2, 20), new(25, 1, 5) };
        var m = MeshBuilder.RoadRibbon(line, 6f, closed);

        Assert.Equal(rows * 2, m.vertexCount);
        Assert.Equal((rows - 1) * 2, m.triangleCount);
        for (var r = 0; r < rows; r++)
        {
            var left = m.vertices[r * 2];
            var right = m.vertices[r * 2 + 1];
            // The width is measured at bends too, so corners may not widen or pinch the road.
            Assert.Equal(6f, Vector3.Distance(left, right), 3);
            // The remainder maps the closing row, 5, back to point 0.
            AssertClose(line[r % line.Count], (left + right) / 2f);
            // The texture coordinate along the road must not run backwards, not even on the
            // closing row, which has vertices of its own.
            Assert.True(m.uv[r * 2].Y >= (r == 0 ? 0 : m.uv[r * 2 - 2].Y));
        }
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(m.vertices[t[i + 1]] - m.vertices[t[i]], m.vertices[t[i + 2]] - m.vertices[t[i]]).Y > 0, "road faces down");
        if (closed) AssertClose(m.vertices[0], m.vertices[rows * 2 - 2]);
    }

    [Fact]
    public void Road_to_the_north_has_its_right_edge_to_the_east()
    {
        // Fixes which side is which: heading along +z, the right edge is at +x. Width and midpoint
        // checks alone would pass with the edges swapped.
        var m = MeshBuilder.RoadRibbon([new Vector3(0, 0, 0), new Vector3(0, 0, 10)], 4f, false);
        Assert.Equal(-2f, m.vertices[0].X, 4);
        Assert.Equal(2f, m.vertices[1].X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Extruded_concave_outline_has_caps_of_its_area_and_outward_sides(bool reversed)
    {
        // An L: concave, area 3.
        var outline = new List<Vector2> { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
        // Reversing the list flips the direction of the outline, and the same mesh checks must
        // still hold.
        if (reversed) outline.Reverse();
        var m = MeshBuilder.Extrude(outline, 0.5f);

        // A polygon of n corners splits into n - 2 triangles. For six corners that is 4 per cap
        // and 2 per side, so 8 + 12 = 20.
        Assert.Equal(2 * (outline.Count - 2) + 2 * outline.Count, m.triangleCount);
        AssertClose(new Vector3(2, 2, 0.5f), m.bounds.size);
        AssertFacesAgreeWithNormals(m);
        var t = m.triangles;
        float front = 0, back = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (m.vertices[t[i]], m.vertices[t[i + 1]], m.vertices[t[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // Caps look straight along z, so a face with any x or y part is a side and is left
            // out.
            if (MathF.Abs(face.X) + MathF.Abs(face.Y) > 1e-5f) continue;
            // Half the cross product's length is the triangle's area. Filling the notch of the L
            // would give 4 instead of 3.
            if (face.Z < 0) front += face.Length() / 2; else back += face.Length() / 2;
        }
        Assert.Equal(3f, front, 4);
        Assert.Equal(3f, back, 4);
    }

    [Fact]
    public void Combined_parts_keep_their_place_colour_and_outward_faces_even_when_mirrored()
    {
        var cube = Mesh.Cube();
        // Scaling x by -1 mirrors the second cube, which reverses its winding unless Combine turns
        // the triangles round. The left matrix applies first, so the mirroring happens before the
        // move to x = 2. That piece names no colour and is expected to be white.
        var m = MeshBuilder.Combine([
            new MeshPiece(cube, Matrix4x4.CreateTranslation(-2, 0, 0), Color.red),
            new MeshPiece(cube, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0)),
        ]);

        Assert.Equal(48, m.vertexCount);
        Assert.Equal(24, m.triangleCount);
        AssertClose(new Vector3(5, 1, 1), m.bounds.size);
        Assert.NotNull(m.colors);
        Assert.All(m.colors!.Take(24), c => Assert.Equal(Color.red, c));
        Assert.All(m.colors!.Skip(24), c => Assert.Equal(Color.white, c));
        AssertFacesAgreeWithNormals(m);
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (m.vertices[t[i]], m.vertices[t[i + 1]], m.vertices[t[i + 2]]);
            // Neither cube touches x = 0, so the sign of one vertex tells which centre to measure
            // from.
            var centre = new Vector3(a.X < 0 ? -2 : 2, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0);
        }
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, 1, -1 })]
    public void Triangles_must_come_in_threes_and_index_existing_vertices(int[] triangles)
    {
        // Three vertices allow indices 0 to 2, so 3 is one too many and -1 too few. They are set
        // first because the triangles are checked against them.
        var m = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ] };
        Assert.Throws<ArgumentException>(() => m.triangles = triangles);
    }

    [Fact]
    public void Every_change_bumps_the_version_and_normals_are_recalculated_from_the_faces()
    {
        // With this order the edges are z and then x, whose cross product is +y.
        var m = new Mesh { vertices = [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX] };
        var v0 = m.version;
        m.triangles = [0, 1, 2];
        m.RecalculateNormals();
        Assert.True(m.version > v0);
        Assert.All(m.normals, n => AssertClose(Vector3.UnitY, n));
        var v1 = m.version;
        m.MarkChanged();
        Assert.True(m.version > v1);
    }

    /// <summary>
    /// Asks only that a face and the sum of its three normals lie on the same side, so smooth
    /// normals that lean away from a flat face still pass.
    /// </summary>
    private static void AssertFacesAgreeWithNormals(Mesh m)
    {
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(m.vertices[t[i + 1]] - m.vertices[t[i]], m.vertices[t[i + 2]] - m.vertices[t[i]]);
            var n = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"triangle {i / 3} winds against its normals");
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
