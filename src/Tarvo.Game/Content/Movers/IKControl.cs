using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// Hand and gaze targets for a character's animator: while active, it looks at one point and
/// reaches its right hand to another. Without an animator on its object nothing happens.
/// </summary>
public sealed class IKControl : Behaviour, IAnimatorIK
{
    public Animator? animator;
    public bool ikActive;
    public Transform? rightHandObj, lookObj;

    /// <summary>Looks at the player's vehicle, found when the level is playing (its look target is not set in the scene).</summary>
    public bool lookAtPlayer;

    public override void Start() => animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator is null) return;
        if (!ikActive)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetLookAtWeight(0f);
            return;
        }
        if (lookObj is null && lookAtPlayer) lookObj = GuiManager.instance?.player?.transform;
        if (lookObj is not null)
        {
            animator.SetLookAtWeight(1f);
            animator.SetLookAtPosition(lookObj.position);
        }
        if (rightHandObj is not null)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.RightHand, rightHandObj.position);
            animator.SetIKRotation(AvatarIKGoal.RightHand, rightHandObj.rotation);
        }
    }
}
