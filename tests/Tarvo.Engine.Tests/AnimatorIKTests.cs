using System.Numerics;

namespace Tarvo.Engine.Tests;

public class AnimatorIKTests
{
    private sealed class Targets : Behaviour, IAnimatorIK
    {
        public float look, hand;
        public Vector3 lookAt, handAt;

        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetLookAtWeight(look);
            a.SetLookAtPosition(lookAt);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, hand);
            a.SetIKPosition(AvatarIKGoal.RightHand, handAt);
        }
    }

    // A figure at the origin facing +Z: head at 1.6 m, right shoulder at (0.3, 1.4, 0), arm hanging.
    [Theory]
    [InlineData(1f, 1f, 60f, 60f, 90f)]   // full weights: gaze and arm on their targets
    [InlineData(0.5f, 0f, 60f, 30f, 0f)]  // half a look, the arm at rest
    [InlineData(0f, 0f, 60f, 0f, 0f)]     // no weights: the rest pose, whatever the targets
    [InlineData(1f, 0f, 150f, 80f, 0f)]   // a target behind the shoulder: the head turns as far as it can
    public void The_pass_turns_the_head_to_the_look_target_and_swings_the_arm_to_the_hand_goal(
        float look, float hand, float targetDegrees, float gazeDegrees, float armDegrees)
    {
        Debug.ToStandardError = false;
        var runtime = Runtime.Reset(new VirtualClock());
        var figure = new GameObject("Figure");
        var head = new GameObject("Head", figure.transform);
        head.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var arm = new GameObject("ArmR", figure.transform);
        arm.transform.localPosition = new Vector3(0.3f, 1.4f, 0f);
        var animator = figure.AddComponent<Animator>();
        animator.headBone = head.transform;
        animator.rightArmBone = arm.transform;
        var t = figure.AddComponent<Targets>();
        t.look = look;
        t.hand = hand;
        var bearing = targetDegrees * MathF.PI / 180f;
        t.lookAt = new Vector3(5f * MathF.Sin(bearing), 1.6f, 5f * MathF.Cos(bearing)); // to the right of the gaze
        t.handAt = new Vector3(0.3f, 1.4f, 2f);  // straight ahead of the shoulder

        for (var i = 0; i < 3; i++) runtime.Tick(1f / 60f);

        const float toDegrees = 180f / MathF.PI;
        var gaze = head.transform.forward;
        Assert.Equal(gazeDegrees, MathF.Atan2(gaze.X, gaze.Z) * toDegrees, 1f);
        // The arm hangs (0) or points ahead (90), swung about the shoulder's side axis.
        var reach = Vector3.Transform(-Vector3.UnitY, arm.transform.rotation);
        Assert.Equal(armDegrees, MathF.Atan2(reach.Z, -reach.Y) * toDegrees, 1f);
    }
}
