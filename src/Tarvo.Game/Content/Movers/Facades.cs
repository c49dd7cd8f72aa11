using Tarvo.Engine;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Content;

/// <summary>Building facades drawn by code: rows of windows on a plain wall, by day and by night.</summary>
public static class Facades
{
    public const int Size = 64;

    private static Sprite? day, night;

    public static Sprite Day => day ??= Draw("FacadeDay", new Color(0.82f, 0.78f, 0.72f), new Color(0.35f, 0.45f, 0.55f), lit: 0);

    /// <summary>Darker walls, most windows lit.</summary>
    public static Sprite Night => night ??= Draw("FacadeNight", new Color(0.35f, 0.33f, 0.32f), new Color(1f, 0.85f, 0.45f), lit: 3);

    private static Sprite Draw(string name, Color wall, Color window, int lit)
    {
        var px = new Color[Size * Size];
        var dark = new Color(0.12f, 0.13f, 0.16f);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Four columns and five rows of windows, each in a 16 × 12.8 cell.
            var cx = x % 16;
            var cellY = y * 5 / Size;
            var cy = y - cellY * Size / 5;
            var inWindow = cx is >= 4 and < 12 && cy is >= 3 and < 10;
            // At night one window in four stays dark, in a fixed pattern.
            var dim = lit > 0 && ((x / 16 + cellY * 3) % 4 == 0);
            px[y * Size + x] = inWindow ? (dim ? dark : window) : wall;
        }
        return Sprite.FromPixels(name, Size, Size, px);
    }
}
