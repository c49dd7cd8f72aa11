using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// The driver's view from inside: the camera sits at a mount point on the vehicle (the driver's
/// eyes) and turns with it, its heading softened a little so the cab doesn't shake the view.
/// </summary>
public sealed class DashboardCamera : Behaviour
{
    public Transform? mount;

    /// <summary>Rate (per second) the view turns after the cab; 0 locks it to the mount.</summary>
    public float rotationDamping = 12f;

    public float fieldOfView = 65f;

    private bool placed;

    public override void OnEnable()
    {
        placed = false;
        if (GetComponent<Camera>() is { } cam) cam.fieldOfView = fieldOfView;
    }

    public override void LateUpdate()
    {
        if (VehiclePackage.IsHeld() || mount is null) return;
        var rot = mount.rotation;
        if (placed && rotationDamping > 0f)
            rot = Quaternion.Slerp(transform.rotation, rot, 1f - MathF.Exp(-rotationDamping * Time.deltaTime));
        transform.SetPositionAndRotation(mount.position, rot);
        placed = true;
    }
}
