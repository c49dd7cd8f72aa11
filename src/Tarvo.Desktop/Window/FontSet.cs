using Raylib_cs;
using Tarvo.Engine;

namespace Tarvo.Desktop;

/// <summary>
/// The shipped font rasterised at each whole pixel size asked for, so text is drawn 1:1 and
/// stays crisp at any size. Sizes are loaded on first use; the least recently used go beyond a cap.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int MinSize = 6;
    public const int MaxSize = 160;
    private const int MaxLoaded = 24;

    internal sealed class Face
    {
        public Font Font;
        public int Size;
        public long LastUsed;
        public readonly int[] Latin = new int[256];     // glyph index by codepoint below 256
        public readonly Dictionary<int, int> Other = new();
        public int Fallback;

        public int GlyphIndex(int codepoint)
        {
            if ((uint)codepoint < 256) return Latin[codepoint];
            return Other.TryGetValue(codepoint, out var i) ? i : Fallback;
        }

        /// <summary>Horizontal advance at the face's own size, as raylib's text drawing uses it.</summary>
        public float Advance(int glyph)
        {
            var adv = Font.Glyphs[glyph].AdvanceX;
            return adv != 0 ? adv : Font.Recs[glyph].Width;
        }
    }

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string path;
    private readonly Dictionary<int, Face> faces = new();
    private readonly List<int> drop = new();
    private long tick;
    private bool reportedMissing;

    public FontSet(string path) => this.path = path;

    /// <summary>Faces rasterised now, over every set (for benchmarks and leak checks).</summary>
    public static int LoadedFaces => loadedFaces;

    private static int loadedFaces;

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
        }
        face.LastUsed = tick;
        return face;
    }

    private Face Load(int size)
    {
        Font font = default;
        if (File.Exists(path)) font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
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
        var face = new Face { Font = font, Size = font.BaseSize > 0 ? font.BaseSize : size };
        face.Fallback = Raylib.GetGlyphIndex(font, '?');
        for (var c = 0; c < 256; c++) face.Latin[c] = Raylib.GetGlyphIndex(font, c);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp >= 256) face.Other[cp] = i;
        }
        return face;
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
        if (f.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f.Font);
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
