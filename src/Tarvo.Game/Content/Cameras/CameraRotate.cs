using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>The menu's camera rig: each time it comes on it plays its "CamFade" state from the start.</summary>
public sealed class CameraRotate : Behaviour
{
    public const string FadeState = "CamFade";

    public Animator? anim;
    public Quaternion startRot = Quaternion.Identity;

    public override void OnEnable() => Guard.Run(() => anim!.Play(FadeState), nameof(CameraRotate));
}
