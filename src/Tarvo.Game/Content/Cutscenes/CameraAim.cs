using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>Keeps a cut-scene camera turned toward a point (which its clip may move too), world up kept up.</summary>
public sealed class CameraAim : Behaviour
{
    public Transform? target;

    public override void LateUpdate()
    {
        if (target is null) return;
        var d = target.position - transform.position;
        if (d.LengthSquared() > 1e-6f) transform.rotation = MathUtil.LookRotation(d, System.Numerics.Vector3.UnitY);
    }
}
