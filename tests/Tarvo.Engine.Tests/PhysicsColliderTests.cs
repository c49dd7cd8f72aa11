/*
 * Checks that collider shapes in the physics world follow their objects through scaling, child
 * colliders, either order of attachment, switching off and on, scene changes and large meshes. The
 * tests build objects with PhysicsScene helpers or plain GameObjects, then compare bounds, resting
 * heights and ray hits, so a collider is seen both from its own side and from the world's. Two
 * tests also read the world's own collections to show that removed bodies leave nothing behind.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class PhysicsColliderTests
{
    [Fact]
    public void Transform_scale_scales_the_shapes()
    {
        var scene = new PhysicsScene();
        var box = PhysicsScene.StaticBox("Box", new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 1f));
        box.transform.localScale = new Vector3(2f, 3f, 4f);
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(10f, 0f, 0f);
        ball.transform.localScale = new Vector3(1f, 3f, 2f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;

        var b = box.GetComponent<BoxCollider>()!.bounds;
        // The scale was set after the collider was made and no step has run, so bounds must use
        // the current scale: (1, 2, 1) times (2, 3, 4).
        Assert.Equal(new Vector3(2f, 6f, 4f), b.size);
        Assert.Equal(Vector3.Zero, b.center);
        Assert.Equal(3f, ball.GetComponent<SphereCollider>()!.bounds.size.X, 4); // the largest axis wins

        box.transform.localScale = Vector3.One;
        scene.Step();
        Assert.Equal(new Vector3(1f, 2f, 1f), box.GetComponent<BoxCollider>()!.bounds.size);
    }

    [Fact]
    public void Compound_body_uses_every_collider_and_its_centre_of_mass()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var car = PhysicsScene.DynamicBox("Chassis", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 4f), mass: 1000f);
        var cabin = new GameObject("Cabin", car.transform);
        cabin.transform.localPosition = new Vector3(0f, 0.75f, -0.5f);
        cabin.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
        var log = car.gameObject.AddComponent<ContactLog>();

        // volumes 4 and 4: the centre is halfway between the two boxes
        Assert.Equal(new Vector3(0f, 0.375f, -0.25f), car.centerOfMass);
        // The cabin's top is at 2 + 0.75 + 0.5 = 3.25, above the chassis top at 2.25, so the ray
        // meets the child first.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, -0.5f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Cabin", hit.collider.name);
        Assert.Equal(10f - 3.25f, hit.distance, 3);

        car.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI); // land on its roof
        scene.Seconds(3f);
        // Upside down, the cabin reaches 1.25 below the car's origin and the chassis only 0.25, so
        // the cabin alone touches. The log sits on the chassis object and still gets the child's
        // contact, with thisCollider naming the part that hit.
        Assert.Equal(new[] { "CollisionEnter:Ground" }, log.Lines);
        Assert.Equal("Cabin", log.Collisions[0].contacts[0].thisCollider.name);
        Assert.InRange(car.transform.position.Y, 1.2f, 1.3f); // resting on the cabin: 0.25 + 0.5 + ... = 1.25
    }

    [Fact]
    public void Collider_added_before_or_after_its_rigidbody_is_the_same_body()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var first = new GameObject("ColliderFirst");
        first.transform.position = new Vector3(-2f, 2f, 0f);
        first.AddComponent<BoxCollider>();
        first.AddComponent<Rigidbody>();
        var second = new GameObject("BodyFirst");
        second.transform.position = new Vector3(2f, 2f, 0f);
        second.AddComponent<Rigidbody>();
        second.AddComponent<BoxCollider>();
        scene.Seconds(2f);
        Assert.Equal(0.5f, first.transform.position.Y, 1);
        Assert.Equal(0.5f, second.transform.position.Y, 1);
        Assert.Same(first.GetComponent<Rigidbody>(), first.GetComponent<BoxCollider>()!.attachedRigidbody);

        // Losing the Rigidbody must leave the collider in the world: after the step it has no
        // attached body, yet the ray still finds it where it came to rest.
        Object.Destroy(first.GetComponent<Rigidbody>());
        scene.Step();
        Assert.Null(first.GetComponent<BoxCollider>()!.attachedRigidbody); // now a static collider
        Assert.True(Physics.Raycast(new Vector3(-2f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("ColliderFirst", hit.collider.name);
    }

    [Fact]
    public void Disabled_or_inactive_colliders_are_gone_and_come_back()
    {
        var scene = new PhysicsScene();
        var wall = PhysicsScene.StaticBox("Wall", new Vector3(0f, 0f, 5f), Vector3.One);
        var box = wall.GetComponent<BoxCollider>()!;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        box.enabled = false;
        // No step runs between a switch and its ray, so disabling and enabling must reach the
        // world at once.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        box.enabled = true;
        wall.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        wall.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        wall.transform.position = new Vector3(0f, 0f, 8f);
        scene.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(7.5f, hit.distance, 4);
    }

    [Fact]
    public void Scene_switch_removes_every_body_of_the_old_scene()
    {
        var scene = new PhysicsScene();
        // The build list is static state that outlives a test, so it is emptied before use and
        // again at the end.
        SceneManager.ClearBuildList();
        SceneManager.Register(0, "Level", _ =>
        {
            PhysicsScene.Ground();
            PhysicsScene.DynamicBox("Crate", new Vector3(0f, 1f, 0f), Vector3.One);
            PhysicsScene.Terrain("Terrain", quads: 4, cell: 1f);
        });
        SceneManager.Register(1, "Empty", _ => { });
        SceneManager.LoadImmediately(0);
        scene.Step(5);
        var world = scene.World;
        // Ground, crate and terrain give one body each; the terrain's 4 · 4 · 2 = 32 triangles
        // share a single body.
        Assert.Equal(3, world.World.RigidBodies.Count - 1); // Jitter keeps one null body of its own
        SceneManager.LoadScene("Empty");
        scene.Step();
        Assert.Equal(0, world.World.RigidBodies.Count - 1);
        // Checked besides the body count, because an entry left here would outlive the shape it
        // belongs to.
        Assert.Empty(world.shapeOwners);
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
        SceneManager.ClearBuildList();
    }

    [Fact]
    public void Terrain_of_200_by_200_quads_builds_and_carries_a_box()
    {
        var scene = new PhysicsScene();
        var terrain = PhysicsScene.Terrain("Terrain", quads: 200, cell: 2f);
        var rb = PhysicsScene.DynamicBox("Crate", new Vector3(31.3f, 2f, -57.9f), Vector3.One);
        scene.Seconds(2f);
        // Two triangles per quad: 200 · 200 · 2 = 80000. The ray below must still name the terrain
        // collider, not one of those parts.
        Assert.Equal(80000, terrain.parts.Count);
        Assert.Equal(0.5f, rb.transform.position.Y, 1);
        Assert.True(Physics.Raycast(new Vector3(-150f, 10f, 150f), -Vector3.UnitY, out var hit));
        Assert.Same(terrain, hit.collider);

        scene.Runtime.DestroyImmediate(terrain.gameObject); // in one go, not triangle by triangle
        Assert.False(Physics.Raycast(new Vector3(-150f, 10f, 150f), -Vector3.UnitY));
        Assert.Empty(scene.World.Statics);
    }

    [Fact]
    public void Capsule_and_cylinder_lie_along_their_direction()
    {
        var scene = new PhysicsScene();
        var go = new GameObject("Log");
        var capsule = go.AddComponent<CapsuleCollider>();
        // Direction 2 is the Z axis and 0 the X axis. The height includes the round ends, so the
        // bounds along Z are 4, not 4 + 2 · 0.5 = 5.
        capsule.direction = 2;
        capsule.height = 4f;
        capsule.radius = 0.5f;
        var size = capsule.bounds.size;
        Assert.Equal(1f, size.X, 4);
        Assert.Equal(1f, size.Y, 4);
        Assert.Equal(4f, size.Z, 4);
        var wheel = new GameObject("Wheel");
        var cylinder = wheel.AddComponent<CylinderCollider>();
        cylinder.direction = 0;
        cylinder.height = 0.3f;
        cylinder.radius = 0.4f;
        Assert.Equal(0.3f, cylinder.bounds.size.X, 3);
        Assert.Equal(0.8f, cylinder.bounds.size.Y, 3);
    }
}
