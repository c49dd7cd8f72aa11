using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Foundation;

using static Tarvo.Game.Foundation.PixelArt;

namespace Tarvo.Game.Scenes;

/// <summary>
/// The menu's pictures, drawn by code: coin and gem (the notices' own), padlock, play triangle,
/// arrows, video camera, check mark, level-tile faces and the glow of the next level.
/// Each is made once per process and shared by every tile that shows it.
/// </summary>
public static class MenuArt
{
    public const int Size = 96;

    public static readonly Color Gold = Color.FromHex("#F5C542");
    public static readonly Color Ink = Color.FromHex("#1F2A3C");
    public static readonly Color Steel = Color.FromHex("#C9D2DE");
    private static readonly Color SteelDark = Color.FromHex("#6E7B8C");
    private static readonly Color Shackle = Color.FromHex("#E9EEF4");

    private static readonly Dictionary<string, Sprite> made = new();

    static MenuArt() => StaticState.Register(nameof(MenuArt), made.Clear);

    public static Sprite Coin() => Once("coin", NoticeArt.Coin);

    public static Sprite Gem() => Once("gem", NoticeArt.GemStone);

    public static Sprite Vehicle() => Once("vehicle", NoticeArt.Vehicle);

    /// <summary>A steel padlock with a dark keyhole.</summary>
    public static Sprite Lock() => Once("lock", () => Draw("lock", p =>
    {
        p.Fill(Ring(new Vector2(48, 38), 20, 6), SteelDark);
        p.Fill(Ring(new Vector2(48, 37), 20, 4.5f), Shackle);
        p.Fill(Box(new Vector2(48, 62), new Vector2(30, 24), 7), SteelDark);
        p.Fill(Box(new Vector2(48, 61), new Vector2(28, 22), 6), Steel);
        p.Fill(Circle(new Vector2(48, 56), 6), Ink);
        p.Fill(Box(new Vector2(48, 66), new Vector2(2.5f, 8), 2), Ink);
    }));

    /// <summary>A white play triangle.</summary>
    public static Sprite Play() => Once("play", () => Draw("play", p =>
        p.Fill(Polygon([new(30, 18), new(80, 48), new(30, 78)]), Color.white)));

    /// <summary>A white triangle pointing down: a hint bubble's tail.</summary>
    public static Sprite PointerDown() => Once("pointer-down", () => Draw("pointer-down", p =>
        p.Fill(Polygon([new(8, 10), new(88, 10), new(48, 86)]), Color.white)));

    /// <summary>A white triangle pointing up.</summary>
    public static Sprite PointerUp() => Once("pointer-up", () => Draw("pointer-up", p =>
        p.Fill(Polygon([new(8, 86), new(88, 86), new(48, 10)]), Color.white)));

    /// <summary>A white chevron pointing left, or right.</summary>
    public static Sprite Arrow(bool right) => Once(right ? "arrow-right" : "arrow-left", () => Draw(right ? "arrow-right" : "arrow-left", p =>
    {
        var tip = right ? 66f : 30f;
        var tail = right ? 36f : 60f;
        p.Fill(Segment(new Vector2(tail, 20), new Vector2(tip, 48), 8), Color.white);
        p.Fill(Segment(new Vector2(tip, 48), new Vector2(tail, 76), 8), Color.white);
    }));

    /// <summary>A film camera: the watch-a-video sign.</summary>
    public static Sprite Video() => Once("video", () => Draw("video", p =>
    {
        p.Fill(Box(new Vector2(40, 50), new Vector2(28, 20), 6), Color.white);
        p.Fill(Polygon([new(70, 50), new(90, 32), new(90, 68)]), Color.white);
        p.Fill(Polygon([new(32, 38), new(52, 50), new(32, 62)]), Ink);
    }));

    /// <summary>A white tick.</summary>
    public static Sprite Check() => Once("check", () => Draw("check", p =>
    {
        p.Fill(Segment(new Vector2(22, 50), new Vector2(40, 68), 8), Color.white);
        p.Fill(Segment(new Vector2(40, 68), new Vector2(74, 28), 8), Color.white);
    }));

    /// <summary>A five-pointed star, for mode cards and the completed level tiles.</summary>
    public static Sprite Star() => Once("star", () => Draw("star", p =>
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 44f : 19f;
            pts[i] = new Vector2(48, 52) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        p.Fill(Polygon(pts), Color.white);
    }));

    /// <summary>A soft round glow, brightest in the middle: drawn behind the next level's tile.</summary>
    public static Sprite Glow() => Once("glow", () =>
    {
        var pixels = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f)) / (Size / 2f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                pixels[y * Size + x] = Color.white.WithAlpha(a * a);
            }
        return Sprite.FromPixels("glow", Size, Size, pixels);
    });

    /// <summary>A vertical gradient, top colour first: panel and tile faces.</summary>
    public static Sprite Gradient(string name, Color top, Color bottom) => Once("gradient-" + name, () =>
    {
        const int height = 64;
        var pixels = new Color[height];
        for (var y = 0; y < height; y++) pixels[y] = Color.Lerp(top, bottom, y / (height - 1f));
        return Sprite.FromPixels("gradient-" + name, 1, height, pixels);
    });

    internal static Sprite Once(string key, Func<Sprite> make)
    {
        if (!made.TryGetValue(key, out var s)) made[key] = s = make();
        return s;
    }

    // ---- signed distances: negative inside ----

    private static Sprite Draw(string name, Action<PixelArt.Painter> paint) => PixelArt.Draw(name, Size, paint);
}
