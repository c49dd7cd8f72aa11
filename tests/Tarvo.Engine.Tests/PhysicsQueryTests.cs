/*
 * Checks the static Physics queries (raycasts, sphere casts, overlaps) against small scenes whose
 * boxes and terrain have known faces, so each expected distance can be worked out by hand. A test
 * first creates a PhysicsScene, whose constructor resets the runtime, and only then places objects
 * and asks its questions. Most checks query the scene as placed; the casting-body test runs one
 * step first, and the allocation test drives the physics world directly through many steps.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class PhysicsQueryTests
{
    [Fact]
    public void Raycast_hits_the_nearest_solid_collider_at_its_distance_and_passes_through_triggers()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var crate = PhysicsScene.StaticBox("Crate", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var fog = PhysicsScene.StaticBox("Fog", new Vector3(0f, 4f, 0f), new Vector3(3f, 1f, 3f));
        fog.GetComponent<BoxCollider>()!.isTrigger = true;

        // The crate is centred at y = 1 and is 2 high, so its top is at y = 2 and a ray from y =
        // 10 travels 8. The fog's top at 4.5 is nearer, yet the default query passes it because it
        // is a trigger.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 10f, 0.2f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(8f, hit.distance, 4);
        Assert.Equal(new Vector3(0.3f, 2f, 0.2f), hit.point);
        Assert.Equal(1f, hit.normal.Y, 4);
        Assert.Same(crate.transform, hit.transform);
        Assert.Null(hit.rigidbody);

        // With Collide the trigger counts as well, and its top at 4.5 is met after 5.5.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 10f, 0.2f), -Vector3.UnitY, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Fog", hit.collider.name);
        Assert.Equal(5.5f, hit.distance, 4);

        // A reach of 7.9 ends just short of the crate's top at 8. The next ray, at x = z = 5,
        // clears the crate and the fog and reaches the ground.
        Assert.False(Physics.Raycast(new Vector3(0.3f, 10f, 0.2f), -Vector3.UnitY, 7.9f));
        Assert.True(Physics.Raycast(new Vector3(5f, 10f, 5f), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.collider.name);
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 0.5f)); // starts inside the crate
    }

    [Fact]
    public void Raycast_can_skip_the_casting_body_and_layers()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var car = PhysicsScene.DynamicBox("Car", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.5f, 4f));
        // Kinematic, so gravity does not move the car during the step below.
        car.isKinematic = true;
        var cabin = new GameObject("Cabin", car.transform);
        cabin.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        cabin.AddComponent<BoxCollider>();
        scene.Step();

        var from = new Vector3(0f, 5f, 0f);
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Cabin", hit.collider.name);
        Assert.Same(car, hit.rigidbody);
        // Passing the body skips its whole compound, the child's collider as well as its own. The
        // ray then runs from y = 5 to the ground at 0.
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out hit, 10f, car));
        Assert.Equal("Ground", hit.collider.name);
        Assert.Equal(5f, hit.distance, 4);

        // Layers belong to each game object, so parent and child must both move to layer 8 before
        // a mask without bit 8 lets the ray past the car.
        car.gameObject.layer = 8;
        cabin.layer = 8;
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out hit, 10f, ~(1 << 8)));
        Assert.Equal("Ground", hit.collider.name);
        // The default mask leaves this layer out, so only the cabin vanishes and the car's own
        // box, still on layer 8, is hit beneath it.
        cabin.layer = Physics.IgnoreRaycastLayer;
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Car", hit.collider.name);
    }

    [Fact]
    public void Raycast_along_terrain_grid_lines_and_through_vertices_still_hits()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Terrain("Terrain", quads: 8, cell: 1f, height: 0.5f);
        // The grid spans -4 to 4 with vertices at whole numbers. (0, 0) and (2, 3) are vertices,
        // (1, 0.5) and (-1.25, 2) lie on grid lines, and (0.5, 0.5) lies on a quad's diagonal,
        // where rounding could let a ray slip between two triangles.
        foreach (var (x, z) in new[] { (0f, 0f), (1f, 0.5f), (0.5f, 0.5f), (2f, 3f), (-1.25f, 2f) })
        {
            Assert.True(Physics.Raycast(new Vector3(x, 3f, z), -Vector3.UnitY, out var hit, 10f), $"missed at {x},{z}");
            Assert.Equal(2.5f, hit.distance, 4);
            Assert.Equal(1f, hit.normal.Y, 4);
            // 8 × 8 quads of two triangles give 128, so valid indices run from 0 to 127.
            Assert.InRange(hit.triangleIndex, 0, 127);
        }
        Assert.False(Physics.Raycast(new Vector3(0.3f, -1f, 0.3f), Vector3.UnitY, 10f)); // back faces do not stop rays
    }

    [Fact]
    public void RaycastAll_lists_each_collider_once_nearest_first()
    {
        var scene = new PhysicsScene();
        // Far is created before Near, so the expected order can only come from sorting by
        // distance. The floor lies parallel to the ray, 3 below it, and must not be listed.
        PhysicsScene.StaticBox("Far", new Vector3(0f, 0f, 10f), Vector3.One);
        PhysicsScene.StaticBox("Near", new Vector3(0f, 0f, 4f), Vector3.One);
        PhysicsScene.Terrain("Floor", quads: 4, cell: 10f, height: -3f);
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f);
        Assert.Equal(new[] { "Near", "Far" }, hits.Select(h => h.collider.name));
        Assert.Equal(3.5f, hits[0].distance, 4);
        // With room for one hit and two boxes on the ray, the call returns the number written, 1,
        // and keeps the nearest.
        var buffer = new RaycastHit[1];
        Assert.Equal(1, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 50f));
        Assert.Equal("Near", buffer[0].collider.name);
    }

    [Fact]
    public void SphereCast_and_overlaps_find_what_the_sphere_touches()
    {
        var scene = new PhysicsScene();
        PhysicsScene.StaticBox("Wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
        var post = PhysicsScene.StaticBox("Post", new Vector3(3f, 0f, 0f), Vector3.One);
        var zone = PhysicsScene.StaticBox("Zone", new Vector3(-3f, 0f, 0f), Vector3.One);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;

        // Distance is how far the sphere's centre travels: the wall's face is at 9.5, less the
        // radius 0.5, which gives 9. The contact point stays on the face at 9.5.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.collider.name);
        Assert.Equal(9f, hit.distance, 2);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.Equal(9.5f, hit.point.Z, 2);

        // The near faces of the post and the zone are 2.5 away, so radius 2.6 touches them and 2.4
        // does not. The zone is a trigger and counts only with Collide.
        Assert.Equal(new[] { "Post" }, Physics.OverlapSphere(Vector3.Zero, 2.6f).Select(c => c.name));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 2.4f));
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 2.6f, Physics.AllLayers, QueryTriggerInteraction.Collide).Length);
        Assert.True(Physics.CheckSphere(post.transform.position, 0.1f));
        // The second vector holds half extents: 2 + 0.6 = 2.6 passes the post's face at 2.5,
        // whereas a full size of 0.6 would end at 2.3.
        Assert.Equal(new[] { "Post" }, Physics.OverlapBox(new Vector3(2f, 0f, 0f), new Vector3(0.6f, 0.6f, 0.6f)).Select(c => c.name));
    }

    [Fact]
    public void Queries_and_steps_allocate_nothing_once_running()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Terrain("Terrain", quads: 100, cell: 1f); // the car stays on it
        var car = PhysicsScene.DynamicBox("Car", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.5f, 4f), mass: 1200f);
        new GameObject("Cabin", car.transform).AddComponent<BoxCollider>().center = new Vector3(0f, 0.5f, 0f);
        for (var i = 0; i < 5; i++) PhysicsScene.DynamicBox("Crate" + i, new Vector3(3f + i * 1.5f, 0.5f, 0f), Vector3.One);
        var gate = PhysicsScene.StaticBox("Gate", new Vector3(0f, 1f, 8f), new Vector3(6f, 3f, 1f));
        gate.GetComponent<BoxCollider>()!.isTrigger = true;
        car.velocity = new Vector3(0f, 0f, 6f);
        var world = scene.World;

        // One frame of a simple car: a ray at each corner (w = 0 and 1 on the left, 2 and 3 on the
        // right, even ones at the back) pushes up harder the closer the ground is. A hit at 0.5
        // gives 4000 × 1.5 = 6000.
        void Frame()
        {
            for (var w = 0; w < 4; w++)
            {
                var origin = car.transform.TransformPoint(new Vector3(w < 2 ? -1f : 1f, 0f, w % 2 == 0 ? -1.5f : 1.5f));
                if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, 2f, car))
                    car.AddForceAtPosition(Vector3.UnitY * (4000f * (2f - hit.distance)), hit.point);
            }
            Physics.SphereCast(car.transform.position, 0.5f, Vector3.UnitZ, out _, 5f, car);
            car.AddForce(new Vector3(0f, 0f, 1000f));
            // Stepping the world itself keeps the rest of a runtime tick out of the measurement.
            world.Step(Time.FixedStep);
        }

        for (var i = 0; i < 100; i++) Frame(); // warm up: lists and tables reach their size
        // This counter only grows and covers the current thread alone, so a garbage collection
        // cannot hide an allocation made here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
