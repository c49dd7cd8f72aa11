using Raylib_cs;
using Tarvo.Engine;
using Color = Tarvo.Engine.Color;
using Image = Raylib_cs.Image;

namespace Tarvo.Desktop;

/// <summary>
/// GPU textures for sprites, by sprite and version. A sprite not drawn for a while is unloaded;
/// a missing file is reported once and then drawn as nothing.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public bool Missing;
    }

    private const long EvictAfterFrames = 600;

    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> evict = new();
    private long frame;

    public int Count => entries.Count;

    /// <summary>Bytes of the textures loaded now, mipmaps included, over every cache (for benchmarks).</summary>
    public static long LoadedBytes => Interlocked.Read(ref loadedBytes);

    private static long loadedBytes;

    // RGBA with its mipmap chain: a third more.
    private static long BytesOf(Texture2D t) => t.Id == 0 ? 0 : (long)t.Width * t.Height * 4 * (t.Mipmaps > 1 ? 4 : 3) / 3;

    private static void Unload(Texture2D t)
    {
        Interlocked.Add(ref loadedBytes, -BytesOf(t));
        Raylib.UnloadTexture(t);
    }

    public static string Resolve(string path)
    {
        if (Path.IsPathRooted(path)) return path;
        var direct = Path.Combine(AppContext.BaseDirectory, path);
        return File.Exists(direct) ? direct : Path.Combine(AppContext.BaseDirectory, "assets", path);
    }

    /// <summary>The sprite's texture, or false when it cannot be had.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (!entries.TryGetValue(sprite, out var e))
        {
            e = new Entry { Version = int.MinValue };
            entries[sprite] = e;
        }
        e.LastUsed = frame;
        if (e.Version != sprite.version)
        {
            Upload(sprite, e);
            e.Version = sprite.version;
        }
        texture = e.Texture;
        return !e.Missing;
    }

    private static void Upload(Sprite sprite, Entry e)
    {
        if (e.Texture.Id != 0) Unload(e.Texture);
        e.Texture = default;
        e.Missing = false;
        if (sprite.Rgba is { } rgba)
        {
            var image = new Image
            {
                Width = sprite.width,
                Height = sprite.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
                Data = Raylib.MemAlloc((uint)rgba.Length),
            };
            rgba.CopyTo(new Span<byte>(image.Data, rgba.Length));
            e.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else if (sprite.Path is { } path)
        {
            var full = Resolve(path);
            if (File.Exists(full)) e.Texture = Raylib.LoadTexture(full);
            if (e.Texture.Id == 0)
            {
                e.Missing = true;
                Debug.LogError($"sprite '{sprite.name}': cannot load {full}");
                return;
            }
        }
        else
        {
            e.Missing = true;
            return;
        }
        Raylib.GenTextureMipmaps(ref e.Texture);
        Interlocked.Add(ref loadedBytes, BytesOf(e.Texture));
        Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(e.Texture, TextureWrap.Repeat);
    }

    /// <summary>
    /// After a scene switch: a few frames on, unloads what the new scene has not drawn, so the
    /// old scene's GPU copies go at once while what both draw stays.
    /// </summary>
    public void SweepAfterSceneSwitch()
    {
        sweepFrom = frame;
        sweepAt = frame + SweepDelayFrames;
    }

    private const long SweepDelayFrames = 3;
    private long sweepFrom = -1, sweepAt = -1;

    /// <summary>Once a frame: unloads textures of sprites that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        var sweep = frame == sweepAt;
        if (frame % 120 != 0 && !sweep) return;
        evict.Clear();
        foreach (var kv in entries)
            if (frame - kv.Value.LastUsed > EvictAfterFrames || (sweep && kv.Value.LastUsed < sweepFrom)) evict.Add(kv.Key);
        foreach (var s in evict)
        {
            if (entries[s].Texture.Id != 0) Unload(entries[s].Texture);
            entries.Remove(s);
        }
        // Not held until the next sweep: an evicted sprite's pixels are garbage now.
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Texture.Id != 0) Unload(e.Texture);
        entries.Clear();
    }
}
