using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;

namespace Tarvo.Game.Menu;

/// <summary>
/// The garage camera while a vehicle is customized: the turntable stops with the part being
/// changed turned toward the camera, and the camera comes in close to it; on release the camera
/// goes back where it was and the turntable turns again. It also sounds the horn of the vehicle
/// on show when the horn action is pressed in the garage.
/// </summary>
public sealed class CustomizeView : Behaviour
{
    public enum Part { Rims = 0, Mirrors = 1, Flag = 2, Horn = 3 }

    /// <summary>The turntable's turning object, the vehicles' parent.</summary>
    public Transform? spin;

    /// <summary>What turns the turntable; stopped while a part is in view.</summary>
    public Behaviour? turntable;

    public Transform? cameraTransform;

    /// <summary>How quickly the view settles, per second (real time: the menu may hold game time).</summary>
    public float settleRate = 5f;

    /// <summary>How far right of the part the camera aims, per metre of distance: the part shows left of centre.</summary>
    public float sideShift = 0.2f;

    private bool focusing, returning;
    private Quaternion spinTarget;
    private Vector3 cameraTarget, lookTarget, homePosition;
    private Quaternion homeRotation;

    // Per part: the direction (vehicle frame) that faces the camera, the distance and height of the camera.
    private static readonly (Vector3 facing, float distance, float height)[] Views =
    [
        (new Vector3(-1f, 0f, 0.15f), 3.6f, 0.5f),
        (new Vector3(-0.8f, 0f, 0.6f), 2.6f, 0.35f),
        (new Vector3(-1f, 0f, -0.4f), 6.5f, 0f),
        (new Vector3(0f, 0f, 1f), 4.6f, 0.6f),
    ];

    public bool IsFocused => focusing;

    /// <summary>Turns <paramref name="vehicle"/>'s part toward the camera and brings the camera in.</summary>
    public void Focus(GameObject? vehicle, Part part) => Guard.Run(() =>
    {
        if (vehicle is null || spin is null || cameraTransform is null) return;
        if (!focusing && !returning)
        {
            homePosition = cameraTransform.position;
            homeRotation = cameraTransform.rotation;
        }
        focusing = true;
        returning = false;
        if (turntable is not null) turntable.enabled = false;

        var (facing, distance, height) = Views[(int)part];
        var local = spin.InverseTransformPoint(PartPoint(vehicle, part));
        // The turn that carries the part's facing onto the direction of the camera, seen from above.
        var toCamera = homePosition - spin.position;
        var want = MathF.Atan2(toCamera.X, toCamera.Z);
        var have = MathF.Atan2(facing.X, facing.Z);
        spinTarget = Quaternion.CreateFromAxisAngle(Vector3.UnitY, want - have);
        var parentRotation = spin.parent?.rotation ?? Quaternion.Identity;
        var world = spin.position + Vector3.Transform(local, parentRotation * spinTarget);
        var outward = Vector3.Normalize(new Vector3(toCamera.X, 0f, toCamera.Z));
        // The camera aims a little to the right of the part, so the part stands clear of the options card.
        var right = Vector3.Transform(Vector3.UnitX, homeRotation);
        right = Vector3.Normalize(new Vector3(right.X, 0f, right.Z));
        cameraTarget = world + outward * distance + new Vector3(0f, height, 0f) + right * (distance * sideShift);
        lookTarget = world + right * (distance * sideShift * 2f);
    }, nameof(Focus));

    /// <summary>The camera goes back and the turntable turns again.</summary>
    public void Release() => Guard.Run(() =>
    {
        if (!focusing) return;
        focusing = false;
        returning = true;
        if (turntable is not null) turntable.enabled = true;
    }, nameof(Release));

    /// <summary>Where each part sits on a vehicle, in world space.</summary>
    public static Vector3 PartPoint(GameObject vehicle, Part part)
    {
        var t = vehicle.transform;
        var name = part switch
        {
            Part.Rims => VehicleModels.WheelName(0),
            Part.Mirrors => VehicleCustomParts.MirrorsName + "/MirrorL",
            Part.Flag => VehicleCustomParts.FlagName,
            _ => VehicleModels.HornPoint,
        };
        var point = t.Find(name);
        if (point is null) return t.position;
        // The flag's middle, not the foot of its pole.
        return part == Part.Flag
            ? point.TransformPoint(new Vector3(0f, VehicleCustomParts.PoleHeight - VehicleCustomParts.FlagHeight * 0.5f, -VehicleCustomParts.FlagWidth * 0.5f))
            : point.position;
    }

    /// <summary>Called when the horn action is pressed; the menu decides whether a horn sounds.</summary>
    public Action? onHornPressed;

    public override void Update()
    {
        if (PlayerActions.Pressed(PlayerAction.Horn)) Guard.Run(() => onHornPressed?.Invoke(), "HornPressed");
        if (spin is null || cameraTransform is null || (!focusing && !returning)) return;
        var k = 1f - MathF.Exp(-settleRate * Time.unscaledDeltaTime);
        if (focusing)
        {
            spin.localRotation = Quaternion.Slerp(spin.localRotation, spinTarget, k);
            cameraTransform.position = Vector3.Lerp(cameraTransform.position, cameraTarget, k);
            var look = MathUtil.LookRotation(lookTarget - cameraTransform.position, Vector3.UnitY);
            cameraTransform.rotation = Quaternion.Slerp(cameraTransform.rotation, look, k);
            return;
        }
        cameraTransform.position = Vector3.Lerp(cameraTransform.position, homePosition, k);
        cameraTransform.rotation = Quaternion.Slerp(cameraTransform.rotation, homeRotation, k);
        if (Vector3.Distance(cameraTransform.position, homePosition) < 0.01f)
        {
            cameraTransform.SetPositionAndRotation(homePosition, homeRotation);
            returning = false;
        }
    }
}
