using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Foundation;

using static Tarvo.Game.Foundation.PixelArt;

namespace Tarvo.Game.Scenes;

/// <summary>
/// The licence badges, the driver portraits and the no-ads sign, drawn by code. A badge is a
/// shield in its rank's metal with as many stars as its rank; a portrait is a driver in a helmet.
/// Each is made once per process.
/// </summary>
public static class LicenceArt
{
    public const int Size = 128;

    /// <summary>Rank metals from the first licence to the fifth: bronze, steel, gold, emerald, ruby.</summary>
    private static readonly (Color face, Color rim)[] Metals =
    [
        (Color.FromHex("#C9823F"), Color.FromHex("#7A4A1E")),
        (Color.FromHex("#B9C4D2"), Color.FromHex("#5E6B7C")),
        (Color.FromHex("#F5C542"), Color.FromHex("#A4781A")),
        (Color.FromHex("#3FBF7F"), Color.FromHex("#1C6B45")),
        (Color.FromHex("#E0445A"), Color.FromHex("#7E1B2B")),
    ];

    /// <summary>Per portrait: backdrop, helmet, visor stripe and skin.</summary>
    private static readonly (Color back, Color helmet, Color stripe, Color skin)[] Drivers =
    [
        (Color.FromHex("#2F7DE1"), Color.FromHex("#F2542D"), Color.white, Color.FromHex("#E8B98F")),
        (Color.FromHex("#8A4FE0"), Color.FromHex("#F5C542"), Color.FromHex("#1F2A3C"), Color.FromHex("#C68B5E")),
        (Color.FromHex("#2FA84F"), Color.FromHex("#E9EEF4"), Color.FromHex("#D9432F"), Color.FromHex("#F1CBA5")),
        (Color.FromHex("#F28A1C"), Color.FromHex("#1F2A3C"), Color.FromHex("#3FC1E8"), Color.FromHex("#8D5A3B")),
        (Color.FromHex("#D9432F"), Color.FromHex("#3FBF7F"), Color.white, Color.FromHex("#E2A878")),
    ];

    private static readonly Color Ink = Color.FromHex("#1F2A3C");
    private static readonly Color Visor = Color.FromHex("#2A3448");

    private static readonly Dictionary<string, Sprite> made = new();

    static LicenceArt() => StaticState.Register(nameof(LicenceArt), made.Clear);

    public static int BadgeCount => Metals.Length;

    public static int DriverCount => Drivers.Length;

    /// <summary>The badge of licence <paramref name="licence"/> (1-based).</summary>
    public static Sprite Badge(int licence) => Once("badge-" + licence, () => Draw("badge-" + licence, p =>
    {
        var (face, rim) = Metals[(licence - 1) % Metals.Length];
        Vector2[] Shield(float inset) =>
        [
            new(16 + inset, 14 + inset), new(112 - inset, 14 + inset), new(112 - inset, 62),
            new(64, 116 - inset * 1.4f), new(16 + inset, 62),
        ];
        p.Fill(Polygon(Shield(0)), rim);
        p.Fill(Polygon(Shield(7)), face);
        p.Fill(Box(new Vector2(64, 28), new Vector2(38, 6), 3), Color.white.WithAlpha(0.35f));
        var stars = Math.Clamp(licence, 1, 5);
        for (var i = 0; i < stars; i++)
        {
            // One row of up to three stars, the rest in a second row below.
            var row = i < 3 ? 0 : 1;
            var inRow = row == 0 ? Math.Min(stars, 3) : stars - 3;
            var col = row == 0 ? i : i - 3;
            var x = 64 + (col - (inRow - 1) / 2f) * 26;
            var y = row == 0 ? 56 : 82;
            p.Fill(Polygon(Star(new Vector2(x, y), 12, 5)), rim);
            p.Fill(Polygon(Star(new Vector2(x, y), 9, 4)), Color.white);
        }
    }));

    /// <summary>The portrait of driver profile <paramref name="profile"/> (0-based).</summary>
    public static Sprite Driver(int profile) => Once("driver-" + profile, () => Draw("driver-" + profile, p =>
    {
        var (back, helmet, stripe, skin) = Drivers[profile % Drivers.Length];
        p.Fill(Circle(new Vector2(64, 64), 62), back);
        p.Fill(Box(new Vector2(64, 118), new Vector2(40, 22), 18), helmet * 0.8f);
        p.Fill(Box(new Vector2(64, 84), new Vector2(14, 12), 4), skin);
        p.Fill(Circle(new Vector2(64, 56), 32), helmet);
        p.Fill(Box(new Vector2(64, 60), new Vector2(26, 13), 10), skin);
        p.Fill(Box(new Vector2(64, 52), new Vector2(28, 7), 5), Visor);
        p.Fill(Segment(new Vector2(64, 24), new Vector2(64, 40), 4), stripe);
        p.Fill(Circle(new Vector2(55, 64), 2.5f), Ink);
        p.Fill(Circle(new Vector2(73, 64), 2.5f), Ink);
        p.Fill(Segment(new Vector2(58, 71), new Vector2(70, 71), 1.6f), Ink);
    }));

    /// <summary>A banner crossed out in red: the no-ads sign.</summary>
    public static Sprite NoAds() => Once("no-ads", () => Draw("no-ads", p =>
    {
        p.Fill(Box(new Vector2(64, 64), new Vector2(40, 24), 8), Color.white);
        p.Fill(Box(new Vector2(64, 64), new Vector2(34, 18), 5), Color.FromHex("#3FC1E8"));
        p.Fill(Polygon([new(54, 52), new(78, 64), new(54, 76)]), Color.white);
        p.Fill(Ring(new Vector2(64, 64), 52, 7), Color.FromHex("#D9432F"));
        p.Fill(Segment(new Vector2(28, 28), new Vector2(100, 100), 7), Color.FromHex("#D9432F"));
    }));

    /// <summary>An open gold padlock with a spark: everything unlocked.</summary>
    public static Sprite Unlocked() => Once("unlocked", () => Draw("unlocked", p =>
    {
        var gold = Color.FromHex("#F5C542");
        var dark = Color.FromHex("#A4781A");
        // The shackle lifted out of the body on its right: open.
        Vector2[] arch = [new(46, 62), new(46, 36), new(52, 24), new(64, 18), new(76, 24), new(82, 36), new(82, 46)];
        for (var i = 1; i < arch.Length; i++) p.Fill(Segment(arch[i - 1], arch[i], 7), dark);
        for (var i = 1; i < arch.Length; i++) p.Fill(Segment(arch[i - 1], arch[i], 4.5f), gold);
        p.Fill(Box(new Vector2(60, 86), new Vector2(36, 28), 8), dark);
        p.Fill(Box(new Vector2(60, 85), new Vector2(33, 25), 7), gold);
        p.Fill(Circle(new Vector2(60, 80), 7), Ink);
        p.Fill(Box(new Vector2(60, 92), new Vector2(3, 9), 2), Ink);
        p.Fill(Polygon(Star(new Vector2(100, 28), 16, 6)), Color.white);
    }));

    private static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        return pts;
    }

    private static Sprite Once(string key, Func<Sprite> make)
    {
        if (!made.TryGetValue(key, out var s)) made[key] = s = make();
        return s;
    }

    private static Sprite Draw(string name, Action<Painter> paint) => PixelArt.Draw(name, Size, paint);
}
