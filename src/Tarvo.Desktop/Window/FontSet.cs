using Raylib_cs;
using Tarvo.Engine;
using Image = Raylib_cs.Image;

namespace Tarvo.Desktop;

/// <summary>
/// The shipped font rasterised at each whole pixel size asked for, so text is drawn 1:1 and
/// stays crisp at any size. Sizes are loaded on first use; the least recently used go beyond a cap.
/// A size that is only measured (a best fit trying sizes) keeps just its advances, no atlas.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int MinSize = 6;
    public const int MaxSize = 160;
    private const int MaxLoaded = 24;

    internal sealed class Face
    {
        public Font Font;           // no texture in a face that is only measured
        public int Size;
        public long LastUsed;
        public readonly int[] Latin = new int[256];     // glyph index by codepoint below 256
        public readonly Dictionary<int, int> Other = new();
        public int Fallback;
        public float[] Advances = Array.Empty<float>();

        public int GlyphIndex(int codepoint)
        {
            if ((uint)codepoint < 256) return Latin[codepoint];
            return Other.TryGetValue(codepoint, out var i) ? i : Fallback;
        }

        /// <summary>Horizontal advance at the face's own size, as raylib's text drawing uses it.</summary>
        public float Advance(int glyph) => Advances[glyph];
    }

    internal static readonly int[] Codepoints = BuildCodepoints();

    private readonly string path;
    private readonly Dictionary<int, Face> faces = new();
    private readonly Dictionary<int, Face> measured = new();
    private readonly List<int> drop = new();
    private long tick;
    private bool reportedMissing;

    public FontSet(string path) => this.path = path;

    /// <summary>Faces rasterised now, over every set (for benchmarks and leak checks).</summary>
    public static int LoadedFaces => loadedFaces;

    private static int loadedFaces;

    /// <summary>Bytes of the atlases of the faces rasterised now, over every set (for benchmarks).</summary>
    public static long AtlasBytes => Interlocked.Read(ref atlasBytes);

    private static long atlasBytes;

    private static long BytesOf(Texture2D atlas) => (long)atlas.Width * atlas.Height * (atlas.Format == PixelFormat.UncompressedGrayscale ? 1 : 2);

    public string Path => path;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        // Punctuation and signs a game's UI uses: dashes, quotes, bullet, ellipsis, euro, arrows, check, star.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605, 0x00D7]);
        return list.Distinct().ToArray();
    }

    /// <summary>The face for a pixel size, loading it on first use.</summary>
    public Face Get(float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        tick++;
        if (!faces.TryGetValue(size, out var face))
        {
            if (faces.Count >= MaxLoaded) DropOldest();
            face = Load(size);
            faces[size] = face;
            loadedFaces++;
            if (face.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Interlocked.Add(ref atlasBytes, BytesOf(face.Font.Texture));
        }
        face.LastUsed = tick;
        return face;
    }

    /// <summary>
    /// The face to measure text at a pixel size: the drawn one when it is loaded, else the size's
    /// advances alone, which measure exactly as that size draws.
    /// </summary>
    public Face Measure(float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        if (faces.TryGetValue(size, out var face)) return face;
        if (measured.TryGetValue(size, out face)) return face;
        face = LoadMetrics(size) ?? Get(size);
        if (face.Font.Texture.Id == 0) measured[size] = face;
        return face;
    }

    /// <summary>Sizes kept for measuring only (for tests).</summary>
    internal int MeasuredOnly => measured.Count;

    /// <summary>Drawable sizes loaded now (for tests).</summary>
    internal IReadOnlyCollection<int> Loaded => faces.Keys;

    private Face Load(int size)
    {
        var font = LoadPacked(size);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            if (!reportedMissing) Debug.LogError($"font {path} cannot be loaded; using the built-in font");
            reportedMissing = true;
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        var face = new Face { Font = font, Size = font.BaseSize > 0 ? font.BaseSize : size, Advances = new float[font.GlyphCount] };
        face.Fallback = Raylib.GetGlyphIndex(font, '?');
        for (var c = 0; c < 256; c++) face.Latin[c] = Raylib.GetGlyphIndex(font, c);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp >= 256) face.Other[cp] = i;
            var adv = font.Glyphs[i].AdvanceX;
            face.Advances[i] = adv != 0 ? adv : font.Recs[i].Width;
        }
        return face;
    }

    /// <summary>Raylib's space around each glyph in the atlas, which its text drawing samples.</summary>
    public const int GlyphPadding = 4;

    /// <summary>
    /// The font at a size as raylib's own loading makes it (the same glyph bitmaps, offsets and
    /// advances), but packed tightly: raylib sizes its atlas for a full-height cell per glyph and
    /// rounds it up to a power of two, several times the texture the glyphs need. Glyph bitmaps
    /// are not kept once they are in the atlas. A font with no texture when the file cannot be read.
    /// </summary>
    private Font LoadPacked(int size)
    {
        var glyphs = LoadGlyphs(size);
        if (glyphs == null) return default;
        var count = Codepoints.Length;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var (width, height) = Pack(glyphs, count, recs);
        // Coverage alone, sampled as white with it as alpha; where the driver cannot, gray-alpha as
        // raylib's own atlas (white everywhere, coverage in alpha): the same texels at twice the bytes.
        var alphaOnly = Gl.CanSwizzle;
        var texel = alphaOnly ? 1 : 2;
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * texel));
        if (!alphaOnly) for (var i = 0; i < width * height; i++) pixels[i * 2] = 255;
        for (var g = 0; g < count; g++)
        {
            var image = glyphs[g].Image;
            var src = (byte*)image.Data;
            if (src != null)
            {
                int x0 = (int)recs[g].X, y0 = (int)recs[g].Y;
                for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    pixels[((y0 + y) * width + x0 + x) * texel + texel - 1] = src[y * image.Width + x];
            }
            Raylib.UnloadImage(image);
            glyphs[g].Image = default;
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = alphaOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (alphaOnly && texture.Id != 0) Gl.SampleRedAsAlpha(texture.Id);
        return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>
    /// Shelf packing, tallest glyphs first, each in a cell padded on every side so a padded
    /// source rect never reaches a neighbour. Fills each glyph's rect (its bitmap, inside its
    /// padding) and returns the atlas size.
    /// </summary>
    internal static (int width, int height) Pack(GlyphInfo* glyphs, int count, Rectangle* recs)
    {
        var order = new int[count];
        long area = 0;
        var widest = 1;
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
            area += (long)(glyphs[i].Image.Width + 2 * GlyphPadding) * (glyphs[i].Image.Height + 2 * GlyphPadding);
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * GlyphPadding);
        }
        Array.Sort(order, (a, b) => glyphs[b].Image.Height != glyphs[a].Image.Height ? glyphs[b].Image.Height - glyphs[a].Image.Height : a - b);
        var width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.15)));
        width = (width + 3) & ~3;
        int x = 0, y = 0, row = 0;
        foreach (var g in order)
        {
            var w = glyphs[g].Image.Width + 2 * GlyphPadding;
            var h = glyphs[g].Image.Height + 2 * GlyphPadding;
            if (x + w > width)
            {
                x = 0;
                y += row;
                row = 0;
            }
            recs[g] = new Rectangle(x + GlyphPadding, y + GlyphPadding, glyphs[g].Image.Width, glyphs[g].Image.Height);
            x += w;
            row = Math.Max(row, h);
        }
        return (width, Math.Max(1, y + row));
    }

    /// <summary>Raylib's glyph bitmaps and metrics for the font at a size; null when the file cannot be read.</summary>
    private GlyphInfo* LoadGlyphs(int size)
    {
        if (!File.Exists(path)) return null;
        var length = 0;
        var data = Raylib.LoadFileData(path, ref length);
        if (data == null) return null;
        try
        {
            fixed (int* cps = Codepoints)
                return Raylib.LoadFontData(data, length, size, cps, Codepoints.Length, FontType.Default);
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }
    }

    /// <summary>
    /// A size's glyph metrics as raylib's font loading computes them, without an atlas: the
    /// bitmaps are made and dropped at once. Null when the file cannot be read.
    /// </summary>
    private Face? LoadMetrics(int size)
    {
        var glyphs = LoadGlyphs(size);
        if (glyphs == null) return null;
        try
        {
            var count = Codepoints.Length;
            var face = new Face { Size = size, Advances = new float[count] };
            for (var c = 0; c < 256; c++) face.Latin[c] = IndexOf(glyphs, count, c);
            face.Fallback = IndexOf(glyphs, count, '?');
            for (var i = 0; i < count; i++)
            {
                var cp = glyphs[i].Value;
                if (cp >= 256) face.Other[cp] = i;
                // The atlas rect of a glyph is as wide as its bitmap.
                face.Advances[i] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
            }
            return face;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
        }
    }

    // Raylib's own lookup: the first glyph with the codepoint, else the '?' glyph.
    private static int IndexOf(GlyphInfo* glyphs, int count, int codepoint)
    {
        var fallback = 0;
        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Value == '?') fallback = i;
            if (glyphs[i].Value == codepoint) return i;
        }
        return glyphs[0].Value == codepoint ? 0 : fallback;
    }

    private void DropOldest()
    {
        var oldest = -1;
        long age = long.MaxValue;
        foreach (var kv in faces)
            if (kv.Value.LastUsed < age) { age = kv.Value.LastUsed; oldest = kv.Key; }
        if (oldest >= 0) Unload(oldest);
    }

    private void Unload(int size)
    {
        var f = faces[size];
        if (f.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Interlocked.Add(ref atlasBytes, -BytesOf(f.Font.Texture));
            Raylib.UnloadFont(f.Font);
        }
        faces.Remove(size);
        loadedFaces--;
    }

    public void Dispose()
    {
        drop.Clear();
        drop.AddRange(faces.Keys);
        foreach (var s in drop) Unload(s);
    }
}
