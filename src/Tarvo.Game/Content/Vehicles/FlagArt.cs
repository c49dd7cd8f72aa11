/*
 * Builds two sets of sprites from shape fills, each behind a lazy field, so the first call to its
 * accessor makes the array and later calls return that same array. Flags go through Paint, which
 * hands Sprite.Painted a callback that fills a new painter and returns its pixels; rim pictures go
 * through PixelArt.Draw. Fills layer in call order, so backgrounds come first. Callers share the
 * arrays, so writing to an element changes it for everyone.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Content;

/// <summary>The six flags a vehicle can carry, painted by code, and the small pictures of the rim options.</summary>
public static class FlagArt
{
    public const int Width = 96, Height = 64;

    /// <summary>
    /// Array position is the flag's option number: VehicleCustomParts copies this order and puts
    /// entry 0 on a new flag, and its FlagCount must match the length.
    /// </summary>
    private static readonly Lazy<Sprite[]> flags = new(() =>
    [
        Paint("FlagChequered", Chequered),
        Paint("FlagSummit", p =>
        {
            p.Fill(Rect(0, 0, Width, Height), Color.FromHex("#2F7DE1"));
            p.Fill(PixelArt.Polygon([new(14, 56), new(44, 14), new(60, 36), new(70, 26), new(86, 56)]), Color.white);
            // Painted after the peaks, whose base at y = 56 reaches past the band's edge at 54, so
            // the ground covers their feet.
            p.Fill(Rect(0, 54, Width, 10), Color.FromHex("#2FA84F"));
        }),
        Paint("FlagStripes", p =>
        {
            // Float division gives stripes of 12.8; whole-number division would give 12 and leave
            // the last 4 rows unpainted.
            for (var i = 0; i < 5; i++) p.Fill(Rect(0, i * Height / 5f, Width, Height / 5f), i % 2 == 0 ? Color.FromHex("#D9432F") : Color.white);
        }),
        Paint("FlagSun", p =>
        {
            p.Fill(Rect(0, 0, Width, Height), Color.FromHex("#1F2A3C"));
            p.Fill(PixelArt.Circle(new Vector2(48, 32), 17), Color.FromHex("#F5C542"));
            p.Fill(PixelArt.Ring(new Vector2(48, 32), 24, 2.5f), Color.FromHex("#F28A1C"));
        }),
        Paint("FlagSplit", p =>
        {
            p.Fill(Rect(0, 0, Width, Height), Color.FromHex("#F28A1C"));
            p.Fill(PixelArt.Polygon([new(0, 64), new(96, 0), new(96, 64)]), Color.FromHex("#111318"));
        }),
        Paint("FlagBolt", p =>
        {
            p.Fill(Rect(0, 0, Width, Height), Color.FromHex("#8A4FE0"));
            p.Fill(PixelArt.Polygon([new(54, 4), new(30, 36), new(46, 36), new(38, 60), new(66, 26), new(50, 26), new(60, 4)]), Color.FromHex("#F5C542"));
        }),
    ]);

    /// <summary>The six flags in their order of choice; made once and shared.</summary>
    public static Sprite[] All() => flags.Value;

    private static void Chequered(PixelArt.Painter p)
    {
        // Must divide both Width and Height evenly, or a strip stays unpainted; 16 gives 6 columns
        // by 4 rows.
        const int cell = 16;
        for (var y = 0; y < Height / cell; y++)
            for (var x = 0; x < Width / cell; x++)
                p.Fill(Rect(x * cell, y * cell, cell, cell), (x + y) % 2 == 0 ? Color.white : Color.FromHex("#111318"));
    }

    /// <summary>
    /// Turns a corner and size into the centre and half-size that Box takes: (0, 54, 96, 10)
    /// becomes centre (48, 59), half-size (48, 5).
    /// </summary>
    private static Func<Vector2, float> Rect(float x, float y, float w, float h) =>
        PixelArt.Box(new Vector2(x + w / 2f, y + h / 2f), new Vector2(w / 2f, h / 2f), 0f);

    private static Sprite Paint(string name, Action<PixelArt.Painter> paint) => Sprite.Painted(name, Width, Height, () =>
    {
        var p = new PixelArt.Painter(Width, Height);
        paint(p);
        return p.Pixels;
    });

    private static readonly Lazy<Sprite[]> rimIcons = new(() =>
    [
        RimIcon("RimIconDisc", 0, 0f, new Color(0.75f, 0.76f, 0.78f), new Color(0.14f, 0.14f, 0.15f)),
        RimIcon("RimIconFive", 5, 4f, new Color(0.75f, 0.76f, 0.78f), new Color(0.75f, 0.76f, 0.78f)),
        RimIcon("RimIconEight", 8, 2.2f, new Color(0.3f, 0.32f, 0.35f), new Color(0.95f, 0.72f, 0.2f)),
        RimIcon("RimIconBlade", 3, 8f, new Color(0.85f, 0.15f, 0.12f), new Color(0.14f, 0.14f, 0.15f)),
    ]);

    /// <summary>A picture of each rim option for its tile, in the same order as the rim meshes.</summary>
    public static Sprite[] RimIcons() => rimIcons.Value;

    private static Sprite RimIcon(string name, int spokes, float spokeHalfWidth, Color metal, Color hub) => PixelArt.Draw(name, 96, p =>
    {
        var c = new Vector2(48, 48);
        p.Fill(PixelArt.Circle(c, 46), new Color(0.08f, 0.08f, 0.09f));
        if (spokes == 0)
        {
            p.Fill(PixelArt.Circle(c, 30), metal);
            p.Fill(PixelArt.Segment(c - new Vector2(0, 27), c + new Vector2(0, 27), 3f), hub);
            return;
        }
        p.Fill(PixelArt.Ring(c, 27, 3.5f), metal);
        for (var s = 0; s < spokes; s++)
        {
            // Spoke 0 points to smaller y, the top; with five spokes, s = 1 is 72 degrees on, its
            // tip about (24.7, -8.0) from the centre.
            var a = MathF.Tau * s / spokes;
            p.Fill(PixelArt.Segment(c, c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 26f, spokeHalfWidth), metal);
        }
        // Filled last to cover the spokes' shared inner ends.
        p.Fill(PixelArt.Circle(c, 8), hub);
    });
}
