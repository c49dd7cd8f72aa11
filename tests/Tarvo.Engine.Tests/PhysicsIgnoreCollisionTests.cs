using System.Numerics;

namespace Tarvo.Engine.Tests;

public class PhysicsIgnoreCollisionTests
{
    // A box dropped on the ground rests on it, unless the pair is ignored (it falls through), or
    // was ignored and is touching again.
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_body_passes_through_a_collider_it_ignores(bool ignore, bool thenRestore, bool rests)
    {
        var scene = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        var box = PhysicsScene.DynamicBox("Box", new Vector3(0f, 2f, 0f), Vector3.One);
        var a = ground.GetComponent<Collider>()!;
        var b = box.GetComponent<Collider>()!;
        if (ignore) Physics.IgnoreCollision(b, a);
        if (thenRestore) Physics.IgnoreCollision(a, b, false);
        Assert.Equal(ignore && !thenRestore, Physics.GetIgnoreCollision(a, b));
        scene.Seconds(2f);
        var y = box.transform.position.Y;
        if (rests) Assert.InRange(y, 0.4f, 0.6f);
        else Assert.True(y < -5f, $"fell through, at {y}");
    }
}
