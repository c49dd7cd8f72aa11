using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>Shows the tilt scheme's imagined phone leaning as the driver tilts it.</summary>
public sealed class TiltIndicator : Behaviour
{
    public DriverInput? driver;

    public override void Update()
    {
        if (VehiclePackage.IsHeld() || driver is null) return;
        // Leaning right turns the phone clockwise on screen; a positive z angle is counter-clockwise.
        transform.localRotation = MathUtil.FromEuler(0f, 0f, -driver.tilt.roll);
    }
}
