using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// A turntable: takes the vehicle that drives onto it, turns it most of a full turn while the
/// vehicle's action camera films it, then gives it back to the driver where it stands.
/// </summary>
public sealed class ActivateAnimationForRotation : Behaviour
{
    public GameObject? rotatingObj;

    /// <summary>Degrees per second.</summary>
    public Vector3 RotationAmount = new(0f, 90f, 0f);

    /// <summary>The turntable takes the vehicle.</summary>
    public bool freeCar = true;

    public GameObject? drivingCam, actionCam;
    public Rigidbody? player;
    public bool startRot;

    /// <summary>The turn ends at this yaw of the turning object.</summary>
    public const float EndYaw = 340f;

    public const float TakeSeconds = 0.5f, ReleaseSeconds = 0.5f;

    public override void OnTriggerEnter(Collider other) => Guard.Run(() =>
    {
        if (!freeCar || player is not null || PlayerContact.Vehicle(other) is not { } car) return;
        var body = GuiManager.instance?.player ?? car.GetComponent<Rigidbody>();
        if (body is null) return;
        player = body;
        // The vehicle's own stunt camera films the turn.
        actionCam ??= car.GetComponent<PlayerTrigger>()?.actionCam;
        var t = body.transform;
        t.SetParent(transform);
        t.SetPositionAndRotation(new Vector3(transform.position.X, t.position.Y, transform.position.Z), transform.rotation);
        body.isKinematic = true;
        if (GetComponent<Collider>() is { } own) own.enabled = false;
        GameManager.instance?.fadeIn?.SetActive(true);
        drivingCam?.SetActive(false);
        actionCam?.SetActive(true);
        Invoke(nameof(StartTurning), TakeSeconds);
    }, "ActivateAnimationForRotation.OnTriggerEnter");

    public void StartTurning() => startRot = true;

    public override void Update()
    {
        if (!startRot || rotatingObj is null) return;
        if (rotatingObj.transform.localEulerAngles.Y < EndYaw)
        {
            rotatingObj.transform.Rotate(RotationAmount * Time.deltaTime);
            return;
        }
        // Past the end: the fade restarts each frame until the release has run.
        if (GameManager.instance?.fadeIn is { } fade)
        {
            fade.SetActive(false);
            fade.SetActive(true);
        }
        if (!IsInvoking(nameof(AfterTime))) Invoke(nameof(AfterTime), ReleaseSeconds);
    }

    public void AfterTime() => Guard.Run(() =>
    {
        if (drivingCam is not null) drivingCam.transform.position = transform.position;
        startRot = false;
        if (player is not null) player.isKinematic = false;
        drivingCam?.SetActive(true);
        actionCam?.SetActive(false);
    }, nameof(AfterTime));
}
