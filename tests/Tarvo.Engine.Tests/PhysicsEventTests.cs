/*
 * Checks when trigger and collision callbacks are raised, how often and on which objects. A test
 * puts a ContactLog beside a collider or Rigidbody, lets the scene run and compares the log's
 * lines, which join the event and the other object's name, so object names are part of the
 * expected results. The log's Collisions list holds the details of a touch for closer checks.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class PhysicsEventTests
{
    /// <summary>
    /// The volume gets no Rigidbody, so it acts as a static trigger. Its name turns up in the other
    /// side's log lines.
    /// </summary>
    private static (BoxCollider trigger, ContactLog log) TriggerVolume(Vector3 position, Vector3 size, string name = "Gate")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return (box, go.AddComponent<ContactLog>());
    }

    [Theory]
    [InlineData(5f, 2f)]     // a walk through a gate
    [InlineData(40f, 0.1f)]  // a fast car through a thin checkpoint: it is inside for no step at all
    public void Trigger_reports_enter_once_and_exit_once_per_pass_and_never_pushes(float speed, float thickness)
    {
        var scene = new PhysicsScene();
        var (_, gateLog) = TriggerVolume(new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, thickness));
        var car = PhysicsScene.DynamicBox("Car", Vector3.Zero, new Vector3(1f, 1f, 1f));
        car.useGravity = false;
        car.angularDrag = 0f;
        var carLog = car.gameObject.AddComponent<ContactLog>();
        car.velocity = new Vector3(0f, 0f, speed);

        // Gives 22.5 m of travel at 5 m/s and 40 m at 40 m/s, so the car is well past the gate at
        // 10 and the exit has time to arrive.
        scene.Seconds(20f / speed + 0.5f);

        Assert.Equal(new[] { "TriggerEnter:Car", "TriggerExit:Car" }, gateLog.Lines);
        Assert.Equal(new[] { "TriggerEnter:Gate", "TriggerExit:Gate" }, carLog.Lines);
        Assert.Equal(new Vector3(0f, 0f, speed), car.velocity);
        Assert.Equal(Vector3.Zero, car.angularVelocity);
    }

    [Fact]
    public void Trigger_callbacks_reach_the_rigidbody_object_of_a_child_collider_too()
    {
        var scene = new PhysicsScene();
        var (_, gateLog) = TriggerVolume(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        var car = PhysicsScene.DynamicBox("Car", Vector3.Zero, Vector3.One);
        car.useGravity = false;
        var carLog = car.gameObject.AddComponent<ContactLog>();
        var bumper = new GameObject("Bumper", car.transform);
        bumper.transform.localPosition = new Vector3(0f, 0f, 1f);
        bumper.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 0.5f);
        var bumperLog = bumper.AddComponent<ContactLog>();
        car.velocity = new Vector3(0f, 0f, 5f);

        // The car's centre is then at 4.5 and the gate spans 4.5 to 5.5. The body reaches to 5 and
        // the bumper covers 5.25 to 5.75, so both overlap the gate and neither has left it.
        scene.Step(45); // 0.9 s: the body and its bumper are both inside the gate

        Assert.Equal(1, bumperLog.Count("TriggerEnter:Gate"));
        Assert.Equal(2, carLog.Count("TriggerEnter:Gate"));       // its own collider and the bumper
        Assert.Equal(1, gateLog.Count("TriggerEnter:Bumper"));
        Assert.Equal(1, gateLog.Count("TriggerEnter:Car"));
    }

    [Fact]
    public void Trigger_sees_static_colliders_only_through_a_rigidbody_kinematic_included()
    {
        var scene = new PhysicsScene();
        var (_, gateLog) = TriggerVolume(Vector3.Zero, new Vector3(4f, 4f, 4f));
        // The rock sits in the middle of the gate, but neither object has a Rigidbody, so neither
        // may log the other.
        var rockLog = PhysicsScene.StaticBox("Rock", Vector3.Zero, Vector3.One).AddComponent<ContactLog>();
        var lift = PhysicsScene.DynamicBox("Lift", new Vector3(1f, 0f, 0f), Vector3.One);
        lift.isKinematic = true;
        // A trigger riding a rigidbody (a car's sensor) sees static solids.
        var sensor = PhysicsScene.DynamicBox("Sensor", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 1.5f, 0.5f));
        sensor.isKinematic = true;
        sensor.GetComponent<BoxCollider>()!.isTrigger = true;
        scene.Step(3);
        // Sorted because the order of two enters in the same step is not part of the check. The
        // sensor is itself a trigger, and the gate still reports it.
        Assert.Equal(new[] { "TriggerEnter:Lift", "TriggerEnter:Sensor" }, gateLog.Lines.Order());
        Assert.Equal(new[] { "TriggerEnter:Sensor" }, rockLog.Lines);
    }

    [Fact]
    public void Deactivating_or_destroying_one_side_inside_a_trigger_raises_exit_on_the_side_still_active()
    {
        var scene = new PhysicsScene();
        var (gate, gateLog) = TriggerVolume(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var a = PhysicsScene.DynamicBox("A", new Vector3(-1f, 0f, 0f), Vector3.One);
        var b = PhysicsScene.DynamicBox("B", new Vector3(1f, 0f, 0f), Vector3.One);
        a.useGravity = b.useGravity = false;
        var aLog = a.gameObject.AddComponent<ContactLog>();
        scene.Step(2);
        Assert.Equal(2, gateLog.Lines.Count);

        a.gameObject.SetActive(false);
        Object.Destroy(b.gameObject);
        scene.Step(2);
        Assert.Equal(1, gateLog.Count("TriggerExit:A"));
        Assert.Equal(1, gateLog.Count("TriggerExit:B"));
        // The inactive side gets no exit. A's log stays without one here, so the single exit
        // counted at the end can only come from disabling the gate while A is active.
        Assert.DoesNotContain(aLog.Lines, l => l.StartsWith("TriggerExit", StringComparison.Ordinal));

        a.gameObject.SetActive(true);
        scene.Step(2);
        Assert.Equal(2, gateLog.Count("TriggerEnter:A"));
        Assert.Equal(2, aLog.Count("TriggerEnter:Gate"));

        gate.enabled = false;
        scene.Step(2);
        Assert.Equal(1, aLog.Count("TriggerExit:Gate"));
    }

    [Fact]
    public void Resting_box_raises_collision_enter_once_per_touching_pair_and_exit_when_lifted()
    {
        var scene = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var box = PhysicsScene.DynamicBox("Box", new Vector3(0f, 2f, 0f), Vector3.One);
        var boxLog = box.gameObject.AddComponent<ContactLog>();

        scene.Seconds(4f); // lands, settles and falls asleep
        Assert.True(box.IsSleeping());
        Assert.Equal(new[] { "CollisionEnter:Ground" }, boxLog.Lines);
        Assert.Equal(new[] { "CollisionEnter:Box" }, groundLog.Lines);

        var hit = boxLog.Collisions[0];
        Assert.Equal(1f, hit.normal.Y, 3);                        // from the ground towards the box
        // From the box's side the value is the ground's velocity minus its own, 0 - (-5.4), hence
        // positive for a falling box.
        Assert.InRange(hit.relativeVelocity.Y, 5f, 7f);           // fell 1.5 m: about 5.4 m/s
        Assert.Equal(0f, hit.point.Y, 1);
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.collider);
        Assert.Null(hit.rigidbody);
        Assert.Same(box, groundLog.Collisions[0].rigidbody);
        // The same touch seen from the ground: the normal points towards the object whose log
        // holds it, so the sign flips.
        Assert.Equal(-1f, groundLog.Collisions[0].normal.Y, 3);

        box.transform.position = new Vector3(0f, 3f, 0f);
        // Ten steps are 0.2 s, past the grace. The box falls only about 0.2 m from its new height
        // in that time, so no new touch gets in the way.
        scene.Step(10); // an exit waits out a 0.1 s grace
        Assert.Equal(1, boxLog.Count("CollisionExit:Ground"));
        Assert.Equal(1, groundLog.Count("CollisionExit:Box"));
    }

    [Fact]
    public void Box_resting_across_many_terrain_triangles_is_one_pair()
    {
        var scene = new PhysicsScene();
        var terrain = PhysicsScene.Terrain("Terrain", quads: 10, cell: 0.5f);
        var box = PhysicsScene.DynamicBox("Box", new Vector3(0.1f, 1f, 0.1f), new Vector3(2f, 0.5f, 2f));
        var boxLog = box.gameObject.AddComponent<ContactLog>();
        var terrainLog = terrain.gameObject.AddComponent<ContactLog>();
        // The box covers about 4 by 4 quads, some 32 triangles, and the set changes as it slides.
        // Events have to be gathered per pair of colliders, or the log would fill with enters and
        // exits.
        box.velocity = new Vector3(1f, 0f, 0f); // slides over triangle after triangle
        scene.Seconds(3f);
        Assert.Equal(new[] { "CollisionEnter:Terrain" }, boxLog.Lines);
        Assert.Equal(new[] { "CollisionEnter:Box" }, terrainLog.Lines);
    }

    [Fact]
    public void Bounce_raises_enter_and_exit_for_each_touch()
    {
        var scene = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        ground.GetComponent<BoxCollider>()!.material.bounciness = 1f;
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0f, 2f, 0f);
        ball.AddComponent<SphereCollider>().material.bounciness = 1f;
        // Speculative CCD absorbs bounces: a bouncy body is discrete.
        ball.AddComponent<Rigidbody>().collisionDetectionMode = CollisionDetectionMode.Discrete;
        var log = ball.AddComponent<ContactLog>();
        scene.Seconds(3f);
        var enters = log.Count("CollisionEnter:Ground");
        Assert.True(enters >= 2, string.Join(",", log.Lines));
        // The run can end in the air or during a touch whose exit is still due: with 3 enters, 2
        // or 3 exits are right.
        Assert.InRange(log.Count("CollisionExit:Ground"), enters - 1, enters);
    }

    [Fact]
    public void Callback_that_throws_is_logged_and_the_others_still_run()
    {
        var scene = new PhysicsScene();
        var (_, gateLog) = TriggerVolume(Vector3.Zero, new Vector3(2f, 2f, 2f));
        // Thrower sits between two logs on the same object, so stopping at the exception would
        // leave one of them empty, whichever way the callbacks run.
        gateLog.gameObject.AddComponent<Thrower>();
        var late = gateLog.gameObject.AddComponent<ContactLog>();
        var rb = PhysicsScene.DynamicBox("Box", Vector3.Zero, Vector3.One);
        rb.useGravity = false;
        // Debug.Lines is static, so lines from earlier tests could otherwise satisfy the search
        // below.
        Debug.ClearMemory();
        scene.Step();
        Assert.Single(gateLog.Lines);
        Assert.Single(late.Lines);
        Assert.Contains(Debug.Lines, l => l.Contains("Thrower.OnTriggerEnter", StringComparison.Ordinal));
    }

    /// <summary>
    /// The test looks for the text "Thrower.OnTriggerEnter", so renaming this class means changing
    /// that string too.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
