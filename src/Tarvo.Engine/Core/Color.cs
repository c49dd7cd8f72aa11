/*
 * Holds an immutable colour as four floats that arithmetic may push outside 0..1; bytes and hex
 * text are divided by 255 on the way in, and the 8-bit getters clamp and round on the way out.
 */
namespace Tarvo.Engine;

/// <summary>RGBA colour, components 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Strips every leading '#', so the prefix is optional and the length test counts digits
        // only.
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"bad colour '{hex}'");
        // i is a character offset, two per channel: "#FF8000" gives 255, 128, 0 and, with no
        // fourth pair, alpha 255. A pair such as "GG" throws FormatException.
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), h.Length == 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Scales the colour channels only; alpha is carried over, unlike in the colour-by-colour
    /// product.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a);

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 gives 128, not 127.
    /// </summary>
    public byte R8 => (byte)Math.Clamp(r * 255f + 0.5f, 0, 255);
    public byte G8 => (byte)Math.Clamp(g * 255f + 0.5f, 0, 255);
    public byte B8 => (byte)Math.Clamp(b * 255f + 0.5f, 0, 255);
    public byte A8 => (byte)Math.Clamp(a * 255f + 0.5f, 0, 255);
}
