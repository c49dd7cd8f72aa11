using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>
/// Puts an object under physics. The body follows the transform: after each fixed step the transform is
/// written from the body, and a transform moved by game code teleports the body before the next step
/// (a kinematic body is driven there, so it pushes what it meets). Colliders on the object and its
/// children are the body's shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    private float massField = 1f;
    private float dragField;
    private float angularDragField = 0.05f;
    private bool useGravityField = true;
    private bool isKinematicField;
    private bool detectCollisionsField = true;
    private RigidbodyConstraints constraintsField;
    private CollisionDetectionMode detectionModeField = CollisionDetectionMode.ContinuousSpeculative;

    // Velocities kept while there is no body (inactive object), handed over when one is made.
    private Vector3 velocityField;
    private Vector3 angularVelocityField;

    // Forces and impulses of this fixed step, applied just before the world steps.
    private Vector3 pendingImpulse;          // N·s, divided by mass
    private Vector3 pendingVelocityChange;   // m/s
    private Vector3 pendingAngularImpulse;   // N·m·s, through the inverse inertia
    private Vector3 pendingAngularChange;    // rad/s

    private bool hasMovePosition;
    private Vector3 movePositionTarget;
    private bool hasMoveRotation;
    private Quaternion moveRotationTarget = Quaternion.Identity;

    // A kinematic move in progress this step: the pose the body must end on.
    private bool kinematicMoving;
    private bool kinematicFromMove;
    private JVector kinematicTargetPosition;
    private JQuaternion kinematicTargetOrientation;

    internal PhysicsWorld? world;
    internal PhysicsBody? holder;
    internal Vector3? centerOfMassOverride;

    public float mass
    {
        get => massField;
        set
        {
            massField = MathF.Max(value, 1e-7f);
            holder?.ApplyMass();
        }
    }

    /// <summary>Linear drag: each fixed step v *= 1 / (1 + drag · dt).</summary>
    public float drag
    {
        get => dragField;
        set => dragField = MathF.Max(0f, value);
    }

    /// <summary>Angular drag, the same form on the angular velocity.</summary>
    public float angularDrag
    {
        get => angularDragField;
        set => angularDragField = MathF.Max(0f, value);
    }

    /// <summary>Largest angular speed in rad/s (7 by default, as in the engine this mimics).</summary>
    public float maxAngularVelocity { get; set; } = 7f;

    public bool useGravity
    {
        get => useGravityField;
        set
        {
            useGravityField = value;
            if (holder is not null) holder.Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body stops dead, ignores forces and gravity, and goes where its transform goes.</summary>
    public bool isKinematic
    {
        get => isKinematicField;
        set
        {
            if (isKinematicField == value) return;
            isKinematicField = value;
            ClearPending();
            if (value) velocityField = angularVelocityField = Vector3.Zero;
            if (holder is null) return;
            var body = holder.Body;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if (!value) holder.ApplyMass();
            body.SetActivationState(true);
        }
    }

    /// <summary>When false the body passes through everything and touches no trigger.</summary>
    public bool detectCollisions
    {
        get => detectCollisionsField;
        set
        {
            detectCollisionsField = value;
            holder?.Body.SetActivationState(true);
        }
    }

    /// <summary>Frozen axes of motion, on world axes.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsField;
        set
        {
            constraintsField = value;
            if (holder is not null) holder.Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>
    /// Continuous (the default here, unlike the engine this mimics) keeps fast bodies from tunnelling and
    /// lands bodies without sinking in; Jitter detects contacts once per step, so a discrete body at
    /// speed v can sink v · 0.02 m into what it hits before it is pushed out. Speculative contacts take
    /// the approach speed away before impact, so a body that should bounce (bounciness above 0) wants
    /// <see cref="CollisionDetectionMode.Discrete"/>.
    /// </summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionModeField;
        set
        {
            detectionModeField = value;
            if (holder is not null) holder.Body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Velocity of the centre of mass in world space, m/s.</summary>
    public Vector3 velocity
    {
        get => holder is null ? velocityField : holder.Body.Velocity.ToNumerics();
        set
        {
            if (isKinematicField) return;
            velocityField = value;
            if (holder is null) return;
            holder.Body.Velocity = value.ToJitter();
            if (value != Vector3.Zero) holder.Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in world space, rad/s.</summary>
    public Vector3 angularVelocity
    {
        get => holder is null ? angularVelocityField : holder.Body.AngularVelocity.ToNumerics();
        set
        {
            if (isKinematicField) return;
            angularVelocityField = value;
            if (holder is null) return;
            holder.Body.AngularVelocity = value.ToJitter();
            if (value != Vector3.Zero) holder.Body.SetActivationState(true);
        }
    }

    /// <summary>Position of the transform as the body has it.</summary>
    public Vector3 position
    {
        get
        {
            world?.SyncStructure();
            return holder is null ? transform.position : holder.FramePosition;
        }
        set
        {
            transform.position = value;
            world?.SyncStructure();
            holder?.TeleportToFrame();
        }
    }

    public Quaternion rotation
    {
        get
        {
            world?.SyncStructure();
            return holder is null ? transform.rotation : holder.Body.Orientation.ToNumerics();
        }
        set
        {
            transform.rotation = value;
            world?.SyncStructure();
            holder?.TeleportToFrame();
        }
    }

    /// <summary>Centre of mass relative to the transform, in its rotated (unscaled) frame; computed from the solid colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            world?.SyncStructure();
            return centerOfMassOverride ?? holder?.CenterOfMass ?? Vector3.Zero;
        }
        set
        {
            centerOfMassOverride = value;
            if (holder is not null) world?.MarkDirty(holder);
        }
    }

    public void ResetCenterOfMass()
    {
        centerOfMassOverride = null;
        if (holder is not null) world?.MarkDirty(holder);
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            world?.SyncStructure();
            return holder is null ? transform.position : holder.Body.Position.ToNumerics();
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicField || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingImpulse += force * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.Acceleration: pendingVelocityChange += force * Time.fixedDeltaTime; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicField || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingAngularChange += torque * Time.fixedDeltaTime; break;
            case ForceMode.VelocityChange: pendingAngularChange += torque; break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: the force itself plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicField) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>A push away from a point, fading linearly to nothing at the radius (0 radius: no fade).</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var centre = worldCenterOfMass;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var d = centre - from;
        var dist = d.Length();
        if (explosionRadius > 0f && Vector3.Distance(centre, explosionPosition) > explosionRadius) return;
        var falloff = explosionRadius > 0f ? 1f - MathF.Min(1f, Vector3.Distance(centre, explosionPosition) / explosionRadius) : 1f;
        var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Velocity of a point given in the body's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    /// <summary>Moves the body to a position during the next step: a kinematic body moves there with a velocity (and pushes), a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        hasMovePosition = true;
        movePositionTarget = target;
        holder?.Body.SetActivationState(true);
    }

    public void MoveRotation(Quaternion target)
    {
        hasMoveRotation = true;
        moveRotationTarget = Quaternion.Normalize(target);
        holder?.Body.SetActivationState(true);
    }

    public void WakeUp() => holder?.Body.SetActivationState(true);

    public void Sleep()
    {
        if (holder is null) return;
        holder.Body.Velocity = JVector.Zero;
        holder.Body.AngularVelocity = JVector.Zero;
        holder.Body.SetActivationState(false);
    }

    public bool IsSleeping() => holder is not null && !holder.Body.IsActive;

    // ---- the world's side ----

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) PhysicsWorld.Active.Register(this);
        else world?.Unregister(this);
    }

    internal override void OnComponentDestroyed() => world?.Unregister(this);

    /// <summary>Settings onto a freshly made body.</summary>
    internal void ConfigureBody(RigidBody body)
    {
        body.MotionType = isKinematicField ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravityField;
        body.AllowedMotion = ToMotionAxes(constraintsField);
        body.EnableCcd = detectionModeField != CollisionDetectionMode.Discrete;
        if (!isKinematicField)
        {
            body.Velocity = velocityField.ToJitter();
            body.AngularVelocity = angularVelocityField.ToJitter();
        }
    }

    /// <summary>Keeps the velocities when the body goes away, so a re-activated object moves on.</summary>
    internal void KeepVelocities(RigidBody body)
    {
        velocityField = body.Velocity.ToNumerics();
        angularVelocityField = body.AngularVelocity.ToNumerics();
    }

    /// <summary>The frame transform was moved by game code: a kinematic body is driven there, a dynamic one teleported.</summary>
    internal void FollowTransform(PhysicsBody h, float dt)
    {
        var t = transform;
        if (!isKinematicField || h.SeenVersion < 0)
        {
            h.TeleportToFrame();
            return;
        }
        StartKinematicMove(h, h.BodyPositionFor(t.position, t.rotation), t.rotation.ToJitter(), dt);
        h.SeenVersion = t.version;
    }

    /// <summary>Applies this step's forces, moves and velocity changes just before the world steps.</summary>
    internal void PreStep(PhysicsBody h, float dt)
    {
        var body = h.Body;
        if (hasMovePosition || hasMoveRotation)
        {
            var rot = hasMoveRotation ? moveRotationTarget : body.Orientation.ToNumerics();
            var framePos = hasMovePosition ? movePositionTarget : h.FramePosition;
            var targetPos = h.BodyPositionFor(framePos, rot);
            if (isKinematicField)
            {
                StartKinematicMove(h, targetPos, rot.ToJitter(), dt);
                kinematicFromMove = true;
            }
            else
            {
                body.Position = targetPos;
                body.Orientation = rot.ToJitter();
            }
            hasMovePosition = hasMoveRotation = false;
        }

        if (!isKinematicField && HasPending())
        {
            var v = body.Velocity + (pendingImpulse / massField + pendingVelocityChange).ToJitter();
            var w = body.AngularVelocity + (WorldInverseInertia(body, pendingAngularImpulse) + pendingAngularChange).ToJitter();
            body.Velocity = v;
            body.AngularVelocity = w;
            body.SetActivationState(true);
        }
        ClearPending();

        h.PrevPosition = body.Position;
        h.PrevVelocity = body.Velocity.ToNumerics();
        h.PrevAngularVelocity = body.AngularVelocity.ToNumerics();
    }

    /// <summary>
    /// Ends a kinematic move exactly on its target, applies drag and the angular limit. True when the
    /// transform should take the body's pose: a moving dynamic body, or a kinematic one moved by MovePosition.
    /// </summary>
    internal bool PostStep(PhysicsBody h, float dt)
    {
        var body = h.Body;
        if (kinematicMoving)
        {
            // The step carried the body to the target but for rounding; setting it through the data
            // keeps the contacts (the property setters drop them) so what rides on it stays settled.
            kinematicMoving = false;
            ref var k = ref body.Data;
            k.Position = kinematicTargetPosition;
            k.Orientation = kinematicTargetOrientation;
            k.Velocity = JVector.Zero;
            k.AngularVelocity = JVector.Zero;
            var write = kinematicFromMove;
            kinematicFromMove = false;
            return write;
        }
        if (isKinematicField || !body.IsActive) return false;

        // Straight into the body's data: the velocity setters would schedule a wake-up every step and
        // a resting body would never fall asleep. Scaling keeps locked axes at zero.
        ref var data = ref body.Data;
        if (dragField > 0f) data.Velocity *= 1f / (1f + dragField * dt);
        var w = data.AngularVelocity;
        if (angularDragField > 0f) w *= 1f / (1f + angularDragField * dt);
        var max = maxAngularVelocity;
        var len2 = w.LengthSquared();
        if (max >= 0f && len2 > max * max) w *= max / MathF.Sqrt(len2);
        data.AngularVelocity = w;
        return true;
    }

    private void StartKinematicMove(PhysicsBody h, JVector targetPosition, JQuaternion targetOrientation, float dt)
    {
        var body = h.Body;
        kinematicMoving = true;
        kinematicTargetPosition = targetPosition;
        kinematicTargetOrientation = targetOrientation;
        var delta = targetPosition - body.Position;
        // A jump further than a fast vehicle goes in a step is a teleport, not a push.
        if (delta.LengthSquared() > PhysicsWorld.KinematicTeleportDistance * PhysicsWorld.KinematicTeleportDistance)
        {
            body.Position = targetPosition;
            body.Orientation = targetOrientation;
            return;
        }
        var current = body.Orientation;
        var dq = JQuaternion.Multiply(targetOrientation, JQuaternion.Conjugate(current));
        if (dq.W < 0f) dq = JQuaternion.Multiply(dq, -1f);
        var sinHalf = dq.Vector.Length();
        var angular = JVector.Zero;
        if (sinHalf > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, dq.W);
            angular = dq.Vector * (angle / (sinHalf * dt));
        }
        body.Velocity = delta * (1f / dt);
        body.AngularVelocity = angular;
    }

    private static Vector3 WorldInverseInertia(RigidBody body, Vector3 angularImpulse)
    {
        if (angularImpulse == Vector3.Zero) return Vector3.Zero;
        var q = body.Orientation;
        var local = JVector.ConjugatedTransform(angularImpulse.ToJitter(), q);
        var inv = body.InverseInertia;
        local = JVector.Transform(local, inv);
        return JVector.Transform(local, q).ToNumerics();
    }

    private bool HasPending() =>
        pendingImpulse != Vector3.Zero || pendingVelocityChange != Vector3.Zero ||
        pendingAngularImpulse != Vector3.Zero || pendingAngularChange != Vector3.Zero;

    private void ClearPending()
    {
        pendingImpulse = pendingVelocityChange = pendingAngularImpulse = pendingAngularChange = Vector3.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
