using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Foundation;

using static Tarvo.Game.Foundation.PixelArt;

namespace Tarvo.Game.Scenes;

/// <summary>
/// The level HUD's pictures, drawn by code: clock, pause icon, countdown ring, hint arrow,
/// boost bolt. Coins and gems are the notice pictures. Shapes are signed distances.
/// </summary>
public static class LevelArt
{
    public const int Size = 128;

    private static readonly Color Face = Color.FromHex("#F4F1E8"), Rim = Color.FromHex("#2B3A55"), Hand = Color.FromHex("#C8402E");
    private static readonly Color Ink = Color.white, Bolt = Color.FromHex("#FFD23F"), Arrow = Color.FromHex("#FFD23F");

    private static Sprite? clock, pause, gear, ring, arrow, arrowRight, boost;

    static LevelArt() => StaticState.Register(nameof(LevelArt), () =>
    {
        clock = pause = gear = ring = arrow = arrowRight = boost = null;
        ringMasks.Clear();
    });

    public static Sprite Coin() => NoticeArt.Coin();

    public static Sprite Gem() => NoticeArt.GemStone();

    public static Sprite Clock() => clock ??= Draw("hud-clock", p =>
    {
        var c = new Vector2(64, 68);
        p.Fill(Circle(c, 54), Rim);
        p.Fill(Circle(c, 46), Face);
        p.Fill(Box(new Vector2(64, 10), new Vector2(12, 7), 3), Rim);
        p.Fill(Segment(c, c + new Vector2(0, -34), 5), Rim);
        p.Fill(Segment(c, c + new Vector2(24, 10), 5), Hand);
        p.Fill(Circle(c, 7), Rim);
    });

    public static Sprite PauseIcon() => pause ??= Draw("hud-pause", p =>
    {
        p.Fill(Box(new Vector2(44, 64), new Vector2(12, 40), 5), Ink);
        p.Fill(Box(new Vector2(84, 64), new Vector2(12, 40), 5), Ink);
    });

    private static readonly Dictionary<Color, Sprite> ringMasks = new();

    /// <summary>
    /// The ring's surroundings in <paramref name="background"/>, with the ring itself cut out: laid
    /// over a radial fill (a solid pie slice) it leaves the slice showing only along the ring.
    /// </summary>
    public static Sprite RingMask(Color background)
    {
        if (ringMasks.TryGetValue(background, out var done)) return done;
        var px = new Color[Size * Size];
        var ringShape = RingShape(new Vector2(64, 64), 54, 9);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var inRing = Math.Clamp(0.5f - ringShape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                px[y * Size + x] = new Color(background.r, background.g, background.b, background.a * (1f - inRing));
            }
        return ringMasks[background] = Sprite.FromPixels("hud-ring-mask", Size, Size, px);
    }

    /// <summary>The settings cog: eight teeth round a ring.</summary>
    public static Sprite Gear() => gear ??= Draw("hud-gear", p =>
    {
        var c = new Vector2(64, 64);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Fill(Segment(c + dir * 30f, c + dir * 44f, 8), Ink);
        }
        p.Fill(RingShape(c, 26, 10), Ink);
    });

    /// <summary>A full ring; the respawn countdown shows it as a radial fill.</summary>
    public static Sprite Ring() => ring ??= Draw("hud-ring", p => p.Fill(RingShape(new Vector2(64, 64), 54, 9), Ink));

    /// <summary>A hint arrow pointing down.</summary>
    public static Sprite HintArrow() => arrow ??= Draw("hud-arrow", p =>
    {
        p.Fill(Box(new Vector2(64, 40), new Vector2(16, 30), 4), Arrow);
        p.Fill(Polygon([new Vector2(22, 64), new Vector2(106, 64), new Vector2(64, 118)]), Arrow);
    });

    /// <summary>A hint arrow pointing right.</summary>
    public static Sprite HintArrowRight() => arrowRight ??= Draw("hud-arrow-right", p =>
    {
        p.Fill(Box(new Vector2(40, 64), new Vector2(30, 16), 4), Arrow);
        p.Fill(Polygon([new Vector2(64, 22), new Vector2(64, 106), new Vector2(118, 64)]), Arrow);
    });

    public static Sprite Boost() => boost ??= Draw("hud-boost", p =>
        p.Fill(Polygon([new Vector2(74, 6), new Vector2(30, 72), new Vector2(60, 72), new Vector2(50, 122), new Vector2(98, 52), new Vector2(66, 52)]), Bolt));

    private static Func<Vector2, float> RingShape(Vector2 c, float r, float halfWidth) => PixelArt.Ring(c, r, halfWidth);

    private static Sprite Draw(string name, Action<PixelArt.Painter> paint) => PixelArt.Draw(name, Size, paint);
}
