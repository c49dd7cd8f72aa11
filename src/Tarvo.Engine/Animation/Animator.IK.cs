using System.Numerics;

namespace Tarvo.Engine;

/// <summary>The goals the animator's inverse-kinematics pass can place.</summary>
public enum AvatarIKGoal
{
    RightHand,
}

/// <summary>A component on an animator's object that sets the pass's targets each frame.</summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(int layerIndex);
}

// The inverse-kinematics pass for characters built from primitives: each frame, after the
// frame's updates, the receivers on the object set weights and targets, then the head turns
// toward the look-at point and the right arm swings its hand to the goal. A bone left unset
// (a character with a head only) is skipped. Bones start from their rest pose every frame,
// so a weight of 0 puts them back.
public sealed partial class Animator
{
    /// <summary>Turns toward the look-at point; its forward (+Z) is the gaze.</summary>
    public Transform? headBone;

    /// <summary>The right arm's shoulder pivot; the arm hangs along its local -Y.</summary>
    public Transform? rightArmBone;

    /// <summary>The right hand, under the arm; takes the goal's rotation.</summary>
    public Transform? rightHandBone;

    /// <summary>Largest turn of the head from its rest, degrees.</summary>
    public float lookClampDegrees = 80f;

    private float lookWeight, handPositionWeight, handRotationWeight;
    private Vector3 lookPosition, handPosition;
    private Quaternion handRotation = Quaternion.Identity;
    private IAnimatorIK[]? receivers;
    private Quaternion headRest, armRest, handRest;
    private bool restTaken;

    public void SetLookAtWeight(float weight) => lookWeight = MathUtil.Clamp01(weight);

    public void SetLookAtPosition(Vector3 position) => lookPosition = position;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => handPositionWeight = MathUtil.Clamp01(weight);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => handRotationWeight = MathUtil.Clamp01(weight);

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => handPosition = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => handRotation = rotation;

    public float GetLookAtWeight() => lookWeight;

    public float GetIKPositionWeight(AvatarIKGoal goal) => handPositionWeight;

    public override void LateUpdate()
    {
        if (headBone is null && rightArmBone is null) return;
        KeepRest();
        receivers ??= gameObject.GetComponents<IAnimatorIK>();
        foreach (var r in receivers)
            if (r is not Behaviour { isActiveAndEnabled: false })
            {
                // As a component's own callback would: a fault ends this receiver's pass only.
                try { r.OnAnimatorIK(0); }
                catch (Exception e) { Debug.LogException(e, "OnAnimatorIK"); }
            }
        Look();
        Reach();
    }

    /// <summary>The bones' rest rotations, taken once and put back before each pass.</summary>
    private void KeepRest()
    {
        if (!restTaken)
        {
            headRest = headBone?.localRotation ?? Quaternion.Identity;
            armRest = rightArmBone?.localRotation ?? Quaternion.Identity;
            handRest = rightHandBone?.localRotation ?? Quaternion.Identity;
            restTaken = true;
        }
        if (headBone is not null) headBone.localRotation = headRest;
        if (rightArmBone is not null) rightArmBone.localRotation = armRest;
        if (rightHandBone is not null) rightHandBone.localRotation = handRest;
    }

    private void Look()
    {
        if (headBone is null || lookWeight <= 0f) return;
        var to = lookPosition - headBone.position;
        if (to.LengthSquared() < 1e-6f) return;
        var rest = headBone.rotation;
        var aim = MathUtil.LookRotation(to, Vector3.UnitY);
        var angle = Angle(rest, aim);
        var share = angle > lookClampDegrees ? lookClampDegrees / angle : 1f;
        headBone.rotation = Quaternion.Slerp(rest, aim, share * lookWeight);
    }

    private void Reach()
    {
        if (rightArmBone is not null && handPositionWeight > 0f)
        {
            var to = handPosition - rightArmBone.position;
            if (to.LengthSquared() > 1e-6f)
            {
                var hang = Vector3.Transform(-Vector3.UnitY, rightArmBone.rotation);
                var swing = FromTo(hang, Vector3.Normalize(to));
                var rest = rightArmBone.rotation;
                rightArmBone.rotation = Quaternion.Slerp(rest, Quaternion.Normalize(swing * rest), handPositionWeight);
            }
        }
        if (rightHandBone is not null && handRotationWeight > 0f)
            rightHandBone.rotation = Quaternion.Slerp(rightHandBone.rotation, handRotation, handRotationWeight);
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        var d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(d) * MathUtil.Rad2Deg;
    }

    /// <summary>The shortest rotation taking unit vector a onto unit vector b.</summary>
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var dot = Vector3.Dot(a, b);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
