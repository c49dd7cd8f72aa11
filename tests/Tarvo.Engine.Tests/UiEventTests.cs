/*
 * These tests send simulated presses, clicks, drags and wheel turns through the UI and check which
 * control reacts. Most create a UiWorld, build a canvas with UiBuilder, and then act either
 * through UiPointer, which performs whole gestures, or through the world's own Press, MoveTo and
 * Release when the steps must be checked separately. Click counts come back as functions over a
 * captured counter, so they are called after the gesture to get the current number. Positions are
 * in screen units, and controls are centred unless moved.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class UiEventTests
{
    /// <summary>
    /// Half of 1280 by 720, the screen size that the wheel test passes to its render backend.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Higher_sorting_order_takes_the_press_even_when_built_first()
    {
        var w = new UiWorld();
        // The overlay is built first on purpose: if build order decided, Base would be on top and
        // take the click.
        var (_, high) = UiWorld.CountingButton(UiBuilder.Canvas("Overlay", sortingOrder: 5), "High");
        var (_, low) = UiWorld.CountingButton(UiBuilder.Canvas("Base", sortingOrder: 0), "Low");

        UiPointer.ClickAt(w.Host, Centre);

        Assert.Equal(1, high());
        Assert.Equal(0, low());
    }

    [Fact]
    public void Within_a_canvas_the_later_sibling_is_on_top()
    {
        var w = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        var (_, first) = UiWorld.CountingButton(canvas, "First");
        // Shifted by 50, this button still covers the centre but leaves a strip of First uncovered
        // on the left, which the second click uses.
        var (_, second) = UiWorld.CountingButton(canvas, "Second", x: 50);

        UiPointer.ClickAt(w.Host, Centre);
        UiPointer.ClickAt(w.Host, Centre + new Vector2(-80, 0)); // only the first reaches here

        Assert.Equal(1, first());
        Assert.Equal(1, second());
    }

    /// <summary>
    /// The ways in which a control can lie over another. The first two still stop the pointer
    /// although they cannot be clicked themselves; the other three let it through to what is below.
    /// </summary>
    public enum Cover { DisabledButton, PlainImage, ImageNotRaycast, GroupNotBlocking, InactiveButton }

    [Theory]
    [InlineData(Cover.DisabledButton, false)]
    [InlineData(Cover.PlainImage, false)]
    [InlineData(Cover.ImageNotRaycast, true)]
    [InlineData(Cover.GroupNotBlocking, true)]
    [InlineData(Cover.InactiveButton, true)]
    public void What_covers_a_button_decides_whether_the_click_passes_through(Cover cover, bool belowFires)
    {
        var w = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        var (_, below) = UiWorld.CountingButton(canvas, "Below");
        var topClicks = 0;
        // Built after Below in the same canvas and therefore in front of it at the centre.
        var top = canvas.Button("Top", onClick: () => topClicks++).Size(300, 150);
        switch (cover)
        {
            case Cover.DisabledButton: top.Interactable(false); break;
            // Removing only the Button component leaves the node and its image in place, which
            // still catch the pointer.
            case Cover.PlainImage: Object.Destroy(top.Get<Button>()); break;
            case Cover.ImageNotRaycast: top.Raycast(false); break;
            case Cover.GroupNotBlocking: top.Fade(1f, blocksRaycasts: false); break;
            case Cover.InactiveButton: top.Active(false); break;
        }
        // A frame runs after the change so that it has taken effect, including the Destroy, before
        // the click.
        w.Host.Step();

        UiPointer.ClickAt(w.Host, Centre);

        // The covering button must not fire in any of the cases; belowFires speaks only of the one
        // underneath.
        Assert.Equal(0, topClicks);
        Assert.Equal(belowFires ? 1 : 0, below());
    }

    [Fact]
    public void Button_in_a_non_interactable_group_does_not_fire_and_shows_its_disabled_tint()
    {
        var w = new UiWorld();
        // The group keeps full opacity, so the only thing that sets it apart is interactable,
        // which must reach the button nested inside it.
        var panel = UiBuilder.Canvas("Canvas").Group("Panel").Fade(1f, interactable: false);
        var (node, clicks) = UiWorld.CountingButton(panel, "B");
        w.Host.Step();

        UiPointer.ClickAt(w.Host, Centre);

        Assert.Equal(0, clicks());
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, node.Get<Image>().tint);
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_button()
    {
        var w = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        var (a, aClicks) = UiWorld.CountingButton(canvas, "A", x: -300);
        var (b, bClicks) = UiWorld.CountingButton(canvas, "B", x: 300);

        // The first gesture starts on A and ends on B, the second starts on nothing and ends on B.
        // Neither may count, for either button, so the final (1, 0) comes from the third gesture
        // alone.
        w.Press(a.rectTransform.screenCenter);
        w.MoveTo(b.rectTransform.screenCenter);
        w.Release();
        Assert.Equal((0, 0), (aClicks(), bClicks()));

        w.Press(new Vector2(640, 700)); // empty screen
        w.MoveTo(b.rectTransform.screenCenter);
        w.Release();
        Assert.Equal((0, 0), (aClicks(), bClicks()));

        w.Press(a.rectTransform.screenCenter);
        Assert.Equal(0, aClicks()); // not on press
        w.Release();
        Assert.Equal((1, 0), (aClicks(), bClicks()));
    }

    [Fact]
    public void Held_button_shows_the_pressed_tint_until_release()
    {
        var w = new UiWorld();
        var (node, _) = UiWorld.CountingButton(UiBuilder.Canvas("Canvas"), "B");
        var image = node.Get<Image>();

        w.Press(Centre);
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, image.tint);
        w.Release();
        Assert.Equal(ColorBlock.defaultColorBlock.normalColor, image.tint);
    }

    [Fact]
    public void Selected_control_follows_the_clicks()
    {
        var w = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        var (a, _) = UiWorld.CountingButton(canvas, "A", x: -300);
        var (b, _) = UiWorld.CountingButton(canvas, "B", x: 300);
        Assert.Null(EventSystem.current.currentSelectedGameObject);

        UiPointer.Click(w.Host, a.gameObject);
        Assert.Same(a.gameObject, EventSystem.current.currentSelectedGameObject);

        UiPointer.Click(w.Host, b.gameObject);
        Assert.Same(b.gameObject, EventSystem.current.currentSelectedGameObject);

        // This point lies away from both buttons; a click that hits nothing clears the selection.
        UiPointer.ClickAt(w.Host, new Vector2(640, 700));
        Assert.Null(EventSystem.current.currentSelectedGameObject);

        // Selecting from code must set the same state as a click, without any pointer event.
        b.Get<Button>().Select();
        Assert.Same(b.gameObject, EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void Click_by_path_through_the_builder_tree_runs_the_wired_handler()
    {
        var w = new UiWorld();
        var resumed = 0;
        var ui = UiBuilder.Canvas("Canvas");
        ui.Panel("PausePanel").Child(p =>
        {
            p.Text("Title", "Paused", 56).Anchor(UiAnchor.Top).At(0, -80).Size(600, 80);
            p.Button("Resume", "Resume", onClick: () => resumed++).At(0, -40);
        });

        // The path is made of the names given to the builder, from the canvas down, so renaming a
        // node in the tree above breaks the lookup.
        var button = GameObject.Find("Canvas/PausePanel/Resume")!;
        Assert.Equal("Resume", button.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);

        // Click returns true only if the button was really reached, so this checks the route as
        // well as the handler's effect.
        Assert.True(UiPointer.Click(w.Host, button));
        Assert.Equal(1, resumed);
    }

    [Fact]
    public void Click_helper_reports_a_button_hidden_under_another_panel()
    {
        var w = new UiWorld();
        var (node, clicks) = UiWorld.CountingButton(UiBuilder.Canvas("Canvas"), "B");
        // The popup's higher sorting order puts its panel in front of the button's centre, so the
        // helper must return false and not fire the handler directly.
        UiBuilder.Canvas("Popup", sortingOrder: 10).Panel("Blocker");

        Assert.False(UiPointer.Click(w.Host, node.gameObject));
        Assert.Equal(0, clicks());
    }

    /// <summary>
    /// The content is 800 units wider than the view, so a normalized position of 1 means the
    /// content has moved 800 to the left. The count is returned as a function because an int in the
    /// tuple would stay at its value from before the gesture.
    /// </summary>
    private static (UiNode view, ScrollRect scroll, Func<int> clicks) ScrollFixture()
    {
        // A 400x200 view over 1200 units of content; one button near the content's left end.
        var view = UiBuilder.Canvas("Canvas").ScrollView("Levels", horizontal: true).Anchor(UiAnchor.Center).Size(400, 200).ContentSize(1200, 0);
        var count = 0;
        view.Content(c => c.Button("Level1", onClick: () => count++).Anchor(UiAnchor.Left).At(150, 0).Size(200, 150));
        return (view, view.Get<ScrollRect>(), () => count);
    }

    [Fact]
    public void Drag_in_a_scroll_view_scrolls_it_and_does_not_click_the_button_under_the_pointer()
    {
        var w = new UiWorld();
        var (_, scroll, clicks) = ScrollFixture();
        // Read before the drag, since the button travels with the content once it scrolls.
        var start = GameObject.Find("Canvas/Levels/Viewport/Content/Level1")!.GetComponent<RectTransform>()!.screenCenter;
        Assert.Equal(0f, scroll.horizontalNormalizedPosition);

        UiPointer.Drag(w.Host, start, start - new Vector2(200, 0), steps: 8);

        // 200 of the 800 hidden units.
        Assert.Equal(0.25f, scroll.horizontalNormalizedPosition, 0.001f);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Scroll_view_stops_at_the_content_edges_and_small_moves_still_click()
    {
        var w = new UiWorld();
        var (_, scroll, clicks) = ScrollFixture();
        // The view's left edge is at 640 - 200 = 440; the button starts 150 further in and is 200
        // wide, so its centre is at 690.
        var at = new Vector2(640 - 200 + 150 + 100, 360); // Level1's centre

        // 5000 units is far more than the 800 available, so the position must stop at exactly 1.
        UiPointer.Drag(w.Host, at, at - new Vector2(5000, 0), steps: 4);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 0.001f);

        // Brings Level1 back under the point; at position 1 it would be 800 units to the left and
        // the small drag would miss it.
        scroll.horizontalNormalizedPosition = 0f;
        UiPointer.Drag(w.Host, at, at - new Vector2(4, 0), steps: 2); // under the drag threshold
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 0.001f);
        // One click in total: the small move counted, and the long drag before it did not.
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    [InlineData(1f)]
    public void Setting_the_normalized_position_moves_the_content_there(float position)
    {
        _ = new UiWorld();
        var (view, scroll, _) = ScrollFixture();

        scroll.horizontalNormalizedPosition = position;

        Assert.Equal(position, scroll.horizontalNormalizedPosition, 0.001f);
        var viewport = view["Viewport"].rectTransform.screenRect;
        // At 0.3, for example, the content's left edge must lie 240 units left of the viewport's.
        // This checks the real layout and not just the number that was stored.
        Assert.Equal(viewport.x - position * 800f, scroll.content!.screenRect.x, 0.01f);
    }

    [Fact]
    public void Disabled_scroll_view_lets_the_button_take_the_drag_gesture_as_a_click()
    {
        var w = new UiWorld();
        var (_, scroll, clicks) = ScrollFixture();
        // With scrolling off nothing claims the drag. It ends at x = 640, still inside the
        // button's span of 590 to 790, so press and release are on the same button.
        scroll.enabled = false;
        var at = new Vector2(640 - 200 + 150 + 100, 360); // Level1's centre

        UiPointer.Drag(w.Host, at, at - new Vector2(50, 0), steps: 4);

        Assert.Equal(0f, scroll.horizontalNormalizedPosition);
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// An input backend whose pointer and wheel are set by the test and handed to the engine when
    /// it polls.
    /// </summary>
    private sealed class WheelInput : IInputBackend
    {
        public Vector2 Pointer;
        public float Wheel;

        public void Poll(InputFrame frame)
        {
            frame.PointerPosition = Pointer;
            frame.ScrollDelta = new Vector2(0, Wheel);
            // Cleared after each poll so that one turn counts for a single frame; otherwise every
            // further Step would scroll again.
            Wheel = 0;
        }
    }

    [Fact]
    public void Mouse_wheel_over_a_scroll_view_scrolls_it()
    {
        var input = new WheelInput { Pointer = new Vector2(640, 360) };
        // The host is built directly instead of through UiWorld so that the test can supply its
        // own input backend.
        var host = new HeadlessHost(new Backends { Render = new HeadlessRender(1280, 720), Audio = new SilentAudio(), Input = input });
        var (_, scroll, _) = ScrollFixture();
        scroll.scrollSensitivity = 40f;

        input.Wheel = -2f; // two notches down: move on through the list
        host.Step();

        // Two notches at a sensitivity of 40 move the content 80 of its 800 hidden units, a
        // position of 0.1.
        Assert.Equal(80f / 800f, scroll.horizontalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void Toggle_flips_on_click_and_slider_follows_the_pointer()
    {
        var w = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        // Collects each notification, so the comparison with a single false also catches a handler
        // called twice.
        var changes = new List<bool>();
        var toggle = canvas.Toggle("Sound", isOn: true, onValueChanged: changes.Add).At(0, 200);
        var slider = canvas.Slider("Volume", 0, 10, 0).At(0, -200);
        slider.Get<Slider>().wholeNumbers = true;
        // Runs a frame before the controls' screen positions are used.
        w.Host.Step();

        UiPointer.Click(w.Host, toggle.gameObject);
        var r = slider.rectTransform.screenRect;
        // The drag ends at 70 percent of the slider's width. On a range of 0 to 10 that is 7, and
        // the fill's right anchor must show the same fraction.
        UiPointer.Drag(w.Host, new Vector2(r.x + 10, r.center.Y), new Vector2(r.x + r.width * 0.7f, r.center.Y), steps: 5);

        Assert.False(toggle.Get<Toggle>().isOn);
        Assert.False(toggle["Checkmark"].Get<Image>().enabled);
        Assert.Equal(new[] { false }, changes);
        Assert.Equal(7f, slider.Get<Slider>().value);
        Assert.Equal(0.7f, slider["Fill"].rectTransform.anchorMax.X, 0.001f);
    }

    [Fact]
    public void Raycast_lists_targets_topmost_first()
    {
        _ = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        var back = canvas.Panel("Back");
        // Front is a child of Back and is drawn over it, so it must come first in the list
        // although both contain the point.
        var front = back.Image("Front").Size(50, 50);

        var hits = EventSystem.current.RaycastAll(new Vector2(640, 360));

        Assert.Equal(new[] { front.gameObject, back.gameObject }, hits);
        // A point with negative x is off the screen and must hit nothing, not even the panel.
        Assert.Empty(EventSystem.current.RaycastAll(new Vector2(-5, 10)));
    }
}
