using System.Numerics;
using Raylib_cs;
using Color = Tarvo.Engine.Color;
using RMesh = Raylib_cs.Mesh;

namespace Tarvo.Desktop;

/// <summary>
/// An emitter's quads as one GPU mesh: the corners and colours are written into it each frame and
/// drawn in one call, instead of four vertex calls a particle through raylib's immediate batch.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    /// <summary>Quads one mesh holds: their corners stay within 16-bit indices.</summary>
    public const int MaxQuads = 16383;

    private RMesh mesh;
    private int capacity;
    private Vector3[] corners = [];
    private uint[] colors = [];

    public int Count { get; private set; }
    public long LastUsed;

    /// <summary>Starts a frame's quads; room for <paramref name="quads"/> of them (up to <see cref="MaxQuads"/>).</summary>
    public void Begin(int quads)
    {
        Count = 0;
        quads = Math.Min(quads, MaxQuads);
        if (corners.Length < quads * 4)
        {
            var size = Math.Min(MaxQuads, Math.Max(64, (int)BitOperations.RoundUpToPowerOf2((uint)quads)));
            corners = new Vector3[size * 4];
            colors = new uint[size * 4];
        }
    }

    public bool Full => Count * 4 >= corners.Length;

    /// <summary>Corners in drawing order: top left, bottom left, bottom right, top right.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var i = Count * 4;
        corners[i] = a;
        corners[i + 1] = b;
        corners[i + 2] = c;
        corners[i + 3] = d;
        var packed = color.R8 | (uint)color.G8 << 8 | (uint)color.B8 << 16 | (uint)color.A8 << 24;
        colors[i] = colors[i + 1] = colors[i + 2] = colors[i + 3] = packed;
        Count++;
    }

    /// <summary>Draws the quads added since <see cref="Begin"/> with the material (its texture and shader), then starts again.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (Count == 0) return;
        if (capacity < corners.Length / 4) Grow(corners.Length / 4);
        fixed (Vector3* p = corners) Raylib.UpdateMeshBuffer(mesh, 0, p, Count * 4 * sizeof(Vector3), 0);
        fixed (uint* c = colors) Raylib.UpdateMeshBuffer(mesh, 3, c, Count * 4 * sizeof(uint), 0);
        var m = mesh;
        m.VertexCount = Count * 4;
        m.TriangleCount = Count * 2;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
        Count = 0;
    }

    private void Grow(int quads)
    {
        Unload();
        var n = quads * 4;
        var m = new RMesh
        {
            VertexCount = n,
            TriangleCount = quads * 2,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(quads * 6 * sizeof(ushort))),
        };
        ReadOnlySpan<float> uv = [0, 0, 0, 1, 1, 1, 1, 0];
        for (var q = 0; q < quads; q++)
        {
            for (var k = 0; k < 8; k++) m.TexCoords[q * 8 + k] = uv[k];
            var v = (ushort)(q * 4);
            var t = m.Indices + q * 6;
            // Two triangles a quad, wound as raylib's own quads are.
            t[0] = v; t[1] = (ushort)(v + 1); t[2] = (ushort)(v + 2);
            t[3] = v; t[4] = (ushort)(v + 2); t[5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref m, true);
        // The GPU has them; the index pointer stays, which DrawMesh checks for.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        mesh = m;
        capacity = quads;
    }

    private void Unload()
    {
        if (capacity == 0) return;
        Raylib.UnloadMesh(mesh);
        mesh = default;
        capacity = 0;
    }

    public void Dispose() => Unload();
}
