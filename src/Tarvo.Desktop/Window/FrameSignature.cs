using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Desktop;

/// <summary>
/// A running hash of what a frame draws: the camera, each renderer's place and colour, each UI
/// rect, colour, sprite and text. Two frames with the same signature look the same, which is
/// how the window knows nothing on screen moves. Adds nothing to the heap.
/// </summary>
internal struct FrameSignature
{
    private ulong hash;

    public readonly ulong Value => hash;

    public void Clear() => hash = 14695981039346656037UL;

    public void Add(int v)
    {
        hash ^= (uint)v;
        hash *= 1099511628211UL;
        hash ^= hash >> 29;
    }

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(RectF r)
    {
        Add(r.x);
        Add(r.y);
        Add(r.width);
        Add(r.height);
    }

    public void Add(Color c)
    {
        Add(c.r);
        Add(c.g);
        Add(c.b);
        Add(c.a);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13);
        Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33);
        Add(m.M41); Add(m.M42); Add(m.M43);
    }

    public void Add(string? s) => Add(s is null ? 0 : string.GetHashCode(s.AsSpan()));
}
