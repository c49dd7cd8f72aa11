/*
 * Compares the draw calls that UiModule.Paint issues for small scenes with exact expected lines.
 * Each test builds a UiWorld and a canvas, then paints into a RecordingPainter, mostly through the
 * Paint helper, which returns the calls in order. Expected rectangles are in window pixels from
 * the top left, so a centred 400×100 image at 1280×720 starts at (440, 310). The last two tests
 * differ: one calls the text layout directly, the other measures allocated bytes.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class UiPaintTests
{
    /// <summary>
    /// One white pixel is enough, since the tests look at the rectangle and uv range asked for and
    /// not at the picture.
    /// </summary>
    private static readonly Sprite Pixel = Sprite.FromPixels("pixel", 1, 1, new[] { Color.white });

    /// <summary>
    /// Uses a new painter on each call, so a second painting in the same test starts from an empty
    /// list.
    /// </summary>
    private static List<string> Paint()
    {
        var p = new RecordingPainter();
        UiModule.Paint(p);
        return p.Calls;
    }

    /// <summary>
    /// Horizontal origin 0 fills from the left and 1 from the right: a quarter of 400 is 100, so
    /// the right-hand piece starts at 440 + 300 = 740. Vertical origin 0 fills from the bottom, so
    /// half starts at y 360. A sprite is cropped by uv to the same part, not squeezed into it.
    /// Radial fills sweep 360 × amount degrees, negative when anticlockwise, and stay FillRadial
    /// even with a sprite.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, true, 0.25f, false, "FillRect 440,310,100,100")]
    [InlineData(Image.FillMethod.Horizontal, 1, true, 0.25f, false, "FillRect 740,310,100,100")]
    [InlineData(Image.FillMethod.Horizontal, 0, true, 0.25f, true, "DrawSprite 440,310,100,100 uv=0,0,0.25,1")]
    [InlineData(Image.FillMethod.Horizontal, 1, true, 0.25f, true, "DrawSprite 740,310,100,100 uv=0.75,0,1,1")]
    [InlineData(Image.FillMethod.Vertical, 0, true, 0.5f, false, "FillRect 440,360,400,50")]
    [InlineData(Image.FillMethod.Vertical, 1, true, 0.5f, false, "FillRect 440,310,400,50")]
    [InlineData(Image.FillMethod.Vertical, 0, true, 0.5f, true, "DrawSprite 440,360,400,50 uv=0,0.5,1,1")]
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.25f, false, "FillRadial 440,310,400,100 start=0 sweep=90")]
    [InlineData(Image.FillMethod.Radial360, 0, false, 0.5f, false, "FillRadial 440,310,400,100 start=180 sweep=-180")]
    [InlineData(Image.FillMethod.Radial360, 3, true, 1f, true, "FillRadial 440,310,400,100 start=270 sweep=360")]
    public void Filled_image_asks_the_painter_for_the_filled_part(Image.FillMethod method, int origin, bool clockwise, float amount, bool withSprite, string expected)
    {
        _ = new UiWorld();
        var node = UiBuilder.Canvas("Canvas").Image("Bar").Size(400, 100).Filled(method, amount, origin, clockwise);
        if (withSprite) node.Sprite(Pixel);

        Assert.Equal(new[] { expected }, Paint());
    }

    [Fact]
    public void Empty_fill_draws_nothing()
    {
        _ = new UiWorld();
        // The fill is set to 0.4 first and then to 0, so the empty result comes from the amount
        // and not from an image that was never filled.
        UiBuilder.Canvas("Canvas").Image("Bar").Filled(Image.FillMethod.Radial360, 0.4f).Get<Image>().fillAmount = 0f;

        Assert.Empty(Paint());
    }

    [Fact]
    public void Scroll_view_clips_to_its_viewport_and_skips_items_outside_it()
    {
        _ = new UiWorld();
        var view = UiBuilder.Canvas("Canvas").ScrollView("List").Anchor(UiAnchor.Center).Size(400, 200).ContentSize(1200, 0)
            .Content(c =>
            {
                c.Image("Near").Anchor(UiAnchor.Left).At(150, 0).Size(200, 150);
                c.Image("Far").Anchor(UiAnchor.Left).At(1000, 0).Size(200, 150);
            });

        // The view starts at (440, 260). Near lies 150 in and is centred vertically, 360 - 75 =
        // 285. Far would start at 440 + 1000 = 1440, past the right edge at 840, so it gets no
        // call at all.
        Assert.Equal(new[] { "PushClip 440,260,400,200", "FillRect 590,285,200,150", "PopClip" }, Paint());

        // Position 1 scrolls by content minus view, 1200 - 400 = 800. Far moves to 440 + 1000 -
        // 800 = 640, while Near ends at -10 and is skipped in turn.
        view.Get<ScrollRect>().horizontalNormalizedPosition = 1f;

        Assert.Equal(new[] { "PushClip 440,260,400,200", "FillRect 640,285,200,150", "PopClip" }, Paint());
    }

    [Fact]
    public void Canvases_paint_by_sorting_order_and_groups_fade_their_subtree()
    {
        _ = new UiWorld();
        // Top is created first but has the higher sorting order, so its red has to come last;
        // painting in order of creation would fail.
        UiBuilder.Canvas("Top", sortingOrder: 1).Image("Red", Color.red);
        var bottom = UiBuilder.Canvas("Bottom", sortingOrder: 0).Group("Faded").Fade(0.5f);
        // The group's fade multiplies the image's own alpha: 0.8 × 0.5 = 0.4. The green image
        // under a fade of 0 gives no fill call, not a transparent one.
        bottom.Image("Blue", new Color(0, 0, 1, 0.8f));
        bottom.Group("Hidden").Fade(0f).Image("Never", Color.green);

        var p = new RecordingPainter();
        UiModule.Paint(p);

        Assert.Equal(new[] { new Color(0, 0, 1, 0.4f), Color.red }, p.Fills);
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_not_painted()
    {
        _ = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        canvas.Panel("Off").Active(false);
        canvas.Image("Disabled").Get<Image>().enabled = false;
        canvas.Image("Shown").Size(10, 10);

        Assert.Equal(new[] { "FillRect 635,355,10,10" }, Paint());
    }

    [Fact]
    public void Text_is_drawn_at_the_window_scale_with_its_outline_and_an_image_outline_follows_its_fill()
    {
        _ = new UiWorld(1920, 1080);
        var canvas = UiBuilder.Canvas("Canvas");
        canvas.Image("Box").Size(100, 100).Outline(Color.black, 2f);
        canvas.Text("Label", "Go", 32).Outline(Color.black);

        var p = new RecordingPainter();
        UiModule.Paint(p);

        // The scale is 1.5 at this size, so the box is 150×150 at ((1920 - 150) / 2, (1080 - 150)
        // / 2), the outline 2 × 1.5 = 3 thick and the font 32 × 1.5 = 48. The label is given no
        // size and covers the whole canvas.
        Assert.Equal(new[] { "FillRect 885,465,150,150", "OutlineRect 885,465,150,150 t=3", "DrawText 'Go' 0,0,1920,1080" }, p.Calls);
        Assert.Equal(48f, p.Texts[0].size, 0.001f);
    }

    [Fact]
    public void Turned_sprite_is_drawn_rotated_clockwise_on_screen_for_a_negative_z_angle()
    {
        _ = new UiWorld();
        var wheel = UiBuilder.Canvas("Canvas").Image("Wheel", sprite: Pixel).Size(300, 300);
        // The layout angle is anticlockwise with y up while the painter's is clockwise on screen,
        // so -30 becomes 30. The rectangle passed on is the unturned one.
        wheel.transform.localEulerAngles = new Vector3(0, 0, -30);

        Assert.Equal(new[] { "DrawSpriteRotated 490,210,300,300 deg=30" }, Paint());
    }

    /// <summary>
    /// A word wider than the rect keeps a line to itself and isn't split. Without best fit the size
    /// stays as given. With it, "Hello" drops from 40 to 36 to fit the width of 100; the three-line
    /// text goes down to 27, since its lines must also share the height of 100.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 10, 60, false, "one two\nthree four", 10)]
    [InlineData("short", 10, 60, false, "short", 10)]
    [InlineData("averyveryverylongword end", 10, 60, false, "averyveryverylongword\nend", 10)]
    [InlineData("Hello", 40, 100, true, "Hello", 36)]
    [InlineData("Hello world again", 40, 100, true, "Hello\nworld\nagain", 27)]
    public void Text_wraps_at_spaces_and_best_fit_shrinks_it_into_the_rect(string text, int size, float width, bool bestFit, string shown, float shownSize)
    {
        _ = new UiWorld();
        var t = UiBuilder.Canvas("Canvas").Text("T", text, size).Get<Text>();
        t.bestFit = bestFit;
        t.resizeTextMaxSize = 40;

        var (display, fontSize) = t.LayoutFor(width, 100);

        Assert.Equal(shown, display);
        Assert.Equal(shownSize, fontSize);
    }

    [Fact]
    public void Painting_and_hit_testing_a_steady_scene_does_not_allocate()
    {
        _ = new UiWorld();
        var ui = UiBuilder.Canvas("Canvas");
        ui.Panel("Menu").Child(m =>
        {
            m.Text("Title", "Choose a level and drive on", 40).Anchor(UiAnchor.Top).Size(900, 80);
            m.Button("Play", "Play").At(0, -200);
            m.Image("Timer").Filled(Image.FillMethod.Radial360, 0.3f).Anchor(UiAnchor.TopRight).At(-60, -60);
            m.Image("Wheel", sprite: Pixel).Size(200, 200).transform.localEulerAngles = new Vector3(0, 0, 15);
            m.ScrollView("Levels").Anchor(UiAnchor.Bottom).Size(800, 200).ContentSize(2000, 0)
                .Content(c =>
                {
                    for (var i = 0; i < 10; i++) c.Button($"L{i}", $"{i + 1}").Anchor(UiAnchor.Left).At(20 + i * 200, 0).Size(180, 160);
                });
        });
        // RecordingPainter builds strings and grows lists, which would count as allocations, so
        // the headless painter is used here.
        var painter = HeadlessPainter.Instance;
        // Unmeasured passes first, so that one-time work such as compiling methods and filling
        // caches is done before counting starts.
        for (var i = 0; i < 3; i++)
        {
            UiModule.Paint(painter);
            EventSystem.current.RaycastAll(new Vector2(640, 600));
        }

        // An allocation per frame shows in every round. A one-off one by the runtime itself (a
        // method moved to optimised code while the machine is busy) shows in one round only.
        var rounds = new List<long>();
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                UiModule.Paint(painter);
                EventSystem.current.RaycastAll(new Vector2(640, 600));
            }
            // The difference is taken before Add runs, and the next round reads its start value
            // afterwards, so growth of this list isn't counted.
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // Stopping at the first clean round means the last entry is zero exactly when some
            // round allocated nothing, which is what the assertion below tests.
            if (rounds[^1] == 0) break;
        }

        Assert.True(rounds[^1] == 0, $"every round of 20 frames allocated: {string.Join(", ", rounds)} bytes");
    }
}
