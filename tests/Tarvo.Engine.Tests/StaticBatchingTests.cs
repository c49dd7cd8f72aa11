/*
 * Checks how StaticBatching.Combine merges the cubes and spheres of a level into one mesh per
 * ground cell, and which props it leaves alone. Each test builds props under a root with Prop,
 * calls Combine, and inspects the vertices, colours and triangles of the returned batches. Source
 * renderers that were merged must end up disabled, since otherwise the same prop would be drawn
 * twice. A HeadlessHost is created first in each test, before any game object.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class StaticBatchingTests
{
    /// <summary>
    /// Builds a cube with its own material and a collider. The position is local to the root, so a
    /// test can move the root without changing the numbers it expects in the merged mesh.
    /// </summary>
    private static MeshRenderer Prop(GameObject root, string name, Vector3 at, Color color, Vector3? scale = null)
    {
        var go = new GameObject(name, root.transform);
        go.transform.localPosition = at;
        go.transform.localScale = scale ?? Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube();
        r.material = new Material(color);
        go.AddComponent<BoxCollider>();
        return r;
    }

    [Fact]
    public void Props_in_one_cell_become_one_mesh_with_their_colours_and_places_and_keep_their_colliders()
    {
        _ = new HeadlessHost();
        var root = new GameObject("Level");
        root.transform.position = new Vector3(1000f, 0f, 0f);
        var red = Prop(root, "Red", new Vector3(2f, 0.5f, 3f), Color.red);
        var blue = Prop(root, "Blue", new Vector3(4f, 1f, 10f), Color.blue, new Vector3(2f, 2f, 2f));
        var cubeVerts = red.mesh!.vertexCount;
        root.SetActive(false); // built switched off, as a level is

        var made = StaticBatching.Combine(root, [red, blue]);

        var batch = Assert.Single(made);
        Assert.Same(root.transform, batch.transform.parent);
        var mesh = batch.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Equal(2 * cubeVerts, mesh.vertexCount);
        Assert.Equal(Color.white, batch.GetComponent<MeshRenderer>()!.material.color);
        // Colours baked per vertex, positions in the root's space.
        Assert.All(mesh.colors!.Take(cubeVerts), c => Assert.Equal(Color.red, c));
        // Vertices follow the order of the list given to Combine, so red fills the first block and
        // blue the second; the position checks below split the mesh the same way.
        Assert.All(mesh.colors!.Skip(cubeVerts), c => Assert.Equal(Color.blue, c));
        Assert.Equal(new Vector3(2f, 0.5f, 3f), Centre(mesh.vertices.Take(cubeVerts)));
        Assert.Equal(new Vector3(4f, 1f, 10f), Centre(mesh.vertices.Skip(cubeVerts)));
        // The unit cube was scaled by 2, so its width must be 2. This shows that scale is baked
        // into the vertices, which the centre alone would not reveal.
        Assert.Equal(2f, mesh.vertices.Skip(cubeVerts).Max(v => v.X) - mesh.vertices.Skip(cubeVerts).Min(v => v.X), 4);

        Assert.False(red.enabled);
        Assert.False(blue.enabled);
        Assert.NotNull(red.GetComponent<BoxCollider>());

        // Switched on with its level, only the merged mesh draws.
        root.SetActive(true);
        Assert.Equal([batch.name], RenderWorld.Renderers.Select(x => x.gameObject.name).ToArray());
        // Red spans x 1.5 to 2.5, y 0 to 1, z 2.5 to 3.5; blue spans x 3 to 5, y 0 to 2, z 9 to
        // 11. Together they run from 1.5 to 5, 0 to 2 and 2.5 to 11, with the middle at 3.25, 1,
        // 6.75, and the root adds 1000 to x.
        Assert.Equal(new Vector3(1000f + 3.25f, 1f, 6.75f), RenderWorld.Renderers[0].bounds.center);
    }

    [Fact]
    public void A_batch_given_coarser_meshes_draws_them_from_their_distance_on_in_the_same_places_and_colours()
    {
        _ = new HeadlessHost();
        var root = new GameObject("Level");
        var fine = Mesh.Sphere(12);
        var coarse = Mesh.Sphere(6);
        var ball = Prop(root, "Ball", new Vector3(3f, 1f, 4f), Color.green, new Vector3(2f, 2f, 2f));
        ball.mesh = fine;
        var box = Prop(root, "Box", new Vector3(8f, 0.5f, 2f), Color.red);

        // The function swaps only the sphere; for the box it returns the same mesh, so the box
        // goes into the far mesh unchanged.
        var made = StaticBatching.Combine(root, [ball, box], coarser: m => m == fine ? coarse : m, coarserFrom: 50f);

        var r = Assert.Single(made).GetComponent<MeshRenderer>()!;
        var far = Assert.Single(r.lods!);
        Assert.Equal(50f, far.fromDistance);
        Assert.Equal(coarse.vertexCount + box.mesh!.vertexCount, far.mesh.vertexCount);
        Assert.True(far.mesh.triangles.Length < r.mesh!.triangles.Length / 2);
        // The ball's coarse stand-in is where the ball is, its size and colour; the box is as it was.
        var farBall = far.mesh.vertices.Take(coarse.vertexCount).ToArray();
        // Takes the middle of the extremes and not the mean used by Centre, because a mean depends
        // on how a sphere's vertices are spread.
        var ballMid = (farBall.Aggregate(Vector3.Min) + farBall.Aggregate(Vector3.Max)) / 2f;
        Assert.True(Vector3.Distance(new Vector3(3f, 1f, 4f), ballMid) < 1e-4f, $"the coarse ball is centred on {ballMid}");
        Assert.Equal(2f, farBall.Max(v => v.Y) - farBall.Min(v => v.Y), 4);
        Assert.All(far.mesh.colors!.Take(coarse.vertexCount), c => Assert.Equal(Color.green, c));
        Assert.Equal(new Vector3(8f, 0.5f, 2f), Centre(far.mesh.vertices.Skip(coarse.vertexCount)));
        // Near it draws the fine batch, past the distance (times the preset's factor) the coarse one.
        QualitySettings.SetAutomatic(QualityLevel.Medium, 1f);
        try
        {
            // 49 and 51 lie on either side of 50, so the test relies on this preset leaving the
            // switch distance nearly unchanged.
            Assert.Same(r.mesh, r.MeshAt(49f));
            Assert.Same(far.mesh, r.MeshAt(51f));
        }
        finally
        {
            QualitySettings.Reset();
        }
    }

    [Fact]
    public void Each_ground_cell_gets_its_own_mesh()
    {
        _ = new HeadlessHost();
        var root = new GameObject("Level");
        var a = Prop(root, "A", new Vector3(5f, 0f, 5f), Color.red);
        var b = Prop(root, "B", new Vector3(20f, 0f, 60f), Color.red);
        var c = Prop(root, "C", new Vector3(-5f, 0f, 5f), Color.red);

        var made = StaticBatching.Combine(root, [a, b, c], cellSize: 50f);

        // A cell is the floor of x and z divided by 50: A at (5, 5) gives 0_0, B at (20, 60) gives
        // 0_1, C at (-5, 5) gives -1_0. Rounding toward zero would put C in with A. The batches
        // come back ordered by cell, not in the order of the props.
        Assert.Equal(["StaticBatch_-1_0", "StaticBatch_0_0", "StaticBatch_0_1"], made.Select(m => m.name).ToArray());
    }

    [Theory]
    [InlineData("transparent")]
    [InlineData("glowing")]
    [InlineData("unlit")]
    [InlineData("double-sided")]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("no mesh")]
    public void Props_that_cannot_share_a_plain_material_or_are_switched_off_keep_their_own_renderer(string kind)
    {
        _ = new HeadlessHost();
        var root = new GameObject("Level");
        var plain = Prop(root, "Plain", Vector3.Zero, Color.green);
        var odd = Prop(root, "Odd", new Vector3(1f, 0f, 0f), Color.red);
        // Each case changes one thing on a prop that could otherwise be merged, so a failure
        // points at that one condition.
        switch (kind)
        {
            case "transparent": odd.material.transparent = true; break;
            case "glowing": odd.material.emissionColor = Color.yellow; break;
            case "unlit": odd.material.unlit = true; break;
            case "double-sided": odd.material.doubleSided = true; break;
            case "inactive": odd.gameObject.SetActive(false); break;
            case "disabled": odd.enabled = false; break;
            case "no mesh": odd.mesh = null; break;
        }
        // Read after the switch, because the "disabled" case has already turned the renderer off
        // and Combine must leave it that way.
        var oddWasEnabled = odd.enabled;

        var made = StaticBatching.Combine(root, [plain, odd]);

        // The batch holds the plain prop's vertices and no more. A prop that is alone in its cell
        // is still merged.
        Assert.Equal(plain.mesh!.vertexCount, Assert.Single(made).GetComponent<MeshRenderer>()!.mesh!.vertexCount);
        Assert.False(plain.enabled);
        Assert.Equal(oddWasEnabled, odd.enabled);
    }

    [Fact]
    public void A_mirrored_prop_keeps_its_faces_outward()
    {
        _ = new HeadlessHost();
        var root = new GameObject("Level");
        // A negative scale on one axis reverses the winding of each triangle, so Combine has to
        // turn the order back. The prop sits at the origin, which lets a vertex position serve
        // below as the direction away from the cube's centre.
        var r = Prop(root, "Mirrored", Vector3.Zero, Color.red, new Vector3(-1f, 1f, 1f));

        var mesh = StaticBatching.Combine(root, [r])[0].GetComponent<MeshRenderer>()!.mesh!;

        var (v, t, n) = (mesh.vertices, mesh.triangles, mesh.normals);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product gives the side that the winding order faces; it must agree with
            // the stored normal.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"triangle {i / 3} faces inward");
            // And outward from the cube's centre.
            Assert.True(Vector3.Dot(face, v[t[i]]) > 0f, $"triangle {i / 3} points into the cube");
        }
    }

    /// <summary>
    /// The mean is the centre only for points spread evenly around it, as a cube's are. Rounding to
    /// four decimals lets callers compare with exact equality despite float error.
    /// </summary>
    private static Vector3 Centre(IEnumerable<Vector3> points)
    {
        var p = points.ToArray();
        var c = new Vector3(p.Average(v => v.X), p.Average(v => v.Y), p.Average(v => v.Z));
        return new Vector3(MathF.Round(c.X, 4), MathF.Round(c.Y, 4), MathF.Round(c.Z, 4));
    }
}
