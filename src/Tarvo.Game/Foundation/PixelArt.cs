using System.Numerics;
using Tarvo.Engine;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Foundation;

/// <summary>
/// The little kit every picture drawn by code uses: shapes as signed distances (negative
/// inside) and a painter that layers them over a clear square with a one-pixel soft edge.
/// </summary>
public static class PixelArt
{
    public static Func<Vector2, float> Circle(Vector2 c, float r) => q => Vector2.Distance(q, c) - r;

    public static Func<Vector2, float> Ring(Vector2 c, float r, float halfWidth) => q => MathF.Abs(Vector2.Distance(q, c) - r) - halfWidth;

    public static Func<Vector2, float> Box(Vector2 c, Vector2 half, float radius) => q =>
    {
        var d = Vector2.Abs(q - c) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    };

    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float halfWidth) => q =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(q, a + ab * t) - halfWidth;
    };

    /// <summary>Any simple polygon: distance to the nearest edge, signed by the even-odd rule.</summary>
    public static Func<Vector2, float> Polygon(Vector2[] v) => q =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[i] - v[j];
            var t = Math.Clamp(Vector2.Dot(q - v[j], e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, Vector2.Distance(q, v[j] + e * t));
            if ((v[i].Y > q.Y) != (v[j].Y > q.Y) && q.X < v[j].X + (q.Y - v[j].Y) * e.X / e.Y) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A square sprite of the given size painted by <paramref name="paint"/> when it is first drawn.</summary>
    public static Sprite Draw(string name, int size, Action<Painter> paint) => Sprite.Painted(name, size, size, () =>
    {
        var p = new Painter(size, size);
        paint(p);
        return p.Pixels;
    });

    /// <summary>Layers shapes over a clear picture, each with a one-pixel soft edge.</summary>
    public sealed class Painter(int width, int height)
    {
        public readonly Color[] Pixels = new Color[width * height];

        public void Fill(Func<Vector2, float> shape, Color color)
        {
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var coverage = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                    if (coverage <= 0f) continue;
                    ref var px = ref Pixels[y * width + x];
                    px = Over(px, color.WithAlpha(color.a * coverage));
                }
        }

        private static Color Over(Color dst, Color src)
        {
            var a = src.a + dst.a * (1f - src.a);
            if (a <= 0f) return Color.clear;
            return new Color(
                (src.r * src.a + dst.r * dst.a * (1f - src.a)) / a,
                (src.g * src.a + dst.g * dst.a * (1f - src.a)) / a,
                (src.b * src.a + dst.b * dst.a * (1f - src.a)) / a,
                a);
        }
    }
}
