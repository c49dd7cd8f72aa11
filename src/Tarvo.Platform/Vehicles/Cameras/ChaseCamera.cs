using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// The camera behind the vehicle. It stays <see cref="distance"/> behind the target along the
/// target's heading, <see cref="height"/> above it, looking down by <see cref="pitch"/>; heading,
/// height and the view itself are eased so bumps and turns don't jerk the picture. During a boost
/// the field of view eases toward <see cref="BoostFieldOfView"/> and back after. With the game's
/// reverse view on it looks back over the vehicle's nose.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public const float BoostFieldOfView = 100f;

    public Transform? target;

    /// <summary>Degrees looking down.</summary>
    public float pitch = 20f;
    public float distance = 5.7f;
    public float height = 2f;

    /// <summary>
    /// The followed vehicle's size against the one the view numbers are set for: distance and
    /// height are taken times it, so a bigger vehicle fills no more of the picture.
    /// </summary>
    public float targetScale = 1f;

    /// <summary>
    /// The followed vehicle's length and height (ground to roof) in metres, and how far ahead of
    /// its middle the front edge of its roof lies (behind it is negative); length 0 when unknown.
    /// </summary>
    public float targetLength, targetHeight, targetRoofFront;

    /// <summary>
    /// With the target's size known, the camera rises until its line of sight over the roof's
    /// front edge meets the ground no further than this past the vehicle's front: a tall vehicle
    /// never hides the road just ahead of it.
    /// </summary>
    public float seeAhead = 20f;

    /// <summary>Field of view outside a boost.</summary>
    public float normalFieldOfView = 60f;

    /// <summary>Rates (per second) of the eased heading, height, view change and field of view.</summary>
    public float rotationDamping = 3f, heightDamping = 4f, viewDamping = 3f, fovDamping = 2.5f;

    /// <summary>The camera is kept this far above the ground under it.</summary>
    public float groundClearance = 0.6f;

    /// <summary>And never further below the target's own height than this.</summary>
    public float lowestBelowTarget = 0.5f;

    private float yaw, currentHeight, currentPitch, currentDistance, viewHeight;
    private bool placed;

    /// <summary>Pitch angle, follow distance and height in one call; the camera eases to the new view.</summary>
    public void SetView(float pitchAngle, float followDistance, float followHeight)
    {
        pitch = pitchAngle;
        distance = followDistance;
        height = followHeight;
    }

    /// <summary>Jumps to the wanted pose at once (a new target, a respawn).</summary>
    public void Snap()
    {
        if (target is null) return;
        yaw = WantedYaw();
        currentHeight = target.position.Y + WantedHeight();
        currentPitch = pitch;
        currentDistance = WantedDistance();
        viewHeight = WantedHeight();
        if (GetComponent<Camera>() is { } cam) cam.fieldOfView = WantedFieldOfView();
        placed = true;
        Place();
    }

    public override void OnEnable() => placed = false;

    public override void LateUpdate()
    {
        if (VehiclePackage.IsHeld() || target is null) return;
        if (!placed)
        {
            Snap();
            return;
        }
        var dt = Time.deltaTime;
        yaw += MathUtil.DeltaAngle(yaw, WantedYaw()) * Ease(rotationDamping, dt);
        currentPitch += (pitch - currentPitch) * Ease(viewDamping, dt);
        currentDistance += (WantedDistance() - currentDistance) * Ease(viewDamping, dt);
        viewHeight += (WantedHeight() - viewHeight) * Ease(viewDamping, dt);
        currentHeight += (target.position.Y + viewHeight - currentHeight) * Ease(heightDamping, dt);
        if (GetComponent<Camera>() is { } cam)
            cam.fieldOfView += (WantedFieldOfView() - cam.fieldOfView) * Ease(fovDamping, dt);
        Place();
    }

    private void Place()
    {
        var t = target!;
        var back = new Vector3(MathF.Sin(yaw * MathUtil.Deg2Rad), 0f, MathF.Cos(yaw * MathUtil.Deg2Rad));
        var pos = t.position - back * currentDistance;
        pos.Y = MathF.Max(currentHeight, t.position.Y - lowestBelowTarget);
        pos.Y = MathF.Max(pos.Y, GroundUnder(pos, t) + groundClearance);
        transform.SetPositionAndRotation(pos, MathUtil.FromEuler(currentPitch, yaw, 0f));
    }

    /// <summary>The ground's height under a point, ignoring the vehicle itself; far below when there is none.</summary>
    private static float GroundUnder(Vector3 at, Transform vehicle)
    {
        var top = MathF.Max(at.Y, vehicle.position.Y) + 3f;
        var body = vehicle.gameObject.GetComponentInParent<Rigidbody>();
        return Physics.Raycast(new Vector3(at.X, top, at.Z), -Vector3.UnitY, out var hit, 50f, body) ? hit.point.Y : float.NegativeInfinity;
    }

    private float WantedYaw()
    {
        var f = target!.forward;
        var heading = f.X * f.X + f.Z * f.Z < 1e-6f ? yaw : MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        return VehiclePackage.GearFlags().indashboard ? heading + 180f : heading;
    }

    private float WantedDistance() => distance * targetScale;

    private float WantedHeight()
    {
        var h = height * targetScale;
        if (targetHeight <= 0f || targetLength <= 0f) return h;
        // Similar triangles: camera over the roof's front edge, that edge over the ground seeAhead past the front.
        var behindEdge = MathF.Max(0.5f, WantedDistance() + targetRoofFront);
        var edgeToGround = MathF.Max(0.5f, targetLength * 0.5f + seeAhead - targetRoofFront);
        return MathF.Max(h, targetHeight * (1f + behindEdge / edgeToGround));
    }

    private float WantedFieldOfView() => VehiclePackage.IsBoosting() ? BoostFieldOfView : normalFieldOfView;

    /// <summary>The share of the way covered in dt at this rate, the same at any frame rate.</summary>
    private static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * dt);
}
