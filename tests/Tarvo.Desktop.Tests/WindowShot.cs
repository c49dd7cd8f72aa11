using Raylib_cs;

namespace Tarvo.Desktop.Tests;

/// <summary>A screenshot read back as RGBA bytes, with the colour tests the window tests use.</summary>
internal sealed unsafe class WindowShot
{
    private readonly byte[] rgba;

    public int Width { get; }
    public int Height { get; }

    private WindowShot(int w, int h, byte[] rgba)
    {
        Width = w;
        Height = h;
        this.rgba = rgba;
    }

    /// <summary>Reads a PNG with raylib's loader, which needs no window.</summary>
    public static WindowShot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var bytes = new byte[image.Width * image.Height * 4];
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                bytes[i * 4] = colors[i].R;
                bytes[i * 4 + 1] = colors[i].G;
                bytes[i * 4 + 2] = colors[i].B;
                bytes[i * 4 + 3] = colors[i].A;
            }
            Raylib.UnloadImageColors(colors);
            return new WindowShot(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>How different two shots are in a region, every <paramref name="step"/>th pixel: the mean channel difference, 0 to 1.</summary>
    public double Difference(WindowShot other, int x0, int y0, int x1, int y1, int step = 1)
    {
        double sum = 0;
        long n = 0;
        for (var y = y0; y < y1; y += step)
            for (var x = x0; x < x1; x += step)
            {
                var (r1, g1, b1) = At(x, y);
                var (r2, g2, b2) = other.At(x, y);
                sum += (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2)) / (3.0 * 255.0);
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Fraction of the pixels (of a region, or all) that pass the test.</summary>
    public double Share(Func<Hsv, bool> test, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        x1 = Math.Min(x1, Width);
        y1 = Math.Min(y1, Height);
        long hit = 0, all = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                all++;
                var (r, g, b) = At(x, y);
                if (test(Hsv.Of(r, g, b))) hit++;
            }
        return all == 0 ? 0 : (double)hit / all;
    }

    /// <summary>
    /// As <see cref="Share"/>, but a pixel counts only when its neighbours <paramref name="reach"/> pixels
    /// away on both axes pass too: small solid shapes count, one- or two-pixel blended edges do not.
    /// </summary>
    public double SolidShare(Func<Hsv, bool> test, int reach, int x0, int y0, int x1, int y1)
    {
        x1 = Math.Min(x1, Width);
        y1 = Math.Min(y1, Height);
        bool Pass(int x, int y) { var (r, g, b) = At(x, y); return test(Hsv.Of(r, g, b)); }
        long hit = 0, all = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                all++;
                if (Pass(x, y) && Pass(x - reach, y) && Pass(x + reach, y) && Pass(x, y - reach) && Pass(x, y + reach)) hit++;
            }
        return all == 0 ? 0 : (double)hit / all;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }
}

/// <summary>Hue in degrees, saturation and value in 0..1.</summary>
internal readonly record struct Hsv(float H, float S, float V)
{
    public static Hsv Of(byte r8, byte g8, byte b8)
    {
        float r = r8 / 255f, g = g8 / 255f, b = b8 / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        float h = 0;
        if (d > 1e-6f)
        {
            if (max == r) h = 60f * (((g - b) / d) % 6f);
            else if (max == g) h = 60f * ((b - r) / d + 2f);
            else h = 60f * ((r - g) / d + 4f);
        }
        if (h < 0) h += 360f;
        return new Hsv(h, max <= 0 ? 0 : d / max, max);
    }

    public bool IsRed => (H < 15 || H > 345) && S > 0.5f && V > 0.25f;
    public bool IsYellow => H is > 40 and < 70 && S > 0.5f && V > 0.35f;
    public bool IsStrongBlue => H is > 205 and < 250 && S > 0.7f && V > 0.25f;
    public bool IsGround => H is > 25 and < 120 && S is > 0.15f and < 0.85f && V is > 0.12f and < 0.85f;
    public bool IsSky => H is > 185 and < 235 && S is > 0.1f and < 0.75f && V > 0.5f;
    public bool IsWhite => S < 0.12f && V > 0.9f;
    public bool IsDark => V < 0.22f;

    // The HUD's green pills: START ENGINE, Continue.
    public bool IsGreenButton => H is > 110 and < 160 && S > 0.45f && V > 0.45f;
}
