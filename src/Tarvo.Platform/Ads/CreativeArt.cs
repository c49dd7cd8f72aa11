/*
 * Draws a creative as a tree of UI nodes, using coloured rounded rectangles and texts rather than
 * picture files. Build makes one button that fills the parent, hangs the vehicle and the texts
 * under it in the sizes of the chosen layout, and hands that button back. The vehicle is put
 * together in a fixed box and then scaled, so one drawing serves the three layouts. Its shapes and
 * the call to action ignore the pointer, which leaves the click to the button beneath them. No
 * state is kept between calls.
 */
using Tarvo.Engine;

namespace Tarvo.Platform.Ads;

/// <summary>Draws a creative out of UI images and texts: a backdrop, a vehicle, the pitch and a call to action.</summary>
public static class CreativeArt
{
    private static readonly Color Tyre = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Hub = new(0.75f, 0.75f, 0.8f);
    private static readonly Color Glass = new(0.6f, 0.85f, 1f);
    private static readonly Color Ink = new(0.05f, 0.05f, 0.08f);

    /// <summary>
    /// Builds the creative filling <paramref name="parent"/>. Clicking it (anywhere but a control
    /// laid over it) runs <paramref name="onClick"/>.
    /// </summary>
    public static UiNode Build(UiNode parent, Creative creative, CreativeLayout layout, bool testAd, Action onClick)
    {
        // Only the banner sizes get rounded corners; a full-screen creative has to reach the
        // corners of the screen.
        var radius = layout == CreativeLayout.FullScreen ? 0f : 6f;
        // An ad takes clicks but never the keyboard focus: keys stay with the game's own controls.
        var root = parent.Button("Creative", color: creative.Background, onClick: onClick).Anchor(UiAnchor.Stretch).Rounded(radius).NoFocus();
        switch (layout)
        {
            case CreativeLayout.Banner:
                // At 0.38 the 200×100 box comes out 76×38, so from x = 6 it ends at 82 and the
                // headline's left inset of 92 leaves a gap of 10. Change the scale and that inset
                // together.
                Vehicle(root, creative, 0.38f).Anchor(UiAnchor.Left).At(6f, 0f);
                root.Text("Headline", creative.Headline, 17, TextAnchor.MiddleLeft).Inset(92f, 4f, 8f, 4f)
                    .Outline(Ink).Font(17, TextAnchor.MiddleLeft, bestFit: true);
                break;
            case CreativeLayout.MediumRectangle:
                root.Text("Headline", creative.Headline, 26).Anchor(UiAnchor.StretchTop).At(0f, -8f).Size(-20f, 64f)
                    .Outline(Ink).Font(26, TextAnchor.MiddleCenter, bestFit: true);
                Vehicle(root, creative, 0.85f).Anchor(UiAnchor.Center).At(0f, 5f);
                root.Text("Tagline", creative.Tagline, 15).Anchor(UiAnchor.StretchBottom).At(0f, 58f).Size(-16f, 24f);
                CallToAction(root, creative, 150f, 36f, 18).Anchor(UiAnchor.Bottom).At(0f, 12f);
                break;
            default:
                root.Text("Headline", creative.Headline, 64).Anchor(UiAnchor.StretchTop).At(0f, -90f).Size(-120f, 110f)
                    .Outline(Ink).Font(64, TextAnchor.MiddleCenter, bestFit: true);
                Vehicle(root, creative, 2.6f).Anchor(UiAnchor.Center).At(0f, -10f);
                root.Text("Tagline", creative.Tagline, 30).Anchor(UiAnchor.StretchBottom).At(0f, 170f).Size(-120f, 50f);
                CallToAction(root, creative, 320f, 76f, 36).Anchor(UiAnchor.Bottom).At(0f, 70f);
                break;
        }
        // Added after the layout's own nodes so that it lies on top of them.
        if (testAd) TestLabel(root, layout);
        return root;
    }

    /// <summary>
    /// A radius of half the height rounds the ends fully: a height of 36 gives 18. The node comes
    /// back unplaced, and the caller anchors it.
    /// </summary>
    private static UiNode CallToAction(UiNode root, Creative c, float w, float h, int fontSize) =>
        root.Image("PlayNow", c.Accent).Size(w, h).Rounded(h / 2f).Raycast(false)
            .Child(n => n.Text("Text", "PLAY NOW", fontSize, color: Ink));

    private static void TestLabel(UiNode root, CreativeLayout layout)
    {
        var (w, h, size) = layout switch
        {
            CreativeLayout.Banner => (64f, 18f, 13),
            CreativeLayout.MediumRectangle => (84f, 24f, 16),
            _ => (150f, 40f, 26),
        };
        root.Image("TestAd", new Color(1f, 1f, 1f, 0.92f)).Anchor(UiAnchor.TopRight).At(-4f, -4f).Size(w, h).Rounded(4f).Raycast(false)
            .Child(n => n.Text("Text", "Test Ad", size, color: new Color(0.8f, 0.05f, 0.05f)));
    }

    /// <summary>A side view drawn in a 200×100 box (bottom-left origin), scaled as asked.</summary>
    private static UiNode Vehicle(UiNode root, Creative c, float scale)
    {
        // The caller anchors it; the scale turns around that anchor's pivot.
        var v = root.Group("Vehicle").Anchor(UiAnchor.Center).Size(200f, 100f).Scale(scale);
        // Parts are added back to front, so their order matters: the body covers the foot of the
        // cabin and the wheels cover the body's lower edge. The sedan's cabin starts at y = 48
        // while its body reaches 20 + 34 = 54, and that overlap of 6 hides the seam.
        switch (c.Vehicle)
        {
            case CreativeVehicle.Sedan:
                Part(v, "Cabin", c.Body, 55, 48, 90, 34, 14);
                Part(v, "Window", Glass, 66, 54, 68, 22, 8);
                Part(v, "Body", c.Body, 10, 20, 180, 34, 10);
                Part(v, "Stripe", c.Accent, 10, 32, 180, 6, 0);
                Wheels(v, 30, 140, 6, 30);
                break;
            case CreativeVehicle.Jeep:
                Part(v, "Cabin", c.Body, 95, 50, 70, 36, 6);
                Part(v, "Window", Glass, 104, 58, 50, 22, 4);
                Part(v, "Body", c.Body, 8, 24, 184, 34, 6);
                Part(v, "Bar", Ink, 20, 56, 70, 6, 2);
                Wheels(v, 22, 138, 4, 40);
                break;
            case CreativeVehicle.Monster:
                Part(v, "Cabin", c.Body, 70, 66, 80, 30, 10);
                Part(v, "Window", Glass, 80, 72, 58, 18, 6);
                Part(v, "Body", c.Body, 14, 44, 172, 28, 8);
                Part(v, "Frame", Ink, 40, 36, 120, 10, 2);
                Wheels(v, 4, 126, 0, 70);
                break;
            default:
                Part(v, "Body", c.Body, 6, 20, 188, 70, 12);
                // Windows 26 wide start 34 apart, which leaves gaps of 8. They begin at x = 16,
                // 50, 84, 118 and 152; the last ends at 178, within the body's right edge at 194.
                for (var i = 0; i < 5; i++) Part(v, "Window" + i, Glass, 16 + i * 34, 58, 26, 22, 4);
                Part(v, "Stripe", Ink, 6, 40, 188, 6, 0);
                Wheels(v, 26, 142, 4, 32);
                break;
        }
        return v;
    }

    /// <summary>
    /// The positions are the lower left corners of the tyres, not their axles: the sedan's rear
    /// wheel at x = 30 with d = 30 is centred on 45.
    /// </summary>
    private static void Wheels(UiNode v, float x1, float x2, float y, float d)
    {
        foreach (var (name, x) in new[] { ("WheelRear", x1), ("WheelFront", x2) })
        {
            // A square rounded by half its side becomes a circle. The hub follows the same rule at
            // 0.45 of the tyre: d = 40 gives a hub 18 wide with a radius of 9.
            Part(v, name, Tyre, x, y, d, d, d / 2f).Child(w => w.Image("Hub", Hub).Size(d * 0.45f, d * 0.45f).Rounded(d * 0.225f).Raycast(false));
        }
    }

    private static UiNode Part(UiNode v, string name, Color color, float x, float y, float w, float h, float radius) =>
        v.Image(name, color).Anchor(UiAnchor.BottomLeft).Pivot(0f, 0f).At(x, y).Size(w, h).Rounded(radius).Raycast(false);
}
