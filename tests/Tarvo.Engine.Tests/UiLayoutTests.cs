/*
 * Checks how anchors, offsets, scale, rotation and canvas scaling turn into screen rectangles.
 * Each test first builds a UiWorld for its side effect, since UiBuilder is static and takes no
 * world, then builds elements and reads screenRect or a related property. Screen coordinates start
 * at the top left with y down, while At and localPosition have y up. At 1280×720 the canvas scale
 * is 1, so canvas units equal pixels there.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class UiLayoutTests
{
    public enum Case { Centre, TopLeft, BottomRight, StretchInset, TopBar }

    /// <summary>
    /// Sizes and offsets are in canvas units and are multiplied by the canvas scale. The Inset
    /// arguments act as left, top, right and bottom: at 1280×720, 10, 40, 30, 20 leave 1240×660 at
    /// (10, 40).
    /// </summary>
    private static RectTransform Place(UiNode canvas, Case c) => c switch
    {
        Case.Centre => canvas.Image("E").Anchor(UiAnchor.Center).Size(200, 100).rectTransform,
        Case.TopLeft => canvas.Image("E").Anchor(UiAnchor.TopLeft).At(20, -30).Size(100, 50).rectTransform,
        Case.BottomRight => canvas.Image("E").Anchor(UiAnchor.BottomRight).At(-10, 10).Size(100, 50).rectTransform,
        Case.StretchInset => canvas.Image("E").Anchor(UiAnchor.Stretch).Inset(10, 40, 30, 20).rectTransform,
        _ => canvas.Image("E").Anchor(UiAnchor.StretchTop).Size(0, 80).rectTransform,
    };

    /// <summary>
    /// BottomRight at scale 1: the right edge is 1280 - 10 = 1270 and the bottom edge 720 - 10 =
    /// 710, so a 100×50 element starts at (1170, 660). At 1920×1080 the scale is 1.5, giving 150×75
    /// with edges at 1905 and 1065, hence (1755, 990).
    /// </summary>
    [Theory]
    [InlineData(1280, 720, Case.Centre, 540, 310, 200, 100)]
    [InlineData(1280, 720, Case.TopLeft, 20, 30, 100, 50)]
    [InlineData(1280, 720, Case.BottomRight, 1170, 660, 100, 50)]
    [InlineData(1280, 720, Case.StretchInset, 10, 40, 1240, 660)]
    [InlineData(1280, 720, Case.TopBar, 0, 0, 1280, 80)]
    [InlineData(1920, 1080, Case.Centre, 810, 465, 300, 150)]
    [InlineData(1920, 1080, Case.TopLeft, 30, 45, 150, 75)]
    [InlineData(1920, 1080, Case.BottomRight, 1755, 990, 150, 75)]
    [InlineData(1920, 1080, Case.StretchInset, 15, 60, 1860, 990)]
    // Twice as wide as the reference: scale sqrt(2) (the geometric blend of 2 and 1).
    [InlineData(2560, 720, Case.Centre, 1138.58, 289.29, 282.84, 141.42)]
    [InlineData(2560, 720, Case.TopLeft, 28.28, 42.43, 141.42, 70.71)]
    [InlineData(2560, 720, Case.BottomRight, 2404.44, 635.15, 141.42, 70.71)]
    [InlineData(2560, 720, Case.StretchInset, 14.14, 56.57, 2503.43, 635.15)]
    [InlineData(2560, 720, Case.TopBar, 0, 0, 2560, 113.14)]
    public void Anchored_element_lands_on_the_expected_screen_rect(int w, int h, Case c, float x, float y, float width, float height)
    {
        _ = new UiWorld(w, h);
        var rt = Place(UiBuilder.Canvas("Canvas"), c);

        var r = rt.screenRect;

        Assert.Equal(x, r.x, 0.05f);
        Assert.Equal(y, r.y, 0.05f);
        Assert.Equal(width, r.width, 0.05f);
        Assert.Equal(height, r.height, 0.05f);
    }

    /// <summary>
    /// The factor is widthRatio^(1 - match) × heightRatio^match against 1280×720. For 2560×720 the
    /// ratios are 2 and 1: match 0 gives 2, match 1 gives 1 and 0.5 gives sqrt(2). For 640×720 they
    /// are 0.5 and 1, so 0.5 gives sqrt(0.5) = 0.70711.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(640, 720, 0.5f, 0.70711f)]
    public void Canvas_scale_blends_width_and_height_geometrically(int w, int h, float match, float expected)
    {
        _ = new UiWorld(w, h);
        var canvas = UiBuilder.Canvas("Canvas").Get<Canvas>();
        canvas.matchWidthOrHeight = match;

        Assert.Equal(expected, canvas.scaleFactor, 0.0001f);
    }

    [Fact]
    public void Child_lays_out_in_its_parent_and_follows_the_parent_scale_about_its_pivot()
    {
        _ = new UiWorld();
        var panel = UiBuilder.Canvas("Canvas").Image("Panel").Size(400, 200);
        // The centred 400×200 panel starts at (440, 260). The child hangs from that corner, 10
        // right and 10 down, hence (450, 270).
        var child = panel.Image("Child").Anchor(UiAnchor.TopLeft).At(10, -10).Size(50, 50).rectTransform;

        Assert.Equal(new RectF(450, 270, 50, 50), child.screenRect);

        // The panel grows about its centre (640, 360), so its corner moves to (240, 160). The
        // child's offset and size double with it: 20 in from the corner and 100×100, with its
        // centre at (310, 230).
        panel.Scale(2f);

        Assert.Equal(new RectF(240, 160, 800, 400), panel.rectTransform.screenRect);
        Assert.Equal(new RectF(260, 180, 100, 100), child.screenRect);
        Assert.Equal(new Vector2(310, 230), child.screenCenter);
    }

    [Fact]
    public void Transform_local_position_offsets_the_layout_so_transform_tweens_move_ui()
    {
        _ = new UiWorld();
        var rt = UiBuilder.Canvas("Canvas").Image("E").Size(100, 100).rectTransform;

        // Without this offset the centred 100×100 element would start at (590, 310).
        rt.transform.localPosition = new Vector3(30, 20, 0);

        // y up: +20 moves the element up the screen.
        Assert.Equal(new RectF(620, 290, 100, 100), rt.screenRect);
    }

    [Fact]
    public void Offset_helpers_round_trip_with_anchored_position_and_size()
    {
        _ = new UiWorld();
        var rt = UiBuilder.Canvas("Canvas").Image("E").Anchor(UiAnchor.Stretch).rectTransform;

        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // sizeDelta is offsetMax - offsetMin: (-30 - 10, -40 - 20). With a centred pivot,
        // anchoredPosition is the midpoint of the two offsets: (10 - 30) / 2 and (20 - 40) / 2.
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        Assert.Equal(new Vector2(-10, -10), rt.anchoredPosition);
    }

    [Fact]
    public void Rotated_element_is_hit_only_inside_its_turned_rect()
    {
        _ = new UiWorld();
        var rt = UiBuilder.Canvas("Canvas").Image("Bar").Size(400, 20).rectTransform;
        // The flat bar covers x 440 to 840 and y 350 to 370, so only the point 150 to the right is
        // inside. Turned by 90 degrees it covers x 630 to 650 and y 160 to 560, so only the point
        // 150 above is.
        var alongBar = new Vector2(640 + 150, 360);
        var acrossBar = new Vector2(640, 360 - 150);
        Assert.True(rt.ContainsScreenPoint(alongBar));
        Assert.False(rt.ContainsScreenPoint(acrossBar));

        rt.transform.localEulerAngles = new Vector3(0, 0, 90);

        Assert.False(rt.ContainsScreenPoint(alongBar));
        Assert.True(rt.ContainsScreenPoint(acrossBar));
    }
}
