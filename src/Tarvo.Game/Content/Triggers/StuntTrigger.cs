using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Content;

/// <summary>
/// A jump ramp: fast enough and the vehicle is launched, filmed by its stunt camera in slow
/// motion and held level until an <see cref="UnFreeze"/> volume at the landing; too slow and it
/// is put back as if it had fallen into the water.
/// </summary>
public sealed class StuntTrigger : Behaviour
{
    public GameObject? drivingCam, stuntCam;
    public bool failIfNotJump = true;
    public VehicleController? carController;
    public float minStuntSpeed = 20f;
    public bool isPerformingStunt;
    public Rigidbody? rb;
    public WaterTrigger? waterT;
    public float balanceForce = 1000f;
    public Quaternion targetRotation = Quaternion.Identity;
    public bool jumping;
    public float targetAngle = 19f;

    public const float LaunchPerSpeed = 10000f, JumpTimeScale = 0.75f, RespawnDelay = 1f, TurnRate = 0.5f;

    private readonly TouchCounter<GameObject> inside = new();

    public override void OnTriggerEnter(Collider other)
    {
        // A vehicle of several boxes enters once: its first box decides.
        if (PlayerContact.Vehicle(other) is not { } car || !inside.Begin(car)) return;
        rb = car.GetComponent<Rigidbody>();
        stuntCam = car.GetComponent<PlayerTrigger>()?.actionCam;
        carController = car.GetComponent<VehicleController>();
        if (carController is null) return;
        // Exactly the minimum speed is too slow.
        if (carController.currentSpeed > minStuntSpeed) isPerformingStunt = true;
        else if (failIfNotJump) Invoke(nameof(Rewpwn), RespawnDelay);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (PlayerContact.Vehicle(other) is { } car) inside.End(car);
    }

    public override void OnDisable() => inside.Clear();

    public void Rewpwn() => waterT?.Res();

    public override void Update()
    {
        if (isPerformingStunt && rb is not null && carController is not null)
        {
            Launch(carController.currentSpeed * LaunchPerSpeed);
            isPerformingStunt = false;
            FreezeForJump();
        }
        if (jumping && rb is not null)
        {
            var t = rb.transform;
            t.localRotation = Quaternion.Slerp(t.localRotation, targetRotation, Time.deltaTime * TurnRate);
        }
    }

    private void Launch(float force)
    {
        var up = Vector3.Normalize(transform.forward + Vector3.UnitY);
        rb!.AddForce(up * force, ForceMode.Force);
        var side = Vector3.Normalize(-transform.right);
        rb.AddForce(side * balanceForce, ForceMode.Force);
    }

    private void FreezeForJump()
    {
        drivingCam?.SetActive(false);
        stuntCam?.SetActive(true);
        Time.timeScale = JumpTimeScale;
        rb!.constraints = RigidbodyConstraints.FreezeRotation;
        jumping = true;
        var yaw = rb.transform.localEulerAngles.Y;
        targetRotation = MathUtil.FromEuler(targetAngle, yaw, 0f);
    }

    /// <summary>The landing: normal time, free rotation, the driving camera back.</summary>
    public void EndJump()
    {
        Time.timeScale = 1f;
        if (rb is not null) rb.constraints = RigidbodyConstraints.None;
        jumping = false;
        stuntCam?.SetActive(false);
        drivingCam?.SetActive(true);
    }
}
