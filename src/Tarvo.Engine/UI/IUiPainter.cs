using System.Numerics;

namespace Tarvo.Engine;

/// <summary>An axis-aligned rectangle in screen pixels, origin top-left.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.x, b.x);
        var y0 = MathF.Max(a.y, b.y);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// The 2D drawing the UI needs from a backend. Coordinates are screen pixels, origin top-left;
/// the UI has already scaled its 1280x720 layout to the screen.
/// </summary>
public interface IUiPainter
{
    void FillRect(RectF rect, Color color, float cornerRadius);

    void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius);

    /// <summary>Draws the part [u0,v0]-[u1,v1] (0..1) of a sprite into rect.</summary>
    void DrawSprite(Sprite sprite, RectF rect, Color tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1);

    /// <summary>A pie slice of a rect's inscribed area: radial fill. Angles in degrees, 0 = up, clockwise positive.</summary>
    void FillRadial(RectF rect, Color color, float startDegrees, float sweepDegrees);

    /// <summary>
    /// A sprite turned about its rect's centre, degrees clockwise on screen (spinning wheels).
    /// A painter that cannot rotate draws it upright.
    /// </summary>
    void DrawSpriteRotated(Sprite sprite, RectF rect, Color tint, float degrees) => DrawSprite(sprite, rect, tint);

    /// <summary>Text may hold '\n' line breaks; the UI has already wrapped it to the rect.</summary>
    void DrawText(string text, RectF rect, float fontSize, Color color, TextAnchor alignment, Color? outline);

    /// <summary>Size of the text in pixels at this font size; '\n' starts a new line.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Clips drawing to rect until the matching PopClip; the rect is already intersected with the enclosing clip.</summary>
    void PushClip(RectF rect);

    void PopClip();
}

/// <summary>An image for the UI or a material: a PNG under assets/ or pixels made by code.</summary>
public sealed class Sprite
{
    private Sprite(string name, string? path, int width, int height, byte[]? rgba)
    {
        this.name = name;
        Path = path;
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public readonly string name;
    public string? Path { get; }

    /// <summary>
    /// Pixels made by code as 8-bit red, green, blue, alpha, row by row: the form the GPU takes,
    /// a quarter of the colours they were made from. Painted on first read for a
    /// <see cref="Painted"/> one; null for a sprite from a file.
    /// </summary>
    public byte[]? Rgba
    {
        get
        {
            if (paint is { } pending)
            {
                var pixels = pending();
                if (pixels.Length != width * height) throw new InvalidOperationException($"sprite {name}: painted {pixels.Length} pixels, not {width}x{height}");
                rgba = ToRgba(pixels);
                paint = null;
            }
            return rgba;
        }
    }

    private byte[]? rgba;
    private Func<Color[]>? paint;
    public readonly int width;
    public readonly int height;

    /// <summary>Pixels per world unit when the sprite is drawn in the world by a <see cref="SpriteRenderer"/>.</summary>
    public float pixelsPerUnit = 100f;

    /// <summary>The sprite's size in world units.</summary>
    public System.Numerics.Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);

    /// <summary>Bumped when pixels change so a backend re-uploads the texture.</summary>
    public int version { get; private set; }

    public static Sprite FromFile(string name, string path, int width = 0, int height = 0) => new(name, path, width, height, null);

    public static Sprite FromPixels(string name, int width, int height, Color[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count must be width*height");
        return new Sprite(name, null, width, height, ToRgba(pixels));
    }

    /// <summary>
    /// A sprite painted by code the first time its pixels are read: one that is never drawn (a
    /// panel never opened, a run with no window) costs nothing to make.
    /// </summary>
    public static Sprite Painted(string name, int width, int height, Func<Color[]> paint) =>
        new(name, null, width, height, null) { paint = paint };

    private static byte[] ToRgba(Color[] pixels)
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = c.R8;
            bytes[i * 4 + 1] = c.G8;
            bytes[i * 4 + 2] = c.B8;
            bytes[i * 4 + 3] = c.A8;
        }
        return bytes;
    }

    /// <summary>Call after changing <see cref="Rgba"/> in place.</summary>
    public void MarkChanged() => version++;
}
