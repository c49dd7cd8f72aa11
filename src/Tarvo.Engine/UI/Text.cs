using System.Numerics;
using System.Text;

namespace Tarvo.Engine;

/// <summary>
/// A label in the game's font. Sizes are in reference units. With <see cref="wrap"/> lines break
/// at spaces to fit the width; with <see cref="bestFit"/> the size shrinks (down to
/// <see cref="resizeTextMinSize"/>) until the text fits. The laid-out text is cached and only
/// redone when the text, size or rect changes.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Measures text for layout outside a paint; the desktop swaps in its font metrics.</summary>
    public static IUiPainter measurer = HeadlessPainter.Instance;

    public string text = "";
    public int fontSize = 32;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color? outlineColor;
    public bool bestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public bool wrap = true;

    // Layout cache.
    private string? cachedSource;
    private string cachedDisplay = "";
    private float cachedSize;
    private float cachedW = -1f, cachedH = -1f;
    private int cachedFont, cachedMin, cachedMax;
    private bool cachedWrap, cachedBestFit;
    private IUiPainter? cachedMeasurer;

    /// <summary>Width of the text on one line at <see cref="fontSize"/>, in reference units.</summary>
    public float preferredWidth => measurer.MeasureText(text, fontSize).X;

    public float preferredHeight => measurer.MeasureText(text, fontSize).Y;

    internal override void Paint(IUiPainter painter, in UiDraw draw)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = DrawColor(draw.Alpha);
        if (c.a <= 0f) return;
        Layout(painter, draw.Local.width, draw.Local.height);
        Color? outline = outlineColor is { } oc ? oc.WithAlpha(oc.a * draw.Alpha) : null;
        painter.DrawText(cachedDisplay, draw.Rect, cachedSize * draw.Scale, c, alignment, outline);
    }

    /// <summary>The text as drawn (with line breaks) and its size, for a rect of the given size.</summary>
    public (string text, float fontSize) LayoutFor(float width, float height)
    {
        Layout(measurer, width, height);
        return (cachedDisplay, cachedSize);
    }

    private void Layout(IUiPainter m, float w, float h)
    {
        if (ReferenceEquals(cachedSource, text) && cachedW == w && cachedH == h && cachedFont == fontSize && cachedWrap == wrap &&
            cachedBestFit == bestFit && cachedMin == resizeTextMinSize && cachedMax == resizeTextMaxSize && ReferenceEquals(cachedMeasurer, m))
            return;
        cachedSource = text;
        cachedW = w;
        cachedH = h;
        cachedFont = fontSize;
        cachedWrap = wrap;
        cachedBestFit = bestFit;
        cachedMin = resizeTextMinSize;
        cachedMax = resizeTextMaxSize;
        cachedMeasurer = m;

        if (!bestFit)
        {
            cachedSize = fontSize;
            cachedDisplay = wrap ? Wrap(m, text, fontSize, w) : text;
            return;
        }
        var min = Math.Max(1, resizeTextMinSize);
        for (var s = Math.Max(min, resizeTextMaxSize); s >= min; s--)
        {
            var shown = wrap ? Wrap(m, text, s, w) : text;
            var size = m.MeasureText(shown, s);
            if ((size.X <= w && size.Y <= h) || s == min)
            {
                cachedSize = s;
                cachedDisplay = shown;
                return;
            }
        }
    }

    /// <summary>Greedy word wrap; a word longer than the width keeps a line of its own.</summary>
    internal static string Wrap(IUiPainter m, string source, float fontSize, float width)
    {
        if (m.MeasureText(source, fontSize).X <= width && !source.Contains('\n')) return source;
        var sb = new StringBuilder(source.Length + 8);
        var paragraphs = source.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            var line = "";
            foreach (var word in paragraphs[p].Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length == 0 || m.MeasureText(candidate, fontSize).X <= width)
                {
                    line = candidate;
                    continue;
                }
                sb.Append(line).Append('\n');
                line = word;
            }
            sb.Append(line);
        }
        return sb.ToString();
    }
}

/// <summary>
/// A painter with no window: draws nothing, measures text as 0.55 em per character and 1.2 em per
/// line, so layout code that measures text behaves the same headless.
/// </summary>
public sealed class HeadlessPainter : IUiPainter
{
    public const float CharWidth = 0.55f;
    public const float LineHeight = 1.2f;

    public static readonly HeadlessPainter Instance = new();

    /// <summary>Draw calls received, for benchmarks that count work.</summary>
    public int calls;

    public void FillRect(RectF rect, Color color, float cornerRadius) => calls++;

    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius) => calls++;

    public void DrawSprite(Sprite sprite, RectF rect, Color tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1) => calls++;

    public void FillRadial(RectF rect, Color color, float startDegrees, float sweepDegrees) => calls++;

    public void DrawText(string text, RectF rect, float fontSize, Color color, TextAnchor alignment, Color? outline) => calls++;

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        int lines = 1, longest = 0, run = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            run++;
            if (run > longest) longest = run;
        }
        return new Vector2(longest * CharWidth * fontSize, lines * LineHeight * fontSize);
    }

    public void PushClip(RectF rect) => calls++;

    public void PopClip() => calls++;
}
