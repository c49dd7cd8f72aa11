using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Content;

/// <summary>Mud: a lower top speed and heavy drag while on it, mud spray while accelerating.</summary>
public sealed class SlipperySurface : Behaviour
{
    public VehicleController? carController;
    public PlayerTrigger? pl;
    public float slipperyMaxSpeed = 50f;
    public float normalMaxSpeed = 150f;
    public float dragOnSlippery = 1.5f;
    public float normalDrag = 0.1f;
    public bool isOnSlipryPlace;
    public bool isDown;

    private readonly TouchCounter<GameObject> inside = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (PlayerContact.Vehicle(other) is not { } car || !inside.Begin(car)) return;
        carController = car.GetComponent<VehicleController>();
        pl = car.GetComponent<PlayerTrigger>();
        if (carController is not null) carController.maxspeed = slipperyMaxSpeed;
        if (car.GetComponent<Rigidbody>() is { } rb) rb.drag = dragOnSlippery;
        isOnSlipryPlace = true;
        if (isDown) pl?.mudParticle?.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        // Only once the last of the vehicle's boxes is out of the mud.
        if (PlayerContact.Vehicle(other) is not { } car || !inside.End(car)) return;
        // The fixed normal values, not what the vehicle had before.
        if (carController is not null) carController.maxspeed = normalMaxSpeed;
        if (car.GetComponent<Rigidbody>() is { } rb) rb.drag = normalDrag;
        isOnSlipryPlace = false;
        pl?.mudParticle?.SetActive(false);
    }

    public override void OnDisable() => inside.Clear();

    /// <summary>The accelerator control: pressed gives true, released false.</summary>
    public void DownRace(bool down)
    {
        isDown = down;
        if (isOnSlipryPlace) pl?.mudParticle?.SetActive(down);
    }
}
