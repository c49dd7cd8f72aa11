using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// Brake and head lights as child objects the game can switch. The brake lights follow the pedal
/// only when the braking state changes, so a game that lights them itself (the handbrake button)
/// keeps them as it set them until the driver's next change.
/// </summary>
public sealed class VehicleLights : Behaviour
{
    public GameObject? brakeLights;
    public GameObject? headLights;

    private VehicleController? controller;
    private bool wasBraking;

    public bool headLightsOn => headLights is { activeSelf: true };

    public override void Start()
    {
        controller = GetComponent<VehicleController>();
        wasBraking = controller?.isBraking ?? false;
        brakeLights?.SetActive(wasBraking);
    }

    public void SetHeadLights(bool on) => headLights?.SetActive(on);

    public void SetBrakeLights(bool on) => brakeLights?.SetActive(on);

    public override void Update()
    {
        if (VehiclePackage.IsHeld() || controller is null) return;
        var braking = controller.isBraking;
        if (braking == wasBraking) return;
        wasBraking = braking;
        brakeLights?.SetActive(braking);
    }
}
