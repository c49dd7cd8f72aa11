using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

// The physics step: wheels, struts, engine and tyres. Allocation-free.
public sealed partial class VehicleController
{
    /// <summary>Share of a tyre's sideways slip taken away in one step; below 1 so the four wheels do not fight.</summary>
    private const float SideResponse = 0.55f;

    /// <summary>How far up toward the centre of mass the tyre forces act: less body roll than at the road.</summary>
    private const float RollLift = 0.6f;

    // Stiffness of the rest hold, as an angular frequency (rad/s), critically damped.
    private const float HoldOmega = 14f;

    private Vector3 up, nose;
    private float massShare;

    /// <summary>Held: springs and the rest hold only, as if every pedal were up; nothing turns or revs.</summary>
    private void Support(float dt)
    {
        var body = rb!;
        var rot = transform.rotation;
        up = Vector3.Transform(Vector3.UnitY, rot);
        nose = Vector3.Transform(Vector3.UnitZ, rot);
        massShare = body.mass / Math.Max(1, wheels.Count);
        CastWheels(dt);
        ApplyAntiRoll();
        var still = body.velocity.Length() < HoldSpeed;
        var com = body.worldCenterOfMass;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.grounded) continue;
            if (still) HoldTyre(w);
            else DriveTyre(w, dt, com, 0f, 0f, false, coasting: true);
        }
    }

    private void Step(float dt)
    {
        var body = rb!;
        var rot = transform.rotation;
        up = Vector3.Transform(Vector3.UnitY, rot);
        nose = Vector3.Transform(Vector3.UnitZ, rot);
        var v = body.velocity;
        forwardSpeed = Vector3.Dot(v, nose);
        currentSpeed = v.Length() * KmhPerMs;
        massShare = body.mass / Math.Max(1, wheels.Count);

        var handbrake = inputs.handbrake;
        var brake = Math.Clamp(inputs.brake, 0f, 1f);
        var drive = DriveForce(out var limiterBrake);
        brake = MathF.Max(brake, limiterBrake);
        isBraking = inputs.brake > 0.05f || handbrake;
        isHolding = v.Length() < HoldSpeed && (handbrake || throttle < 0.05f);

        SteerWheels(dt);
        CastWheels(dt);
        ApplyAntiRoll();

        var coasting = throttle <= 0.01f && brake <= 0.01f;
        var driven = 0;
        for (var i = 0; i < wheels.Count; i++)
            if (wheels[i].grounded && wheels[i].driven) driven++;
        var drivePerWheel = driven > 0 ? drive / driven : 0f;
        var com = body.worldCenterOfMass;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.grounded)
            {
                w.anchored = false;
                w.sliding = false;
                w.rollSpeed *= 0.98f;
                continue;
            }
            if (isHolding) HoldTyre(w);
            else
            {
                w.anchored = false;
                DriveTyre(w, dt, com, w.driven ? drivePerWheel : 0f, brake, handbrake && w.handbrake, coasting);
            }
        }
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.spinAngle = (w.spinAngle + w.rollSpeed / w.radius * dt * MathUtil.Rad2Deg) % 360f;
        }
        UpdateRevs(MathF.Abs(forwardSpeed), dt);
    }

    /// <summary>Engine pull along the nose this step (N, negative in reverse), and how hard the limiter brakes above top speed.</summary>
    private float DriveForce(out float limiterBrake)
    {
        limiterBrake = 0f;
        var reverse = inputs.reverseGear;
        var dir = reverse ? -1f : 1f;
        var limit = (reverse ? tuning.reverseTopSpeed : maxspeed) / KmhPerMs;
        var along = forwardSpeed * dir;
        var over = along - limit;
        if (over > 0f) limiterBrake = Math.Clamp(over * 0.5f, 0.1f, 1f);
        if (!engineRunning)
        {
            throttle = 0f;
            return 0f;
        }
        // The pull fades to nothing over the last few km/h, so top speed is reached and never passed.
        var fade = Math.Clamp((limit - along) / (0.03f * limit + 0.4f), 0f, 1f);
        throttle = Math.Clamp(inputs.throttle, 0f, 1f);
        return body!.mass * tuning.acceleration * TorqueCurve(revs) * throttle * fade * dir;
    }

    /// <summary>Engine torque over revs as a share of peak: soft at idle, fullest in the middle, easing off at the limiter.</summary>
    public static float TorqueCurve(float revs)
    {
        var r = Math.Clamp(revs, 0f, 1f);
        return 0.78f + 0.22f * MathF.Sin(MathF.PI * MathF.Min(1f, r * 1.15f));
    }

    private void SteerWheels(float dt)
    {
        var t = tuning;
        var fade = Math.Clamp(MathF.Abs(forwardSpeed) * KmhPerMs / MathF.Max(1f, t.steerFadeSpeed), 0f, 1f);
        var lockAngle = t.maxSteerAngle + (t.highSpeedSteerAngle - t.maxSteerAngle) * fade;
        var target = Math.Clamp(inputs.steer, -1f, 1f) * lockAngle;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.steerAngle = w.steered ? MathUtil.MoveTowards(w.steerAngle, target, t.steerRate * dt) : 0f;
        }
    }

    /// <summary>Lock angle the steering allows at the current speed, degrees.</summary>
    public float SteerLock
    {
        get
        {
            var t = tuning;
            var fade = Math.Clamp(MathF.Abs(forwardSpeed) * KmhPerMs / MathF.Max(1f, t.steerFadeSpeed), 0f, 1f);
            return t.maxSteerAngle + (t.highSpeedSteerAngle - t.maxSteerAngle) * fade;
        }
    }

    /// <summary>Casts each wheel and pushes the body up on its strut.</summary>
    private void CastWheels(float dt)
    {
        var body = rb!;
        var t = tuning;
        var travel = t.suspensionTravel;
        var omega = 2f * MathF.PI * t.suspensionFrequency;
        var k = massShare * omega * omega;
        var c = 2f * t.suspensionDamping * MathF.Sqrt(k * massShare);
        var grounded = 0;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var origin = transform.TransformPoint(w.mount);
            var reach = travel + w.radius;
            w.previousCompression = w.compression;
            if (!Physics.Raycast(origin, -up, out var hit, reach, body, groundMask, QueryTriggerInteraction.Ignore))
            {
                w.grounded = false;
                w.compression = 0f;
                w.load = 0f;
                w.contactCollider = null;
                continue;
            }
            grounded++;
            w.grounded = true;
            w.compression = reach - hit.distance;
            w.contactPoint = hit.point;
            w.contactNormal = hit.normal;
            w.contactCollider = hit.collider;
            var squeeze = (w.compression - w.previousCompression) / dt;
            var force = k * w.compression + c * squeeze;
            // Past the top of the travel the bump stop takes over, ten times as stiff.
            if (w.compression > travel) force += 10f * k * (w.compression - travel);
            w.load = MathF.Max(0f, force);
            body.AddForceAtPosition(up * w.load, hit.point);
        }
        groundedWheels = grounded;
    }

    /// <summary>Each pair's bar pushes the more compressed side up and the other down, and the tyres feel it.</summary>
    private void ApplyAntiRoll()
    {
        var t = tuning;
        if (t.antiRoll <= 0f) return;
        var omega = 2f * MathF.PI * t.suspensionFrequency;
        var k = massShare * omega * omega * t.antiRoll;
        for (var i = 0; i + 1 < wheels.Count; i += 2)
        {
            var a = wheels[i];
            var b = wheels[i + 1];
            if (!a.grounded || !b.grounded) continue;
            var f = (a.compression - b.compression) * k;
            rb!.AddForceAtPosition(up * f, a.contactPoint);
            rb.AddForceAtPosition(up * -f, b.contactPoint);
            a.load = MathF.Max(0f, a.load + f);
            b.load = MathF.Max(0f, b.load - f);
        }
    }

    /// <summary>Rolling tyre: drive, brakes and side grip, together limited by the grip; past it the tyre slides.</summary>
    private void DriveTyre(VehicleWheel w, float dt, Vector3 com, float drive, float brake, bool locked, bool coasting)
    {
        var t = tuning;
        var n = w.contactNormal;
        var heading = w.steerAngle == 0f ? nose : Vector3.Transform(nose, Quaternion.CreateFromAxisAngle(up, w.steerAngle * MathUtil.Deg2Rad));
        var fw = heading - n * Vector3.Dot(heading, n);
        if (fw.LengthSquared() < 1e-8f) return;
        fw = Vector3.Normalize(fw);
        var side = Vector3.Cross(n, fw);
        var p = w.contactPoint;
        var vp = rb!.GetPointVelocity(p);
        var vLong = Vector3.Dot(vp, fw);
        var vLat = Vector3.Dot(vp, side);
        var maxGrip = t.grip * w.load;

        // What it takes to stop the tyre rolling this step: brakes never push it backwards.
        var stopForce = massShare * MathF.Abs(vLong) / dt;
        float fLong;
        if (locked)
        {
            fLong = -MathF.Sign(vLong) * MathF.Min(maxGrip * t.slideGrip, stopForce);
            w.rollSpeed = 0f;
        }
        else
        {
            var retard = massShare * (t.brakeDeceleration * brake + (coasting ? t.coastDeceleration : 0f));
            fLong = drive - MathF.Sign(vLong) * MathF.Min(retard, stopForce);
            w.rollSpeed = vLong;
        }
        var fLat = -vLat * massShare / dt * SideResponse;
        if (locked)
        {
            var cap = maxGrip * t.handbrakeSideGrip;
            fLat = Math.Clamp(fLat * t.handbrakeSideGrip, -cap, cap);
        }

        var total = MathF.Sqrt(fLong * fLong + fLat * fLat);
        w.sliding = total > maxGrip;
        if (w.sliding && total > 1e-6f)
        {
            var scale = maxGrip * t.slideGrip / total;
            fLong *= scale;
            fLat *= scale;
        }
        var at = p + up * (Vector3.Dot(com - p, up) * RollLift);
        rb.AddForceAtPosition(fw * fLong + side * fLat, at);
    }

    /// <summary>At rest the tyre holds its spot on the ground like a stiff spring, so a parked vehicle neither creeps nor shivers.</summary>
    private void HoldTyre(VehicleWheel w)
    {
        var t = tuning;
        var n = w.contactNormal;
        var p = w.contactPoint;
        if (!w.anchored)
        {
            w.anchored = true;
            w.anchor = p;
        }
        var offset = p - w.anchor;
        offset -= n * Vector3.Dot(offset, n);
        var vp = rb!.GetPointVelocity(p);
        vp -= n * Vector3.Dot(vp, n);
        var k = massShare * HoldOmega * HoldOmega;
        var c = 2f * massShare * HoldOmega;
        var f = -(offset * k + vp * c);
        var maxGrip = t.grip * w.load;
        var len = f.Length();
        w.sliding = len > maxGrip;
        if (w.sliding)
        {
            // Pushed past its grip: the tyre slips and takes hold again where it is.
            f *= maxGrip * t.slideGrip / len;
            w.anchor = p;
        }
        w.rollSpeed = 0f;
        rb.AddForceAtPosition(f, p);
    }

    /// <summary>Automatic gearbox and the revs the engine tone follows.</summary>
    private void UpdateRevs(float speed, float dt)
    {
        var t = tuning;
        if (!engineRunning)
        {
            engineRpm = MathUtil.MoveTowards(engineRpm, 0f, t.maxRpm * dt);
            revs = 0f;
            gear = 0;
            return;
        }
        float band;
        if (inputs.reverseGear)
        {
            gear = -1;
            band = t.reverseTopSpeed / KmhPerMs * 1.05f;
        }
        else
        {
            var count = Math.Max(1, t.gearCount);
            var top = maxspeed / KmhPerMs;
            if (gear < 1) gear = 1;
            // Up at the top of a gear's band, down once well inside the one below.
            while (gear < count && speed > top * gear / count * 0.98f) gear++;
            while (gear > 1 && speed < top * (gear - 1) / count * 0.8f) gear--;
            band = MathF.Max(0.5f, top * gear / count * 1.02f);
        }
        var fromRoad = Math.Clamp(speed / band, 0f, 1f);
        // Off the line the clutch slips: throttle alone lifts the revs a little.
        var target = MathF.Max(fromRoad, throttle * 0.35f);
        var rpm = t.idleRpm + (t.maxRpm - t.idleRpm) * target;
        engineRpm = MathUtil.MoveTowards(engineRpm, rpm, t.maxRpm * 2f * dt);
        revs = Math.Clamp((engineRpm - t.idleRpm) / MathF.Max(1f, t.maxRpm - t.idleRpm), 0f, 1f);
    }

    /// <summary>Drawn wheels follow their struts, the steering and the road.</summary>
    private void PoseWheelVisuals()
    {
        var travel = tuning.suspensionTravel;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.visual is null) continue;
            var drop = w.grounded ? Math.Clamp(travel - w.compression, 0f, travel) : travel;
            w.visual.localPosition = w.mount - new Vector3(0f, drop, 0f);
            w.visual.localRotation = w.visualBaseRotation
                * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * MathUtil.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.spinAngle * MathUtil.Deg2Rad);
        }
    }
}
