/*
 * Draws the UI's primitives straight through raylib, in window pixels with y pointing down. Text
 * goes through one path: Unwrap picks the font and the character range, Layout breaks it into the
 * shared line buffer, and DrawText then draws each line with DrawRun. TextBox and MeasureText run
 * the same Layout without drawing, so sizes and line breaks agree with what is drawn. The line
 * buffer and the radial fan are scratch space overwritten by the next call, so one painter can't
 * serve two threads. Clips form a stack that EndFrame empties once the UI has painted.
 */
using System.Numerics;
using Raylib_cs;
using Tarvo.Engine;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Desktop;

/// <summary>
/// The UI's 2D drawing in the window: rounded rects, outlines, sprites, radial fills, text in the
/// shipped font, and scissor clipping. Text wraps at spaces when a line is wider than its rect;
/// a string wrapped whole in &lt;b&gt;…&lt;/b&gt; is drawn bold.
/// </summary>
public sealed class RaylibPainter : IUiPainter, IDisposable
{
    public const float LineSpacing = 1.2f;

    /// <summary>
    /// Handed in by the creator and not disposed here, unlike the two font sets.
    /// </summary>
    private readonly TextureCache textures;
    private readonly FontSet regular;
    private readonly FontSet bold;
    /// <summary>
    /// Each entry is already cut to the one below it, so the top entry alone is the clip in force.
    /// </summary>
    private RectF[] clips = new RectF[8];
    private int clipDepth;
    /// <summary>
    /// Filled by Layout; only the first entries, up to the count it returns, belong to the latest
    /// text.
    /// </summary>
    private Line[] lines = new Line[16];
    /// <summary>
    /// Holds one slice's edge points: start, end and at most four corners, since a sweep under 360
    /// degrees passes each corner once.
    /// </summary>
    private readonly Vector2[] fan = new Vector2[8];

    /// <summary>
    /// A range of char indexes into the text, End exclusive, with its width in scaled pixels.
    /// </summary>
    private struct Line
    {
        public int Start, End;
        public float Width;
    }

    internal RaylibPainter(TextureCache textures)
    {
        this.textures = textures;
        // Taken from the program's own directory, so the working directory does not matter.
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        regular = new FontSet(Path.Combine(fonts, "DejaVuSans.ttf"));
        bold = new FontSet(Path.Combine(fonts, "DejaVuSans-Bold.ttf"));
    }

    public void FillRect(RectF rect, Color color, float cornerRadius)
    {
        if (rect.width <= 0 || rect.height <= 0 || color.a <= 0) return;
        var rec = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        // A radius of half a pixel or less is drawn square.
        if (cornerRadius <= 0.5f) Raylib.DrawRectangleRec(rec, color.ToRaylib());
        else Raylib.DrawRectangleRounded(rec, Roundness(rect, cornerRadius), 0, color.ToRaylib());
    }

    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius)
    {
        if (rect.width <= 0 || rect.height <= 0 || thickness <= 0 || color.a <= 0) return;
        if (cornerRadius <= 0.5f)
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(rect.x, rect.y, rect.width, rect.height), thickness, color.ToRaylib());
            return;
        }
        // Raylib strokes a rounded rect outside its edge; inset so the outline stays within the rect.
        var inner = new RectF(rect.x + thickness, rect.y + thickness, MathF.Max(0, rect.width - 2 * thickness), MathF.Max(0, rect.height - 2 * thickness));
        // The stroke grows outward from the inset rect, so its outer edge regains the asked
        // radius: radius 8 with thickness 2 gives an inner 6.
        var radius = MathF.Max(0, cornerRadius - thickness);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(inner.x, inner.y, inner.width, inner.height), Roundness(inner, radius), 0, thickness, color.ToRaylib());
    }

    /// <summary>
    /// Raylib wants roundness as a fraction of half the shorter side: radius 10 on a 100 by 40 rect
    /// gives 2 * 10 / 40 = 0.5. A radius of 20 or more there clamps to 1, and an empty rect gives
    /// 0.
    /// </summary>
    private static float Roundness(RectF r, float radius)
    {
        var shorter = MathF.Min(r.width, r.height);
        return shorter <= 0 ? 0 : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    /// <summary>v runs down the image: (0,0) is its top-left corner.</summary>
    public void DrawSprite(Sprite sprite, RectF rect, Color tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        if (rect.width <= 0 || rect.height <= 0 || tint.a <= 0) return;
        // A sprite without a texture draws nothing.
        if (!textures.TryGet(sprite, out var tex)) return;
        // Fractions become texels: u from 0.25 to 0.75 on a texture 64 wide starts at 16 and spans
        // 32.
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0f, tint.ToRaylib());
    }

    /// <summary>Turned about the rect's centre, clockwise on screen (the window's y points down).</summary>
    public void DrawSpriteRotated(Sprite sprite, RectF rect, Color tint, float degrees)
    {
        if (rect.width <= 0 || rect.height <= 0 || tint.a <= 0) return;
        if (!textures.TryGet(sprite, out var tex)) return;
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var half = new Vector2(rect.width / 2f, rect.height / 2f);
        // DrawTexturePro puts the origin, here the rect's middle, at the destination's position
        // and turns about it. The position must therefore be the centre, or the sprite would shift
        // by half its size.
        var dest = new Rectangle(rect.x + half.X, rect.y + half.Y, rect.width, rect.height);
        Raylib.DrawTexturePro(tex, src, dest, half, degrees, tint.ToRaylib());
    }

    /// <summary>The slice is cut exactly at the rect's edges: its corners are the only extra vertices.</summary>
    public void FillRadial(RectF rect, Color color, float startDegrees, float sweepDegrees)
    {
        if (rect.width <= 0 || rect.height <= 0 || color.a <= 0 || sweepDegrees == 0) return;
        // A full turn or more covers the whole rect. Handling it here also keeps the fan within
        // its buffer.
        if (MathF.Abs(sweepDegrees) >= 360f)
        {
            FillRect(rect, color, 0);
            return;
        }
        var start = startDegrees;
        var sweep = sweepDegrees;
        // A negative sweep is the same slice started from its other end: start 30, sweep -90
        // becomes start -60, sweep 90.
        if (sweep < 0)
        {
            start += sweep;
            sweep = -sweep;
        }
        // The remainder keeps its sign, so -60 needs a turn added to become 300. With start under
        // 360, end stays under 720, which the two turns below cover.
        start %= 360f;
        if (start < 0) start += 360f;
        var end = start + sweep;
        var hw = rect.width * 0.5f;
        var hh = rect.height * 0.5f;
        var centre = rect.center;
        // The angle from straight up to the top right corner: 45 degrees for a square, more for a
        // wide rect.
        var corner = MathF.Atan2(hw, hh) * MathUtil.Rad2Deg;
        var n = 0;
        fan[n++] = EdgePoint(centre, hw, hh, start);
        // The corners in clockwise order from straight up, over two turns to catch a wrap past 360.
        for (var turn = 0; turn < 2; turn++)
        {
            ReadOnlySpan<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];
            foreach (var c0 in corners)
            {
                var c = c0 + turn * 360f;
                // Strict comparisons keep a corner that lies on start or end from being added
                // twice. On a square, 300 to 390 picks up only the corner at 315.
                if (c > start && c < end) fan[n++] = EdgePoint(centre, hw, hh, c);
            }
        }
        fan[n++] = EdgePoint(centre, hw, hh, end);
        var rc = color.ToRaylib();
        // The points go clockwise on screen; raylib wants counter-clockwise triangles.
        for (var i = 0; i + 1 < n; i++) Raylib.DrawTriangle(centre, fan[i + 1], fan[i], rc);
    }

    /// <summary>
    /// Casts a ray from the centre, 0 degrees up and growing clockwise, and stops at the nearer of
    /// the side and the top or bottom edge. A ray parallel to an edge pair gets a huge distance for
    /// it, so the other pair decides.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float degrees)
    {
        var a = degrees * MathUtil.Deg2Rad;
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    public void DrawText(string text, RectF rect, float fontSize, Color color, TextAnchor alignment, Color? outline)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || color.a <= 0) return;
        var (start, end, fonts) = Unwrap(text);
        var face = fonts.Get(fontSize);
        var scale = fontSize / face.Size;
        // A rect without width means no wrapping, not a break at each character.
        var count = Layout(text, start, end, face, scale, rect.width > 0 ? rect.width : float.PositiveInfinity);
        var lineHeight = fontSize * LineSpacing;
        var total = count * lineHeight;
        // The anchor's number is read as row * 3 + column, so 4 is the middle row and centre
        // column.
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var y = row switch
        {
            0 => rect.y,
            1 => rect.y + (rect.height - total) * 0.5f,
            _ => rect.yMax - total,
        };
        // Room above the caps: raylib places glyphs from the top of the ascent, leave half the extra leading above.
        y += (lineHeight - fontSize) * 0.5f;
        var rc = color.ToRaylib();
        var oc = outline is { } o ? o.ToRaylib() : default;
        // One pixel up to size 26, two at 36.
        var thick = MathF.Max(1f, MathF.Round(fontSize / 18f));
        for (var i = 0; i < count; i++)
        {
            ref var line = ref lines[i];
            var x = col switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - line.Width) * 0.5f,
                _ => rect.xMax - line.Width,
            };
            // Whole pixels keep 1:1 glyphs sharp.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight));
            if (outline is not null)
            {
                // Eight shifted copies under the text make the outline, so they are drawn before
                // the run itself.
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4f;
                    var offset = new Vector2(MathF.Round(MathF.Cos(a) * thick), MathF.Round(MathF.Sin(a) * thick));
                    DrawRun(text, line.Start, line.End, face, scale, pos + offset, oc);
                }
            }
            DrawRun(text, line.Start, line.End, face, scale, pos, rc);
        }
    }

    /// <summary>The box the lines of <see cref="DrawText"/> take, wrapped and placed as it places them (glyphs may reach a little past it).</summary>
    internal RectF TextBox(string text, RectF rect, float fontSize, TextAnchor alignment)
    {
        // Empty text gives a zero box at the rect's top left, whatever the alignment.
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new RectF(rect.x, rect.y, 0, 0);
        var (start, end, fonts) = Unwrap(text);
        var face = fonts.Measure(fontSize);
        var count = Layout(text, start, end, face, fontSize / face.Size, rect.width > 0 ? rect.width : float.PositiveInfinity);
        var width = 0f;
        for (var i = 0; i < count; i++) width = MathF.Max(width, lines[i].Width);
        var total = count * fontSize * LineSpacing;
        var x = ((int)alignment % 3) switch { 0 => rect.x, 1 => rect.x + (rect.width - width) * 0.5f, _ => rect.xMax - width };
        var y = ((int)alignment / 3) switch { 0 => rect.y, 1 => rect.y + (rect.height - total) * 0.5f, _ => rect.yMax - total };
        return new RectF(x, y, width, total);
    }

    /// <summary>
    /// Only newlines break lines here, so the width is that of the widest unwrapped line.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        var (start, end, fonts) = Unwrap(text);
        var face = fonts.Measure(fontSize);
        var count = Layout(text, start, end, face, fontSize / face.Size, float.PositiveInfinity);
        var width = 0f;
        for (var i = 0; i < count; i++) width = MathF.Max(width, lines[i].Width);
        return new Vector2(width, count * fontSize * LineSpacing);
    }

    /// <summary>
    /// The range leaves out the tags: "&lt;b&gt;&lt;/b&gt;" gives 3 to 3, which Layout still counts
    /// as one empty line. Tags anywhere else are drawn as plain text.
    /// </summary>
    private (int start, int end, FontSet fonts) Unwrap(string text) =>
        text.Length >= 7 && text.StartsWith("<b>", StringComparison.Ordinal) && text.EndsWith("</b>", StringComparison.Ordinal)
            ? (3, text.Length - 4, bold)
            : (0, text.Length, regular);

    private static void DrawRun(string text, int start, int end, FontSet.Face face, float scale, Vector2 pos, Raylib_cs.Color color)
    {
        var x = pos.X;
        var size = face.Size * scale;
        for (var i = start; i < end; i++)
        {
            var cp = NextCodepoint(text, ref i, end);
            var g = face.GlyphIndex(cp);
            // Spaces and tabs only move the pen.
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(face.Font, cp, new Vector2(x, pos.Y), size, color);
            x += face.Advance(g) * scale;
        }
    }

    /// <summary>
    /// Joins a surrogate pair into one code point and leaves i on the last char used, so the
    /// caller's own increment moves on. A lone surrogate is returned as it is.
    /// </summary>
    private static int NextCodepoint(string text, ref int i, int end)
    {
        var ch = text[i];
        if (char.IsHighSurrogate(ch) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(ch, text[i]);
        }
        return ch;
    }

    /// <summary>Breaks text into lines at newlines and, past maxWidth, at the last space; returns the line count.</summary>
    private int Layout(string text, int start, int end, FontSet.Face face, float scale, float maxWidth)
    {
        var count = 0;
        var lineStart = start;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = start; i < end; i++)
        {
            // Kept before NextCodepoint moves i, so a break never splits a surrogate pair.
            var at = i;
            var cp = NextCodepoint(text, ref i, end);
            if (cp == '\n')
            {
                AddLine(ref count, lineStart, at, width);
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            // Takes no width, so "\r\n" breaks just once.
            if (cp == '\r') continue;
            var adv = face.Advance(face.GlyphIndex(cp)) * scale;
            if (cp == ' ')
            {
                lastSpace = at;
                // The width before the space, so a line broken here does not count it. Spaces
                // themselves never cause a break.
                widthAtSpace = width;
            }
            else if (width + adv > maxWidth && at > lineStart)
            {
                // With glyphs 10 wide and a limit of 60, "aaaa bbb" overflows at the second b. The
                // line "aaaa" closes at width 40, and 60 - (40 + 10) = 10 carries over for the
                // first b.
                if (lastSpace > lineStart)
                {
                    AddLine(ref count, lineStart, lastSpace, widthAtSpace);
                    var spaceAdv = face.Advance(face.GlyphIndex(' ')) * scale;
                    width -= widthAtSpace + spaceAdv;
                    lineStart = lastSpace + 1;
                }
                else
                {
                    // A word with no usable space before it is cut in front of the glyph that
                    // overflows.
                    AddLine(ref count, lineStart, at, width);
                    width = 0;
                    lineStart = at;
                }
                // The remembered space belongs to the line just closed and must not be used again.
                lastSpace = -1;
            }
            width += adv;
        }
        // Added even when empty, so there is at least one line and a trailing newline counts as
        // another.
        AddLine(ref count, lineStart, end, width);
        return count;
    }

    private void AddLine(ref int count, int start, int end, float width)
    {
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = new Line { Start = start, End = end, Width = width };
    }

    public void PushClip(RectF rect)
    {
        // A nested clip can only narrow its parent, never reach outside it.
        var effective = clipDepth > 0 ? RectF.Intersect(clips[clipDepth - 1], rect) : rect;
        if (clipDepth == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth++] = effective;
        Scissor(effective);
    }

    public void PopClip()
    {
        // A pop without a push is ignored.
        if (clipDepth == 0) return;
        clipDepth--;
        // BeginScissorMode replaces the scissor rather than nesting, so the parent's rect has to
        // be set again.
        if (clipDepth == 0) Raylib.EndScissorMode();
        else Scissor(clips[clipDepth - 1]);
    }

    /// <summary>The clip rect in force now, if any (what the next draw is cut to).</summary>
    public RectF? CurrentClip => clipDepth > 0 ? clips[clipDepth - 1] : null;

    /// <summary>
    /// Rounds outward so partly covered pixels stay visible: 10.4 to 20.2 becomes 10 to 21.
    /// Negative sizes become 0, which clips everything.
    /// </summary>
    private static void Scissor(RectF r)
    {
        var x0 = (int)MathF.Floor(r.x);
        var y0 = (int)MathF.Floor(r.y);
        var x1 = (int)MathF.Ceiling(r.xMax);
        var y1 = (int)MathF.Ceiling(r.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Called after the UI has painted: a clip left open is closed so the next frame starts clean.</summary>
    internal void EndFrame()
    {
        if (clipDepth == 0) return;
        clipDepth = 0;
        Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }
}
