/*
 * Checks how a Rigidbody answers forces, torques, drag, constraints, sleep and kinematic moves,
 * and how it meets floors, walls and terrain. A test creates a PhysicsScene first, places bodies
 * through its static helpers, advances time with Step or Seconds, and reads the state back from
 * the Rigidbody or its transform. One step is 0.02 s, so many expected values can be worked out by
 * hand; the others are bounds that leave room for solver slack.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class PhysicsBodyTests
{
    /// <summary>
    /// Force and Acceleration act over the step and carry the factor 0.02, while Impulse and
    /// VelocityChange act in full; Force and Impulse also divide by the mass. Mass 2 keeps the four
    /// results apart: with mass 1, Force and Acceleration would both give 0.2 and a mix-up would
    /// pass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]            // F / m · dt = 10 / 2 · 0.02
    [InlineData(ForceMode.Acceleration, 0.2f)]     // a · dt
    [InlineData(ForceMode.Impulse, 5f)]            // J / m
    [InlineData(ForceMode.VelocityChange, 10f)]    // Δv
    public void Force_modes_change_velocity_as_documented(ForceMode mode, float expected)
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Box", Vector3.Zero, Vector3.One, mass: 2f);
        rb.useGravity = false;
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        scene.Step();
        Assert.Equal(expected, rb.velocity.X, 5);
        Assert.Equal(0f, rb.velocity.Y, 6);
    }

    [Theory]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void Torque_modes_spin_the_body_about_the_axis(ForceMode mode)
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Box", Vector3.Zero, Vector3.One);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        rb.AddTorque(new Vector3(0f, 0.5f, 0f), mode);
        scene.Step();
        // A unit cube of mass 1 has inertia 1/6 about each axis.
        var expected = mode == ForceMode.Impulse ? 3f : 0.5f;
        // Impulse divides the torque by the inertia, 0.5 / (1/6) = 3, while VelocityChange adds
        // 0.5 rad/s directly.
        Assert.Equal(expected, rb.angularVelocity.Y, 3);
        Assert.Equal(0f, rb.angularVelocity.X, 5);
    }

    [Fact]
    public void Drag_follows_the_formula_each_step_and_drag_20_stops_a_body_within_two_seconds()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Box", Vector3.Zero, Vector3.One);
        rb.useGravity = false;
        rb.drag = 20f;
        rb.velocity = new Vector3(10f, 0f, 0f);
        scene.Step();
        Assert.Equal(10f / (1f + 20f * 0.02f), rb.velocity.X, 4);

        var atRest = -1f;
        // Each step divides the speed by 1 + 20 · 0.02 = 1.4, so 10 / 1.4^n drops below 0.01 at n
        // = 21. One step has already run, so the loop should stop on its 20th pass, at t = 0.4. If
        // it never stops early, atRest stays at -1 and the range check fails.
        for (var t = 0.02f; t < 2f; t += 0.02f)
        {
            scene.Step();
            if (rb.velocity.Length() < 0.01f) { atRest = t; break; }
        }
        Assert.InRange(atRest, 0f, 2f);
        var x = rb.transform.position.X;
        scene.Seconds(1f);
        Assert.Equal(x, rb.transform.position.X, 2);
    }

    [Fact]
    public void Kinematic_body_stops_dead_ignores_forces_and_gravity_and_follows_its_transform()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Box", new Vector3(0f, 5f, 0f), Vector3.One);
        rb.velocity = new Vector3(3f, 0f, 0f);
        scene.Step(5);
        rb.isKinematic = true;
        // No step lies between the switch and this check, so setting isKinematic must itself clear
        // the velocity built up before it.
        Assert.Equal(Vector3.Zero, rb.velocity);
        var stopped = rb.transform.position;

        rb.AddForce(new Vector3(0f, 1000f, 0f), ForceMode.Impulse);
        rb.velocity = new Vector3(9f, 9f, 9f);
        scene.Seconds(1f);
        Assert.Equal(stopped, rb.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);

        rb.transform.position = new Vector3(2f, 1f, 0f);
        // The step brings the body in line with the moved transform. The ray then proves that the
        // collider came along: its top face lies at 1 + 0.5, and 10 - 1.5 = 8.5.
        scene.Step();
        Assert.Equal(new Vector3(2f, 1f, 0f), rb.position);
        Assert.True(Physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(8.5f, hit.distance, 3);
    }

    [Fact]
    public void Kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var pusher = PhysicsScene.DynamicBox("Pusher", new Vector3(-2f, 1f, 0f), new Vector3(1f, 2f, 3f));
        pusher.isKinematic = true;
        var box = PhysicsScene.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        scene.Seconds(0.5f);
        for (var i = 0; i < 100; i++)
        {
            // Adds to the position left by the last step, so 100 passes end at -2 + 4 = 2 only if
            // the solver leaves the pusher alone. Its front face starts 1 m from the box and
            // reaches it after 25 passes.
            pusher.transform.position += new Vector3(0.04f, 0f, 0f); // 2 m/s
            scene.Step();
        }
        Assert.Equal(2f, pusher.transform.position.X, 3);
        Assert.True(box.transform.position.X > 2.4f, $"box at {box.transform.position}");
    }

    [Fact]
    public void MovePosition_on_a_kinematic_body_ends_exactly_on_the_target()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Lift", Vector3.Zero, Vector3.One);
        rb.isKinematic = true;
        scene.Step();
        rb.MovePosition(new Vector3(0f, 0.3f, 0f));
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f));
        scene.Step();
        Assert.Equal(0.3f, rb.transform.position.Y, 5);
        // For a turn about Y the quaternion's Y part is sin(angle / 2), so twice its arcsine gives
        // back 0.2.
        Assert.Equal(0.2f, 2f * MathF.Asin(rb.transform.rotation.Y), 4);
        // The step covered 0.3 m in 0.02 s, a rate of 15 m/s, yet a kinematic body still reports
        // zero velocity.
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void Box_rides_a_platform_moved_by_MovePosition_as_one_touch()
    {
        var scene = new PhysicsScene();
        var platform = PhysicsScene.DynamicBox("Platform", Vector3.Zero, new Vector3(6f, 0.5f, 6f));
        platform.isKinematic = true;
        var box = PhysicsScene.DynamicBox("Box", new Vector3(0f, 0.76f, 0f), Vector3.One);
        var log = box.gameObject.AddComponent<ContactLog>();
        scene.Seconds(1f);
        for (var i = 0; i < 150; i++)
        {
            platform.MovePosition(platform.position + new Vector3(0.02f, 0f, 0f)); // 1 m/s
            scene.Step();
        }
        Assert.Equal(3f, platform.transform.position.X, 3);
        Assert.InRange(box.transform.position.X, 2.5f, 3.1f);
        Assert.Equal(1f, box.velocity.X, 2);
        // A single enter and no exit: the contact has to hold through the start and the whole
        // ride.
        Assert.Equal(new[] { "CollisionEnter:Platform" }, log.Lines);
    }

    [Fact]
    public void Resting_stack_falls_asleep()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        // Neighbouring boxes are shifted by 5 cm in turn, so the stack is slightly uneven. They
        // start face to face, with centres from 0.5 up to 5.5, and the top one must still be there
        // at the end.
        var boxes = Enumerable.Range(0, 6)
            .Select(i => PhysicsScene.DynamicBox("B" + i, new Vector3(0.05f * (i % 2), 0.5f + i, 0f), Vector3.One))
            .ToArray();
        scene.Seconds(4f);
        Assert.All(boxes, b => Assert.True(b.IsSleeping()));
        Assert.Equal(5.5f, boxes[5].transform.position.Y, 1);
    }

    /// <summary>
    /// The rest height is half the shape's vertical extent at default size: 1 for an upright
    /// capsule or cylinder, and 0.5, the radius, for a capsule on its side.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsuleY", 1f)]
    [InlineData("capsuleX", 0.5f)]
    [InlineData("cylinder", 1f)]
    public void Falling_shape_comes_to_rest_on_a_static_box_at_its_height_without_jitter(string shape, float restHeight)
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var go = new GameObject(shape);
        go.transform.position = new Vector3(0f, 3f, 0f);
        switch (shape)
        {
            case "box": go.AddComponent<BoxCollider>(); break;
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "capsuleY": go.AddComponent<CapsuleCollider>(); break;
            case "capsuleX": go.AddComponent<CapsuleCollider>().direction = 0; break;
            case "cylinder": go.AddComponent<CylinderCollider>(); break;
        }
        var rb = go.AddComponent<Rigidbody>();
        // Without this an upright capsule or cylinder could tip over and rest at a different
        // height.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        scene.Seconds(2f);
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i < 50; i++)
        {
            scene.Step();
            low = MathF.Min(low, go.transform.position.Y);
            high = MathF.Max(high, go.transform.position.Y);
        }
        Assert.InRange(low, restHeight - 0.03f, restHeight + 0.01f);
        Assert.True(high - low < 1e-3f, $"jitter {high - low}");
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Box_dropped_on_a_mesh_terrain_rests_on_it_level_and_still()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Terrain("Terrain", quads: 20, cell: 1f, height: 2f);
        var rb = PhysicsScene.DynamicBox("Crate", new Vector3(0.3f, 5f, 0.3f), new Vector3(1f, 1f, 1f));
        scene.Seconds(3f);
        var y = rb.transform.position.Y;
        Assert.InRange(y, 2.5f - 0.03f, 2.5f + 0.01f);
        Assert.True(Vector3.Transform(Vector3.UnitY, rb.transform.rotation).Y > 0.999f);
        scene.Seconds(1f);
        Assert.Equal(y, rb.transform.position.Y, 3);
    }

    [Fact]
    public void Frozen_rotation_keeps_the_rotation_under_torque_off_centre_hits_and_landings()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        // A start other than identity also catches a body whose rotation is reset: the dot product
        // would then be cos 0.2 = 0.98 and fail below.
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var rb = PhysicsScene.DynamicBox("Box", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 1f));
        rb.transform.rotation = start;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        rb.AddTorque(new Vector3(50f, 50f, 50f), ForceMode.Impulse);
        // The push acts 1 m off centre, so with free rotation it would add an angular impulse of
        // (1, 0, 0) × (0, 0, 20) = (0, -20, 0).
        rb.AddForceAtPosition(new Vector3(0f, 0f, 20f), rb.transform.position + new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        scene.Seconds(2f);
        var q = rb.transform.rotation;
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, start)) > 0.99999f, $"rotation {q}");
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.True(rb.transform.position.Z > 5f); // the push itself still moved it
    }

    [Fact]
    public void Frozen_position_axis_stays_put()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Box", new Vector3(0f, 3f, 0f), Vector3.One);
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        rb.AddForce(new Vector3(1f, 5f, 0f), ForceMode.VelocityChange);
        scene.Seconds(1f);
        Assert.Equal(3f, rb.transform.position.Y, 4);
        Assert.True(rb.transform.position.X > 0.9f);
    }

    [Theory]
    [InlineData(2f, 1f, 4f)]     // a car-sized body
    [InlineData(0.5f, 0.5f, 0.5f)] // smaller than the distance it covers in a step
    public void Body_at_40_m_per_s_does_not_pass_through_a_thin_wall(float sx, float sy, float sz)
    {
        var scene = new PhysicsScene();
        PhysicsScene.StaticBox("Wall", new Vector3(0f, 0f, 10f), new Vector3(10f, 10f, 0.3f));
        var rb = PhysicsScene.DynamicBox("Car", Vector3.Zero, new Vector3(sx, sy, sz), mass: 1200f);
        rb.useGravity = false;
        // At 40 m/s a step covers 0.8 m, more than the wall's 0.3 m, so a check of end positions
        // alone could miss the wall.
        rb.velocity = new Vector3(0f, 0f, 40f);
        var front = 0f;
        for (var i = 0; i < 50; i++)
        {
            scene.Step();
            // Keeps the furthest reach over the whole run, so a body that goes deep into the wall
            // and is thrown back still fails. The limit of 10 is the wall's middle plane; its near
            // face is at 9.85.
            front = MathF.Max(front, rb.transform.position.Z + sz * 0.5f);
        }
        Assert.True(front < 10f, $"front reached {front}");
        Assert.True(rb.transform.position.Z < 10f - 0.15f);
    }

    [Fact]
    public void Transform_moved_by_game_code_teleports_the_body_keeping_its_velocity()
    {
        var scene = new PhysicsScene();
        var rb = PhysicsScene.DynamicBox("Box", Vector3.Zero, Vector3.One);
        rb.useGravity = false;
        rb.velocity = new Vector3(1f, 0f, 0f);
        scene.Step();
        rb.transform.position = new Vector3(100f, 0f, 0f);
        scene.Step();
        // One step from 100 at 1 m/s gives 100.02. Were the jump read as motion, the speed would
        // be about 5000 m/s instead.
        Assert.Equal(100.02f, rb.transform.position.X, 3);
        Assert.Equal(1f, rb.velocity.X, 4);
    }

    [Fact]
    public void Same_scene_twice_gives_bit_identical_results()
    {
        static Vector3[] Run()
        {
            var scene = new PhysicsScene();
            PhysicsScene.Ground();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 6; i++)
            {
                var rb = PhysicsScene.DynamicBox("B" + i, new Vector3(i * 0.3f, 1f + i * 1.1f, i * 0.2f), Vector3.One);
                rb.AddTorque(new Vector3(i, 1f, 0f), ForceMode.VelocityChange);
                bodies.Add(rb);
            }
            scene.Seconds(4f);
            // ToArray reads the positions here, before the second run builds its scene; a lazy
            // Select would read them only at the comparison.
            return bodies.Select(b => b.transform.position).ToArray();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
    }

    [Fact]
    public void Sleeping_body_wakes_for_a_force()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var rb = PhysicsScene.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        scene.Seconds(3f);
        // Guards the premise: if the body were still awake, the jump below would prove nothing
        // about waking.
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        scene.Step(5);
        Assert.True(rb.transform.position.Y > 0.8f);
    }
}
