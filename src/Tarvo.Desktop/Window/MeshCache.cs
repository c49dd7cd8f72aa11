using System.Numerics;
using Raylib_cs;
using Tarvo.Engine;
using Color = Tarvo.Engine.Color;
using EMesh = Tarvo.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Tarvo.Desktop;

/// <summary>
/// GPU copies of meshes by instance and version. Raylib meshes index with 16 bits, so a big
/// mesh (terrain) goes up as several chunks. A mesh not drawn for a while is unloaded.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    public const int MaxChunkVertices = 65535;

    internal sealed class Gpu
    {
        public RMesh[] Chunks = Array.Empty<RMesh>();
        public int Version = int.MinValue;
        public long LastUsed;
    }

    private const long EvictAfterFrames = 300;

    private readonly Dictionary<EMesh, Gpu> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> evict = new();
    private long frame;

    public int Count => entries.Count;

    public Gpu Get(EMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var g))
        {
            g = new Gpu();
            entries[mesh] = g;
        }
        g.LastUsed = frame;
        if (g.Version != mesh.version)
        {
            Unload(g);
            g.Chunks = Upload(mesh);
            g.Version = mesh.version;
        }
        return g;
    }

    private static RMesh[] Upload(EMesh mesh)
    {
        var chunks = new List<RMesh>();
        foreach (var (verts, idx) in Split(mesh.triangles, mesh.vertexCount)) chunks.Add(UploadChunk(mesh, verts, idx));
        return chunks.ToArray();
    }

    /// <summary>
    /// Splits triangles into runs that each touch at most <see cref="MaxChunkVertices"/> vertices;
    /// yields each run's source vertex ids and its triangles re-indexed into them.
    /// </summary>
    internal static IEnumerable<(int[] vertices, ushort[] indices)> Split(int[] triangles, int vertexCount, int maxVertices = MaxChunkVertices)
    {
        if (triangles.Length == 0) yield break;
        if (vertexCount <= maxVertices)
        {
            var all = new int[vertexCount];
            for (var i = 0; i < all.Length; i++) all[i] = i;
            var idx = new ushort[triangles.Length];
            for (var i = 0; i < idx.Length; i++) idx[i] = (ushort)triangles[i];
            yield return (all, idx);
            yield break;
        }
        var map = new int[vertexCount];
        Array.Fill(map, -1);
        var verts = new List<int>();
        var indices = new List<ushort>();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++) if (map[triangles[t + k]] < 0) fresh++;
            if (verts.Count + fresh > maxVertices)
            {
                yield return (verts.ToArray(), indices.ToArray());
                foreach (var v in verts) map[v] = -1;
                verts.Clear();
                indices.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = triangles[t + k];
                if (map[v] < 0)
                {
                    map[v] = verts.Count;
                    verts.Add(v);
                }
                indices.Add((ushort)map[v]);
            }
        }
        if (indices.Count > 0) yield return (verts.ToArray(), indices.ToArray());
    }

    private static RMesh UploadChunk(EMesh mesh, int[] ids, ushort[] idx)
    {
        var src = mesh.vertices;
        var normals = mesh.normals;
        var uv = mesh.uv;
        var colors = mesh.colors;
        var n = ids.Length;
        var m = new RMesh
        {
            VertexCount = n,
            TriangleCount = idx.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort))),
        };
        var hasNormals = normals.Length == src.Length;
        var hasUv = uv.Length == src.Length;
        for (var i = 0; i < n; i++)
        {
            var id = ids[i];
            var p = src[id];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var nn = hasNormals ? normals[id] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var t = hasUv ? uv[id] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
        }
        if (colors is not null && colors.Length == src.Length)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (var i = 0; i < n; i++)
            {
                Color c = colors[ids[i]];
                m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
            }
        }
        for (var i = 0; i < idx.Length; i++) m.Indices[i] = idx[i];
        Raylib.UploadMesh(ref m, false);
        // The GPU has it now; keep only the index pointer, which raylib's DrawMesh checks for.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { Raylib.MemFree(m.Colors); m.Colors = null; }
        return m;
    }

    private static void Unload(Gpu g)
    {
        foreach (var c in g.Chunks) Raylib.UnloadMesh(c);
        g.Chunks = Array.Empty<RMesh>();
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

    /// <summary>Once a frame: unloads meshes that have not been drawn for a while (gone or long hidden).</summary>
    public void EndFrame()
    {
        frame++;
        var sweep = frame == sweepAt;
        if (frame % 60 != 0 && !sweep) return;
        evict.Clear();
        foreach (var kv in entries)
            if (frame - kv.Value.LastUsed > EvictAfterFrames || (sweep && kv.Value.LastUsed < sweepFrom)) evict.Add(kv.Key);
        foreach (var mesh in evict)
        {
            Unload(entries[mesh]);
            entries.Remove(mesh);
        }
        // Not held until the next sweep: an evicted mesh's vertices are garbage now.
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var g in entries.Values) Unload(g);
        entries.Clear();
    }
}
