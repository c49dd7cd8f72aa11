/*
 * Checks how UiDamage turns two frames' lists of marks into the rects to repaint, and how UiBounds
 * works out what an opaque fill hides. The two theories look their scenes up by name, so an
 * InlineData text must equal its dictionary key exactly. They sort both sides before comparing, so
 * the order of the damaged rects does not matter. The facts after them try covering, the starting
 * draw of a repaint, and the rounding, clipping and merging of rects with fixed numbers.
 */
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

/// <summary>Where two frames' UI draws differ: the rects a frame over the kept one repaints.</summary>
public sealed class UiDamageTests
{
    private static readonly RectF Screen = new(0, 0, 1280, 720);

    /// <summary>
    /// Gives no cover, so such a mark hides nothing beneath it.
    /// </summary>
    private static UiMark M(ulong hash, float x, float y, float w = 40, float h = 20) => new(hash, new RectF(x, y, w, h));

    // Ten draws far apart from each other, as a menu's buttons are.
    private static UiMark[] Frame() => Enumerable.Range(0, 10).Select(i => M((ulong)(100 + i), 20 + i * 120, 20 + i * 60)).ToArray();

    /// <summary>
    /// Draw i has hash 100 + i and stands at x 20 + 120 i, y 20 + 60 i; draw 4 is thus at 500, 260.
    /// Frame builds a new array on each call, so a change for one case does not reach another.
    /// </summary>
    private static Dictionary<string, (UiMark[] now, RectF[] expected)> Cases()
    {
        var same = Frame();
        var recoloured = Frame();
        recoloured[4] = recoloured[4] with { Hash = 999 };
        var moved = Frame();
        // Keeps the draw's own hash, 102, so the rect alone tells the two frames apart.
        moved[2] = M(102, 700, 600);
        var two = Frame();
        two[1] = two[1] with { Hash = 7 };
        two[8] = two[8] with { Hash = 8 };
        var shown = Frame().ToList();
        // Draws 6 to 9 move one place on in the list, yet must not count as changed; comparing
        // index by index would damage them too.
        shown.Insert(6, M(55, 1000, 100, 84, 36)); // a badge pops in between two draws
        var hidden = Frame().ToList();
        hidden.RemoveAt(9);
        // A badge pops in early while a later draw changes colour: only the two are damaged.
        var both = Frame().ToList();
        // Recoloured before the insert, while index 8 is still the draw at 980, 500.
        both[8] = both[8] with { Hash = 9 };
        both.Insert(2, M(56, 300, 600, 84, 36));
        var gone = Frame().ToList();
        gone.RemoveAt(1);
        // After the removal index 6 holds the former draw 7, at 860, 440.
        gone[6] = gone[6] with { Hash = 3 };
        return new()
        {
            ["nothing changed"] = (same, []),
            ["one draw changed colour: its rect"] = (recoloured, [new RectF(500, 260, 40, 20)]),
            ["one draw moved: where it was and where it is"] = (moved, [new RectF(260, 140, 40, 20), new RectF(700, 600, 40, 20)]),
            ["two draws changed: two rects"] = (two, [new RectF(140, 80, 40, 20), new RectF(980, 500, 40, 20)]),
            ["a draw came in: its rect"] = (shown.ToArray(), [new RectF(1000, 100, 84, 36)]),
            ["the last draw went: its rect"] = (hidden.ToArray(), [new RectF(1100, 560, 40, 20)]),
            ["a draw came in and a later one changed: the two rects"] = (both.ToArray(), [new RectF(300, 600, 84, 36), new RectF(980, 500, 40, 20)]),
            ["a draw went and a later one changed: the two rects"] = (gone.ToArray(), [new RectF(140, 80, 40, 20), new RectF(860, 440, 40, 20)]),
        };
    }

    [Theory]
    [InlineData("nothing changed")]
    [InlineData("one draw changed colour: its rect")]
    [InlineData("one draw moved: where it was and where it is")]
    [InlineData("two draws changed: two rects")]
    [InlineData("a draw came in: its rect")]
    [InlineData("the last draw went: its rect")]
    [InlineData("a draw came in and a later one changed: the two rects")]
    [InlineData("a draw went and a later one changed: the two rects")]
    public void Only_what_changed_between_two_frames_is_damaged(string what)
    {
        var (now, expected) = Cases()[what];
        var damage = new UiDamage();
        damage.Diff(Frame(), now, Screen);
        Assert.True(expected.OrderBy(r => r.x).SequenceEqual(damage.Rects.OrderBy(r => r.x)),
            $"{what}: damaged {string.Join("; ", damage.Rects)}, expected {string.Join("; ", expected)}");
    }

    // A pulsing button at 300,400 and an opaque panel (cover inset as an opaque fill's is) drawn after it.
    private static UiMark Button(ulong hash, float grow) => M(hash, 300 - grow, 400 - grow, 200 + 2 * grow, 100 + 2 * grow);

    /// <summary>
    /// The painted rect reaches 3 px beyond the cover on each side: a cover of 100, 100, 800, 500
    /// is painted at 97, 97, 806, 506, the same rect the see-through case uses without a cover.
    /// </summary>
    private static UiMark Panel(RectF cover, ulong hash = 77) => new(hash, UiBounds.Pad(cover, 3), cover);

    /// <summary>
    /// The button grows from 300, 400, 200, 100 to 296, 396, 208, 108. The new rect contains the
    /// old one, so uncovered damage is the new rect, ending at x 504 and y 504.
    /// </summary>
    private static Dictionary<string, (UiMark[] before, UiMark[] now, RectF[] expected)> Covered()
    {
        var all = new RectF(100, 100, 800, 500);       // hides the whole button
        // Leaves 504 - 450 = 54 rows.
        var top = new RectF(100, 100, 800, 350);       // spans it across, down to y 450
        // Leaves 504 - 400 = 104 columns.
        var left = new RectF(100, 100, 300, 500);      // spans it from top to bottom, up to x 400
        // Leaves 420 - 396 = 24 rows above and 504 - 460 = 44 below, as two rects.
        var middle = new RectF(100, 420, 800, 40);     // a band across its middle
        // Spans the damage neither across nor down; what it leaves is L-shaped, not one rect.
        var corner = new RectF(350, 350, 500, 100);    // overlaps a corner only: cuts nothing
        // List order is drawing order: the same panel hides the button when listed after it and
        // hides nothing of it when listed before.
        return new()
        {
            ["a change under an opaque panel that hides it: nothing"] =
                ([Button(1, 0), Panel(all)], [Button(2, 4), Panel(all)], []),
            ["a panel across its top: the strip below it"] =
                ([Button(1, 0), Panel(top)], [Button(2, 4), Panel(top)], [new RectF(296, 450, 208, 54)]),
            ["a panel down its left: the strip right of it"] =
                ([Button(1, 0), Panel(left)], [Button(2, 4), Panel(left)], [new RectF(400, 396, 104, 108)]),
            ["a band across its middle: above and below it"] =
                ([Button(1, 0), Panel(middle)], [Button(2, 4), Panel(middle)], [new RectF(296, 396, 208, 24), new RectF(296, 460, 208, 44)]),
            ["a panel over a corner only: the whole rect"] =
                ([Button(1, 0), Panel(corner)], [Button(2, 4), Panel(corner)], [new RectF(296, 396, 208, 108)]),
            ["a see-through panel: the whole rect"] =
                ([Button(1, 0), M(77, 97, 97, 806, 506)], [Button(2, 4), M(77, 97, 97, 806, 506)], [new RectF(296, 396, 208, 108)]),
            ["an opaque panel drawn before it: the whole rect"] =
                ([Panel(all), Button(1, 0)], [Panel(all), Button(2, 4)], [new RectF(296, 396, 208, 108)]),
            ["a button that went from under a panel: nothing"] =
                ([Button(1, 0), Panel(all)], [Panel(all)], []),
        };
    }

    [Theory]
    [InlineData("a change under an opaque panel that hides it: nothing")]
    [InlineData("a panel across its top: the strip below it")]
    [InlineData("a panel down its left: the strip right of it")]
    [InlineData("a band across its middle: above and below it")]
    [InlineData("a panel over a corner only: the whole rect")]
    [InlineData("a see-through panel: the whole rect")]
    [InlineData("an opaque panel drawn before it: the whole rect")]
    [InlineData("a button that went from under a panel: nothing")]
    public void What_an_opaque_draw_after_a_change_hides_is_not_damaged(string what)
    {
        var (before, now, expected) = Covered()[what];
        var damage = new UiDamage();
        damage.Diff(before, now, Screen);
        // Sorted by y, because the two strips around the middle band share their x, 296.
        Assert.True(expected.OrderBy(r => r.y).SequenceEqual(damage.Rects.OrderBy(r => r.y)),
            $"{what}: damaged {string.Join("; ", damage.Rects)}, expected {string.Join("; ", expected)}");
    }

    [Fact]
    public void An_opaque_fill_covers_its_rect_short_of_its_edges_and_rounded_rows_and_a_translucent_one_nothing()
    {
        var rect = new RectF(100, 100, 400, 200);
        // One pixel goes at each edge, and the 12 px radius also takes its rows at top and bottom:
        // y 100 + 13 = 113, height 200 - 26 = 174.
        Assert.Equal(new RectF(101, 113, 398, 174), UiBounds.Cover(rect, new Color(0.1f, 0.2f, 0.3f), 12));
        Assert.Equal(new RectF(101, 101, 398, 198), UiBounds.Cover(rect, new Color(0.1f, 0.2f, 0.3f), 0));
        Assert.Equal(default, UiBounds.Cover(rect, new Color(0.1f, 0.2f, 0.3f, 0.9f), 12));
        Assert.Equal(default, UiBounds.Cover(new RectF(0, 0, 400, 20), Color.white, 12)); // all rounded rows
    }

    [Fact]
    public void A_repaint_starts_at_the_last_opaque_draw_that_hides_all_of_it()
    {
        UiMark[] marks = [Panel(new RectF(0, 0, 1280, 720), 1), M(2, 300, 400), Panel(new RectF(100, 100, 800, 500), 3), M(4, 320, 420)];
        Assert.Equal(2, UiDamage.Floor(marks, new RectF(300, 400, 200, 100)));
        Assert.Equal(0, UiDamage.Floor(marks, new RectF(50, 50, 100, 100)));   // only the full-screen panel hides it
        // Without the full-screen panel the remaining cover starts at 100, 100 and misses the
        // rect's corner at 50, 50, so no draw qualifies.
        Assert.Equal(-1, UiDamage.Floor(marks.AsSpan(1), new RectF(50, 50, 100, 100)));
    }

    [Fact]
    public void Rects_grow_to_whole_pixels_stay_on_the_screen_and_merge_when_they_touch()
    {
        var damage = new UiDamage();
        // Edges round outward: x 10.4 to 30.6 becomes 10 to 31, y 10.6 to 15.7 becomes 10 to 16.
        damage.Add(new RectF(10.4f, 10.6f, 20.2f, 5.1f), Screen);
        Assert.Equal(new RectF(10, 10, 21, 6), Assert.Single(damage.Rects));
        // Spans x -30 to 30 and y 700 to 760; the screen cuts it to 0 to 30 and 700 to 720.
        damage.Add(new RectF(-30, 700, 60, 60), Screen);
        Assert.Contains(new RectF(0, 700, 30, 20), damage.Rects);
        // Touching the first: the two become the box around both.
        damage.Add(new RectF(31, 12, 10, 10), Screen);
        Assert.Equal(2, damage.Rects.Count);
        // The new rect starts at x 31, just where the first ends, so a shared edge is enough to
        // merge.
        Assert.Contains(new RectF(10, 10, 31, 12), damage.Rects);
        damage.Add(new RectF(2000, 10, 5, 5), Screen); // off the screen: nothing
        Assert.Equal(2, damage.Rects.Count);
    }

    [Fact]
    public void More_rects_than_it_keeps_become_the_one_box_around_them_all()
    {
        var damage = new UiDamage();
        // The <= adds one rect more than MaxRects. They lie apart, so none merge by touching. The
        // expected box holds for a MaxRects up to 12, where it ends at x 1210; at 13 it would pass
        // the screen's 1280 and be cut.
        for (var i = 0; i <= UiDamage.MaxRects; i++) damage.Add(new RectF(100 * i, 50 * i, 10, 10), Screen);
        Assert.Equal(new RectF(0, 0, 100 * UiDamage.MaxRects + 10, 50 * UiDamage.MaxRects + 10), Assert.Single(damage.Rects));
    }
}
