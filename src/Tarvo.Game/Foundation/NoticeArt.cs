/*
 * Builds fixed-size sprites from layered vector shapes, so the notices need no image files. Each
 * public picture method hands Draw a painting callback, which runs later, when the sprite's pixels
 * are wanted. Callbacks place shapes in pixel coordinates with y growing downwards, and later
 * fills cover earlier ones, so statement order is depth order. The coin, gem and wheel helpers
 * take a centre and radius, which lets single pictures and piles share them.
 */
using System.Numerics;
using Tarvo.Engine;

using static Tarvo.Game.Foundation.PixelArt;

namespace Tarvo.Game.Foundation;

/// <summary>
/// The notice pictures, drawn by code into pixel sprites: coin, gem, gold and gem, vehicle and
/// customization item. Shapes are signed distances, so edges come out anti-aliased.
/// </summary>
public static class NoticeArt
{
    /// <summary>
    /// Picture coordinates are absolute pixels in this square, so changing the size alone crops the
    /// art or leaves an empty margin instead of scaling it.
    /// </summary>
    public const int Size = 128;

    private static readonly Color Gold = Color.FromHex("#F5C542"), GoldDark = Color.FromHex("#B8860B"), GoldLight = Color.FromHex("#FFE48A");
    private static readonly Color Gem = Color.FromHex("#3FD0E8"), GemDark = Color.FromHex("#1479A8"), GemLight = Color.FromHex("#B8F4FF");
    private static readonly Color Body = Color.FromHex("#E0572B"), BodyDark = Color.FromHex("#9E3514"), Glass = Color.FromHex("#9FD8F0");
    private static readonly Color Tyre = Color.FromHex("#26262B"), Rim = Color.FromHex("#C9CED6"), Hub = Color.FromHex("#6C737E");

    /// <summary>
    /// Filled on the first AcknowledgementPictures call and then handed out as the same array, so a
    /// caller that writes to a slot changes it for later callers too.
    /// </summary>
    private static Sprite?[]? pictures;

    static NoticeArt() => StaticState.Register(nameof(NoticeArt), () => pictures = null);

    /// <summary>The acknowledgement pictures by index: 0 gold, 1 gems, 2 coin pile, 3 gem pile, 4 gold and gems, 5 vehicle, 6 item.</summary>
    public static Sprite?[] AcknowledgementPictures() => pictures ??= new Sprite?[]
    {
        Coin(), GemStone(), CoinPile(), GemPile(), GoldAndGem(), Vehicle(), Item(),
    };

    public static Sprite Coin() => Draw("coin", p => DrawCoin(p, new Vector2(64, 64), 56));

    public static Sprite GemStone() => Draw("gem", p => DrawGem(p, new Vector2(64, 66), 54));

    public static Sprite CoinPile() => Draw("coin-pile", p =>
    {
        DrawCoin(p, new Vector2(40, 76), 34);
        DrawCoin(p, new Vector2(88, 76), 34);
        DrawCoin(p, new Vector2(64, 46), 34);
    });

    public static Sprite GemPile() => Draw("gem-pile", p =>
    {
        DrawGem(p, new Vector2(40, 80), 32);
        DrawGem(p, new Vector2(88, 80), 32);
        DrawGem(p, new Vector2(64, 46), 34);
    });

    public static Sprite GoldAndGem() => Draw("gold-and-gem", p =>
    {
        DrawCoin(p, new Vector2(48, 56), 42);
        DrawGem(p, new Vector2(86, 82), 38);
    });

    /// <summary>A side view of a lifted off-road truck.</summary>
    public static Sprite Vehicle() => Draw("vehicle", p =>
    {
        // The body spans x 8 to 120 and y 54 to 86; the cabin below reaches down to y 62, and that
        // overlap joins the two without a gap.
        p.Fill(Box(new Vector2(64, 70), new Vector2(56, 16), 6), Body);
        p.Fill(Box(new Vector2(56, 48), new Vector2(30, 14), 7), Body);
        p.Fill(Box(new Vector2(44, 48), new Vector2(13, 9), 3), Glass);
        p.Fill(Box(new Vector2(70, 48), new Vector2(11, 9), 3), Glass);
        p.Fill(Box(new Vector2(64, 82), new Vector2(56, 4), 2), BodyDark);
        p.Fill(Box(new Vector2(118, 64), new Vector2(4, 5), 2), GoldLight);
        DrawWheel(p, new Vector2(32, 90), 17);
        DrawWheel(p, new Vector2(96, 90), 17);
    });

    /// <summary>A spoked wheel rim, the customization items' picture.</summary>
    public static Sprite Item() => Draw("item", p =>
    {
        var c = new Vector2(64, 64);
        p.Fill(Circle(c, 58), Tyre);
        p.Fill(Circle(c, 42), Rim);
        // Covering the rim disc out to 34 leaves a rim-coloured band from 34 to 42.
        p.Fill(Circle(c, 34), Hub);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The rounded end adds the half width to the length, 36 + 6 = 42, so a spoke meets the
            // rim's outer edge without spilling onto the tyre.
            p.Fill(Segment(c, c + dir * 36, 6), Rim);
        }
        p.Fill(Circle(c, 10), Rim);
        p.Fill(Circle(c, 4), Hub);
    });

    private static void DrawCoin(PixelArt.Painter p, Vector2 c, float r)
    {
        // Drawn first and shifted down by 8% of the radius, so only a dark crescent shows under
        // the face, about 4.5 pixels at radius 56.
        p.Fill(Circle(c + new Vector2(0, r * 0.08f), r), GoldDark);
        p.Fill(Circle(c, r), Gold);
        p.Fill(Ring(c, r * 0.78f, r * 0.07f), GoldDark);
        // A star on the face.
        var star = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees; even points lie on the outer radius and odd
            // ones on the inner, giving five tips in outline order.
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var rr = i % 2 == 0 ? r * 0.5f : r * 0.22f;
            star[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        p.Fill(Polygon(star), GoldLight);
    }

    private static void DrawGem(PixelArt.Painter p, Vector2 c, float r)
    {
        var top = c.Y - r * 0.55f;
        var waist = c.Y - r * 0.15f;
        // Corners must follow the outline, since Polygon joins neighbours and closes last to
        // first.
        var outline = new[]
        {
            new Vector2(c.X - r * 0.5f, top), new Vector2(c.X + r * 0.5f, top), new Vector2(c.X + r, waist),
            new Vector2(c.X, c.Y + r * 0.85f), new Vector2(c.X - r, waist),
        };
        p.Fill(Polygon(outline), Gem);
        p.Fill(Polygon(new[] { new Vector2(c.X - r * 0.5f, top), new Vector2(c.X + r * 0.5f, top), new Vector2(c.X + r * 0.3f, waist), new Vector2(c.X - r * 0.3f, waist) }), GemLight);
        p.Fill(Polygon(new[] { new Vector2(c.X + r * 0.3f, waist), new Vector2(c.X + r, waist), new Vector2(c.X, c.Y + r * 0.85f) }), GemDark);
    }

    private static void DrawWheel(PixelArt.Painter p, Vector2 c, float r)
    {
        p.Fill(Circle(c, r), Tyre);
        p.Fill(Circle(c, r * 0.55f), Rim);
        p.Fill(Circle(c, r * 0.22f), Hub);
    }

    private static Sprite Draw(string name, Action<PixelArt.Painter> paint) => PixelArt.Draw(name, Size, paint);
}
