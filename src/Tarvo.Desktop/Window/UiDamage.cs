using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Desktop;

/// <summary>
/// One UI draw as the look painter saw it: a hash of what it paints, the pixels it may touch, and
/// the pixels it paints over opaquely, hiding every draw before it there (empty for most draws).
/// </summary>
internal readonly record struct UiMark(ulong Hash, RectF Bounds, RectF Cover = default);

/// <summary>
/// The pixels a UI draw may touch, a little past its rect: antialiased edges, strokes, glyphs
/// that reach past their line. The look painter marks changes with them and the damage painter
/// leaves out what lies wholly outside a repaint, so both must use the same ones.
/// </summary>
internal static class UiBounds
{
    private const float Edge = 2f;

    public static RectF Pad(RectF r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    public static RectF Union(RectF a, RectF b)
    {
        var x0 = MathF.Min(a.x, b.x);
        var y0 = MathF.Min(a.y, b.y);
        return new RectF(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    public static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    public static RectF Shape(RectF r) => Pad(r, Edge);

    public static bool Contains(RectF outer, RectF r) => outer.x <= r.x && outer.y <= r.y && outer.xMax >= r.xMax && outer.yMax >= r.yMax;

    /// <summary>
    /// What an opaque fill surely paints: the rect short of its rounded corners' rows and of its
    /// edge pixels; empty for a fill that lets anything through.
    /// </summary>
    public static RectF Cover(RectF r, Color color, float cornerRadius)
    {
        if (color.a < 1f - 1f / 512f) return default;
        var inset = MathF.Max(0, cornerRadius) + 1f;
        var w = r.width - 2f;
        var h = r.height - 2f * inset;
        return w > 0 && h > 0 ? new RectF(r.x + 1f, r.y + inset, w, h) : default;
    }

    public static RectF Outline(RectF r, float thickness) => Pad(r, Edge + MathF.Max(0, thickness));

    /// <summary>A rect turned any way about its centre stays within the circle through its corners.</summary>
    public static RectF Rotated(RectF r)
    {
        var c = r.center;
        var h = 0.5f * MathF.Sqrt(r.width * r.width + r.height * r.height) + Edge;
        return new RectF(c.X - h, c.Y - h, 2 * h, 2 * h);
    }

    public static RectF Text(RaylibPainter painter, string text, RectF rect, float fontSize, TextAnchor alignment, bool outlined)
    {
        var box = Union(rect, painter.TextBox(text, rect, fontSize, alignment));
        var outline = outlined ? MathF.Max(1f, MathF.Round(fontSize / 18f)) : 0f;
        return Pad(box, Edge + outline + MathF.Max(0, fontSize) * 0.25f);
    }
}

/// <summary>
/// Where one frame's UI differs from the last one's, as a few rects in whole pixels: the two
/// frames' draws are walked side by side, a draw that came in or went is found a few draws
/// ahead, and what differs is damaged where it was and where it is. Too many rects merge into one.
/// </summary>
internal sealed class UiDamage
{
    public const int MaxRects = 4;

    // How far ahead a draw is looked for before the two are taken as one draw that changed.
    private const int Ahead = 8;

    private readonly List<RectF> rects = new(MaxRects + 1);

    public IReadOnlyList<RectF> Rects => rects;

    public bool None => rects.Count == 0;

    /// <summary>Pixels the rects cover, counting overlaps twice.</summary>
    public float Area
    {
        get
        {
            var a = 0f;
            foreach (var r in rects) a += r.width * r.height;
            return a;
        }
    }

    public void Clear() => rects.Clear();

    /// <summary>
    /// Damage between two frames' marks, cut to the screen. What a draw changed under an opaque
    /// draw that follows it in the frame now does not show: it is cut away (a cover that changed
    /// damages those pixels itself).
    /// </summary>
    public void Diff(ReadOnlySpan<UiMark> before, ReadOnlySpan<UiMark> now, RectF screen)
    {
        rects.Clear();
        int i = 0, j = 0;
        while (i < before.Length && j < now.Length)
        {
            if (before[i] == now[j])
            {
                i++;
                j++;
                continue;
            }
            if (Find(now, j + 1, before[i]) is var came and > 0)
            {
                // Draws that came in before this one.
                for (; j < came; j++) Under(now[j].Bounds, now, j + 1, screen);
                continue;
            }
            if (Find(before, i + 1, now[j]) is var went and > 0)
            {
                for (; i < went; i++) Under(before[i].Bounds, now, j, screen);
                continue;
            }
            // One draw that changed: where it was and where it is.
            Under(before[i++].Bounds, now, j + 1, screen);
            Under(now[j].Bounds, now, j + 1, screen);
            j++;
        }
        for (; i < before.Length; i++) Under(before[i].Bounds, now, now.Length, screen);
        for (; j < now.Length; j++) Under(now[j].Bounds, now, j + 1, screen);
    }

    /// <summary>Adds what of a rect the covers of the draws from <paramref name="from"/> on leave showing.</summary>
    private void Under(RectF r, ReadOnlySpan<UiMark> now, int from, RectF screen)
    {
        for (var k = from; k < now.Length; k++)
        {
            var c = now[k].Cover;
            if (c.width <= 0 || !UiBounds.Overlap(c, r)) continue;
            if (UiBounds.Contains(c, r)) return;
            if (c.x <= r.x && c.xMax >= r.xMax)
            {
                // Spans it across: what is left lies above and below.
                if (c.y > r.y) Under(new RectF(r.x, r.y, r.width, c.y - r.y), now, k + 1, screen);
                if (c.yMax < r.yMax) Under(new RectF(r.x, c.yMax, r.width, r.yMax - c.yMax), now, k + 1, screen);
                return;
            }
            if (c.y <= r.y && c.yMax >= r.yMax)
            {
                if (c.x > r.x) Under(new RectF(r.x, r.y, c.x - r.x, r.height), now, k + 1, screen);
                if (c.xMax < r.xMax) Under(new RectF(c.xMax, r.y, r.xMax - c.xMax, r.height), now, k + 1, screen);
                return;
            }
        }
        Add(r, screen);
    }

    /// <summary>The last draw whose cover hides all of a rect, or -1: nothing before it shows there.</summary>
    public static int Floor(ReadOnlySpan<UiMark> marks, RectF r)
    {
        for (var k = marks.Length - 1; k >= 0; k--)
            if (marks[k].Cover.width > 0 && UiBounds.Contains(marks[k].Cover, r)) return k;
        return -1;
    }

    private static int Find(ReadOnlySpan<UiMark> marks, int from, UiMark mark)
    {
        var end = Math.Min(marks.Length, from + Ahead);
        for (var k = from; k < end; k++)
            if (marks[k] == mark) return k;
        return -1;
    }

    /// <summary>Adds a rect, grown to whole pixels and cut to the screen; rects that touch merge.</summary>
    public void Add(RectF r, RectF screen)
    {
        var x0 = MathF.Floor(MathF.Max(r.x, screen.x));
        var y0 = MathF.Floor(MathF.Max(r.y, screen.y));
        var x1 = MathF.Ceiling(MathF.Min(r.xMax, screen.xMax));
        var y1 = MathF.Ceiling(MathF.Min(r.yMax, screen.yMax));
        if (x1 <= x0 || y1 <= y0) return;
        var add = new RectF(x0, y0, x1 - x0, y1 - y0);
        for (var i = rects.Count - 1; i >= 0; i--)
        {
            if (!Touch(rects[i], add)) continue;
            add = UiBounds.Union(rects[i], add);
            rects.RemoveAt(i);
            i = rects.Count; // the bigger rect may touch one already passed
        }
        rects.Add(add);
        if (rects.Count <= MaxRects) return;
        var all = rects[0];
        for (var i = 1; i < rects.Count; i++) all = UiBounds.Union(all, rects[i]);
        rects.Clear();
        rects.Add(all);
    }

    private static bool Touch(RectF a, RectF b) => a.x <= b.xMax && b.x <= a.xMax && a.y <= b.yMax && b.y <= a.yMax;
}

/// <summary>
/// Paints the UI into one rect of a frame kept from before: the draws that cannot touch it are
/// left out, and the rest are cut to it (a clip around everything the UI paints).
/// </summary>
internal sealed class DamagePainter(RaylibPainter inner) : IUiPainter
{
    public RectF Within;

    /// <summary>Draws before this one are hidden in the rect by an opaque one (-1: none); the count starts again with each paint.</summary>
    public int From = -1;

    private int drawn;

    /// <summary>Draws passed to this painter since <see cref="Start"/>, hidden ones included.</summary>
    public int Drawn => drawn;

    public void Start(RectF within, int from)
    {
        (Within, From, drawn) = (within, from, 0);
    }

    private bool Shows(RectF bounds) => drawn++ >= From && UiBounds.Overlap(bounds, Within);

    public void FillRect(RectF rect, Color color, float cornerRadius)
    {
        if (Shows(UiBounds.Shape(rect))) inner.FillRect(rect, color, cornerRadius);
    }

    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius)
    {
        if (Shows(UiBounds.Outline(rect, thickness))) inner.OutlineRect(rect, color, thickness, cornerRadius);
    }

    public void DrawSprite(Sprite sprite, RectF rect, Color tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        if (Shows(UiBounds.Shape(rect))) inner.DrawSprite(sprite, rect, tint, u0, v0, u1, v1);
    }

    public void DrawSpriteRotated(Sprite sprite, RectF rect, Color tint, float degrees)
    {
        if (Shows(UiBounds.Rotated(rect))) inner.DrawSpriteRotated(sprite, rect, tint, degrees);
    }

    public void FillRadial(RectF rect, Color color, float startDegrees, float sweepDegrees)
    {
        if (Shows(UiBounds.Shape(rect))) inner.FillRadial(rect, color, startDegrees, sweepDegrees);
    }

    public void DrawText(string text, RectF rect, float fontSize, Color color, TextAnchor alignment, Color? outline)
    {
        if (Shows(UiBounds.Text(inner, text, rect, fontSize, alignment, outline is not null)))
            inner.DrawText(text, rect, fontSize, color, alignment, outline);
    }

    public Vector2 MeasureText(string text, float fontSize) => inner.MeasureText(text, fontSize);

    public void PushClip(RectF rect) => inner.PushClip(rect);

    public void PopClip() => inner.PopClip();
}
