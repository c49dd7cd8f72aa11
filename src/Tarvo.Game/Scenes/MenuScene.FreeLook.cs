/*
 * Builds the garage's free look: a LOOK button, a hidden bar with a hint and a cross, and an orbit
 * camera aimed 1.2 above the origin. The button and the cross call the same Main method, which
 * therefore has to handle both entering and leaving. Main's camera and garage panel must be set
 * first, or nothing is built.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;

namespace Tarvo.Game.Scenes;

public static partial class MenuScene
{
    public const string FreeLookHint = "DRAG, OR USE THE ARROWS, TO LOOK AROUND";

    /// <summary>The garage's free-look control, the orbit camera it switches on and the way back (the cross or Esc).</summary>
    private static void BuildFreeLook(UiNode ui, Main m)
    {
        if (m.maincamera is not { } cam || m.carPanel is not { } garage) return;
        // Records the pose the camera has at build time, so a later move of its resting place
        // isn't picked up here.
        m.stratRot = cam.transform.rotation;
        m.stratPos = cam.transform.position;

        var rotator = new GameObject("Rotator");
        rotator.SetActive(false);
        var orbit = rotator.AddComponent<CameraRotator>();
        orbit.mainCamera = cam.GetComponent<Camera>();
        var target = new GameObject("RotatorTarget", rotator.transform);
        target.transform.position = new Vector3(0f, 1.2f, 0f);
        orbit.target = target.transform;
        // The orbit is held off twice, by the inactive object and by the disabled component, so
        // both must be switched on before it runs.
        orbit.enabled = false;
        m.Rotator = rotator;

        // Beside the title, clear of the offers and of every banner slot.
        UiBuilder.On(garage).Button("FreeLook", "LOOK", Card, m.CameraRotation_Function, 26).Anchor(UiAnchor.TopLeft).At(340, -20)
            .Size(140, 62).Rounded(20).Outline(MenuArt.Gold, 2).Add<PlayClickSound>()
            .Child(b => b["Text"].Color(Color.white).Outline(Outline).Font(26, bestFit: true));

        ui.Group("freeLookBar").Out(out var bar).Active(false).Child(b =>
        {
            b.Image("Hint", Card).Anchor(UiAnchor.Top).At(0, -24).Size(620, 60).Rounded(30).Raycast(false)
                .Child(h => h.Text("Text", FreeLookHint, 26, color: MenuArt.Gold));
            CloseButton(b, m.CameraRotation_Function).Anchor(UiAnchor.TopRight).At(-30, -20);
        });
        m.freeLookBar = bar;
    }
}
