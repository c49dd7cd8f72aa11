using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

/// <summary>Where two frames' UI draws differ: the rects a frame over the kept one repaints.</summary>
public sealed class UiDamageTests
{
    private static readonly RectF Screen = new(0, 0, 1280, 720);

    private static UiMark M(ulong hash, float x, float y, float w = 40, float h = 20) => new(hash, new RectF(x, y, w, h));

    // Ten draws far apart from each other, as a menu's buttons are.
    private static UiMark[] Frame() => Enumerable.Range(0, 10).Select(i => M((ulong)(100 + i), 20 + i * 120, 20 + i * 60)).ToArray();

    private static Dictionary<string, (UiMark[] now, RectF[] expected)> Cases()
    {
        var same = Frame();
        var recoloured = Frame();
        recoloured[4] = recoloured[4] with { Hash = 999 };
        var moved = Frame();
        moved[2] = M(102, 700, 600);
        var two = Frame();
        two[1] = two[1] with { Hash = 7 };
        two[8] = two[8] with { Hash = 8 };
        var shown = Frame().ToList();
        shown.Insert(6, M(55, 1000, 100, 84, 36)); // a badge pops in between two draws
        var hidden = Frame().ToList();
        hidden.RemoveAt(9);
        // A badge pops in early while a later draw changes colour: only the two are damaged.
        var both = Frame().ToList();
        both[8] = both[8] with { Hash = 9 };
        both.Insert(2, M(56, 300, 600, 84, 36));
        var gone = Frame().ToList();
        gone.RemoveAt(1);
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

    [Fact]
    public void Rects_grow_to_whole_pixels_stay_on_the_screen_and_merge_when_they_touch()
    {
        var damage = new UiDamage();
        damage.Add(new RectF(10.4f, 10.6f, 20.2f, 5.1f), Screen);
        Assert.Equal(new RectF(10, 10, 21, 6), Assert.Single(damage.Rects));
        damage.Add(new RectF(-30, 700, 60, 60), Screen);
        Assert.Contains(new RectF(0, 700, 30, 20), damage.Rects);
        // Touching the first: the two become the box around both.
        damage.Add(new RectF(31, 12, 10, 10), Screen);
        Assert.Equal(2, damage.Rects.Count);
        Assert.Contains(new RectF(10, 10, 31, 12), damage.Rects);
        damage.Add(new RectF(2000, 10, 5, 5), Screen); // off the screen: nothing
        Assert.Equal(2, damage.Rects.Count);
    }

    [Fact]
    public void More_rects_than_it_keeps_become_the_one_box_around_them_all()
    {
        var damage = new UiDamage();
        for (var i = 0; i <= UiDamage.MaxRects; i++) damage.Add(new RectF(100 * i, 50 * i, 10, 10), Screen);
        Assert.Equal(new RectF(0, 0, 100 * UiDamage.MaxRects + 10, 50 * UiDamage.MaxRects + 10), Assert.Single(damage.Rects));
    }
}
