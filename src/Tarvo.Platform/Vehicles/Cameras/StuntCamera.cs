using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>The stunt camera stands where it was put and keeps the vehicle in the middle of the picture.</summary>
public sealed class StuntCamera : Behaviour
{
    public Transform? target;

    public override void LateUpdate()
    {
        if (VehiclePackage.IsHeld() || target is null) return;
        transform.LookAt(target.position);
    }
}
