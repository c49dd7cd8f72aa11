/*
 * Drives keyboard focus through scripted key presses and checks which control is focused, pressed,
 * scrolled to or ringed. Tap holds a key for one frame and releases it for the next, and Focused
 * reads the selected object's name from the current EventSystem. Most tests build a fresh UiWorld,
 * add buttons, tap keys and compare the focus or the click counts. The first navigation key only
 * reveals the focus on the default control; moves start with the second.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

/// <summary>The focus keys move, press and go back with, through the input a keyboard feeds.</summary>
public class UiNavigationTests
{
    /// <summary>
    /// Takes two frames: one with the key down and one with it up. The frame with the key up lets a
    /// second Tap of the same key count as a new press. Clear also lets go of Shift, so it never
    /// carries over into the next Tap.
    /// </summary>
    private static void Tap(UiWorld w, KeyCode key, bool shift = false)
    {
        if (shift) w.Input.KeysDown.Add(KeyCode.LeftShift);
        w.Input.KeysDown.Add(key);
        w.Host.Step();
        w.Input.KeysDown.Clear();
        w.Host.Step();
    }

    /// <summary>
    /// Null when nothing is selected, which is how a test sees that no control took the focus.
    /// </summary>
    private static string? Focused => EventSystem.current.currentSelectedGameObject?.name;

    /// <summary>A 3×2 grid of buttons A B C over D E F, each counting its presses.</summary>
    private static Dictionary<string, Func<int>> Grid(UiNode canvas)
    {
        var clicks = new Dictionary<string, Func<int>>();
        var names = new[] { "A", "B", "C", "D", "E", "F" };
        // Columns sit at x -300, 0 and 300, rows at y 100 and -100, with y up. For E, i = 4: i % 3
        // = 1 gives x = 0, and i ≥ 3 gives the lower row.
        for (var i = 0; i < names.Length; i++)
            clicks[names[i]] = UiWorld.CountingButton(canvas, names[i], x: -300 + i % 3 * 300, y: i < 3 ? 100 : -100).clicks;
        return clicks;
    }

    /// <summary>
    /// The keys are tapped after one extra arrow has already put the focus on A, so "down right up"
    /// goes A, D, E, B and "tab tab tab" goes B, C, D.
    /// </summary>
    [Theory]
    [InlineData("", "A")]                       // the first key shows the focus on the default control
    [InlineData("right", "B")]
    [InlineData("right right right", "C")]      // stays at the edge
    [InlineData("down", "D")]
    [InlineData("down right up", "B")]
    [InlineData("tab tab tab", "D")]            // reading order runs on into the next row
    [InlineData("tab shift-tab", "A")]
    [InlineData("shift-tab", "F")]              // and wraps around
    public void Arrows_and_Tab_move_the_focus_between_the_controls(string keys, string expected)
    {
        var w = new UiWorld();
        Grid(UiBuilder.Canvas("Canvas"));
        Tap(w, KeyCode.RightArrow); // shows the focus on A
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Words other than the four arrow names and shift-tab fall through to Tab, so a
            // misspelt direction would be tapped as Tab instead of failing.
            if (k == "shift-tab") Tap(w, KeyCode.Tab, shift: true);
            else Tap(w, k switch { "right" => KeyCode.RightArrow, "left" => KeyCode.LeftArrow, "up" => KeyCode.UpArrow, "down" => KeyCode.DownArrow, _ => KeyCode.Tab });
        }
        Assert.Equal(expected, Focused);
        Assert.True(EventSystem.current.isFocusVisible);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void Enter_and_Space_press_the_focused_control_once(KeyCode key)
    {
        var w = new UiWorld();
        var clicks = Grid(UiBuilder.Canvas("Canvas"));
        // The first arrow reveals A and the second moves to B, so the key under test has to press
        // B. The sum of the other counters shows that no other button was pressed.
        Tap(w, KeyCode.RightArrow);
        Tap(w, KeyCode.RightArrow);
        Tap(w, key);
        Assert.Equal(1, clicks["B"]());
        Assert.Equal(0, clicks["A"]() + clicks["C"]() + clicks["D"]() + clicks["E"]() + clicks["F"]());
    }

    [Fact]
    public void Only_the_panel_on_top_is_navigated_and_Esc_presses_its_back_control()
    {
        var w = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        var below = Grid(canvas);
        canvas.Panel("Dialog").Child(p =>
        {
            p.Button("Ok", onClick: () => { }).At(-150, 0).Size(200, 80);
            // DefaultFocus is on the second button, so finding the focus on Big shows that the
            // marker decides and not the order of creation.
            p.Button("Big", onClick: () => { }).At(150, 0).Size(260, 90).DefaultFocus().Interactable(true);
            // Closes the dialog by deactivating it, so the test can tell from activeSelf that Esc
            // reached this button.
            p.Button("Close", onClick: () => p.gameObject.SetActive(false)).Anchor(UiAnchor.TopRight).At(-20, -20).Size(60, 60);
        });

        Tap(w, KeyCode.RightArrow);
        Assert.Equal("Big", Focused);
        // The keys would reach the grid below if it were still navigable. Three Tabs step as many
        // times as the dialog has buttons, enough to go round it. Contains also fails if the focus
        // is lost, as Focused is then null.
        foreach (var key in new[] { KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab })
        {
            Tap(w, key);
            Assert.Contains(Focused, new[] { "Ok", "Big", "Close" });
        }

        Tap(w, KeyCode.Escape);
        Assert.False(w.Host.Runtime.Roots.Single(r => r.name == "Canvas").transform.Find("Dialog")!.gameObject.activeSelf);
        // The focus comes down to the grid once the dialog is gone.
        w.Host.Step();
        // Gives the focus several frames to settle without any further key. Return then has to
        // press A, which proves that the grid takes input again and not just that a name is
        // selected.
        for (var i = 0; i < 10; i++) w.Host.Step();
        Assert.Equal("A", Focused);
        Tap(w, KeyCode.Return);
        Assert.Equal(1, below["A"]());
    }

    [Fact]
    public void Esc_with_no_back_control_on_top_runs_the_panels_back_action()
    {
        var w = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        var backs = 0;
        // The only button is Play, which is no back control, so Esc falls to the action set with
        // OnBack.
        canvas.Group("Main").OnBack(() => backs++).Child(p => UiWorld.CountingButton(p, "Play"));
        Tap(w, KeyCode.Escape);
        Assert.Equal(1, backs);

        // Covered by a panel with nothing to press (an ad counting down), Esc does nothing.
        canvas.Panel("Cover");
        // The count stays at 1 because the topmost panel decides what Esc does: Cover has no back
        // action, and the one on Main beneath it isn't reached.
        Tap(w, KeyCode.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Controls_kept_out_of_the_focus_are_never_focused_nor_pressed_by_Enter()
    {
        var w = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        var (pedal, pressed) = UiWorld.CountingButton(canvas, "Pedal", w: 400, h: 200);
        // The pedal is the only control, so with it left out the arrow has nothing to focus and
        // Return nothing to press.
        pedal.NoFocus();
        Tap(w, KeyCode.RightArrow);
        Tap(w, KeyCode.Return);
        Assert.Null(Focused);
        Assert.Equal(0, pressed());
    }

    [Fact]
    public void Focus_moving_onto_a_control_scrolled_out_of_its_view_scrolls_it_into_view()
    {
        var w = new UiWorld();
        var canvas = UiBuilder.Canvas("Canvas");
        // The view is inset by 100 on the left and right, so about 1080 units show of a content
        // 3000 wide. Item10 spans 2420 to 2620 in the content and starts well outside.
        var view = canvas.ScrollView("List").Inset(100, 200, 100, 200).ContentSize(3000, 0).Content(c =>
        {
            for (var i = 0; i < 12; i++)
                c.Button("Item" + i, onClick: () => { }).Anchor(UiAnchor.Left).At(20 + i * 240, 0).Size(200, 200);
        });
        // Eleven taps reach index 10, because the first one only shows the focus on Item0.
        for (var i = 0; i < 11; i++) Tap(w, KeyCode.RightArrow);
        Assert.Equal("Item10", Focused);
        var item = view.transform.Find("Viewport/Content/Item10")!.GetComponent<RectTransform>()!.screenRect;
        var vp = view.transform.Find("Viewport")!.GetComponent<RectTransform>()!.screenRect;
        // The two checks together require the whole width of the item to lie inside the viewport,
        // with half a pixel for rounding.
        Assert.InRange(item.x, vp.x - 0.5f, vp.xMax);
        Assert.InRange(item.xMax, vp.x, vp.xMax + 0.5f);
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_still_clicks()
    {
        var w = new UiWorld();
        var (_, clicks) = UiWorld.CountingButton(UiBuilder.Canvas("Canvas"), "Button");
        UiPointer.Tap(w.Host, new Vector2(640, 360));
        Assert.Equal(1, clicks());
        // A further frame without input must not repeat the click.
        w.Host.Step();
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_focus_ring_is_drawn_around_the_focused_control_only_after_a_key()
    {
        var w = new UiWorld();
        UiWorld.CountingButton(UiBuilder.Canvas("Canvas"), "Button", w: 200, h: 100);
        var before = new RecordingPainter();
        UiModule.Paint(before);
        Tap(w, KeyCode.Tab);
        var after = new RecordingPainter();
        UiModule.Paint(after);
        // Except leaves only lines new since the first painting, so outlines that the button
        // itself draws don't count. It also merges equal lines, so the two expected rings must
        // differ in their text.
        var rings = after.Calls.Except(before.Calls).Where(c => c.StartsWith("OutlineRect", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, rings.Count);
        // Around the button's 200×100 at the centre, outside its edge.
        Assert.Contains(rings, r => r.StartsWith("OutlineRect 534,304,212,112", StringComparison.Ordinal));

        // A mouse press hands the pointer back: no ring.
        UiPointer.ClickAt(w.Host, new Vector2(10, 10));
        // The click lands at (10, 10), away from the button, so the ring goes because the mouse
        // was used and not because the button was pressed.
        var mouse = new RecordingPainter();
        UiModule.Paint(mouse);
        Assert.DoesNotContain(mouse.Calls, c => c.StartsWith("OutlineRect 534", StringComparison.Ordinal));
    }
}
