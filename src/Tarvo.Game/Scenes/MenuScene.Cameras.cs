using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;

namespace Tarvo.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>Where the menu camera's rig starts its opening move: back and up from its resting place.</summary>
    public static readonly Vector3 CamFadeFrom = new(0f, 0.8f, -3f);

    public const float CamFadeSeconds = 1.2f;

    /// <summary>The rig's "CamFade": each time the menu camera comes on it glides in to its resting place.</summary>
    private static void CameraFade(GameObject rig)
    {
        var glide = rig.AddComponent<TweenAnimation>();
        glide.animationType = TweenAnimationType.LocalMove;
        glide.endValueV3 = Vector3.Zero;
        glide.duration = CamFadeSeconds;
        glide.easeType = Ease.OutCubic;
        glide.autoPlay = false;
        var anim = rig.AddComponent<Animator>();
        anim.AddState(CameraRotate.FadeState, () => rig.transform.localPosition = CamFadeFrom, glide);
        rig.AddComponent<CameraRotate>().anim = anim;
    }
}

public static partial class MenuScene
{
    public const string FreeBadgeLabel = "FREE";

    /// <summary>A red "FREE" badge at a button's top-right corner that keeps popping in.</summary>
    internal static UiNode FreeBadge(UiNode button) =>
        button.Image("FreeBadge", Red).Anchor(UiAnchor.TopRight).At(-10, 4).Size(84, 36).Rounded(18).Outline(Color.white, 2).Raycast(false)
            .Add<SliderAnimations>(a => a.afterTime = 1f)
            .Child(b => b.Text("Text", FreeBadgeLabel, 22, color: Color.white).Raycast(false).Font(22, bestFit: true));
}
