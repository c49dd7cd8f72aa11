using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>
/// The menu's camera rig: each time it comes on it plays its "CamFade" state from the start;
/// <see cref="AnimateCam"/> puts it back at <see cref="startRot"/> and plays a named clip of <see cref="an"/>.
/// </summary>
public sealed class CameraRotate : Behaviour
{
    public const string FadeState = "CamFade";

    public Animator? anim;
    public Animation? an;
    public Quaternion startRot = Quaternion.Identity;

    public override void OnEnable() => Guard.Run(() => anim!.Play(FadeState), nameof(CameraRotate));

    public void AnimateCam(string animationClipName) => Guard.Run(() =>
    {
        transform.rotation = startRot;
        an!.Play(animationClipName);
    }, nameof(AnimateCam));
}
