using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvo.Desktop;

/// <summary>GL entry points raylib does not wrap, read from its loader's exported variables.</summary>
internal static unsafe class Gl
{
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const uint ColorBufferBit = 0x4000, Linear = 0x2601;
    private const uint SampleBuffers = 0x80A8;

    private static bool looked;
    private static nint blitSlot, getIntegerSlot;

    /// <summary>
    /// glBlitFramebuffer of the window open now, or null when it cannot be found. Read from the
    /// loader each time: each window loads its own entry points, and an earlier window's may be gone.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Blit
    {
        get
        {
            if (!looked) Look();
            return blitSlot == 0 ? null : *(delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>*)blitSlot;
        }
    }

    /// <summary>
    /// The framebuffer bound now is multisampled, or cannot be asked: a blit into a multisampled
    /// framebuffer copies nothing.
    /// </summary>
    public static bool Multisampled()
    {
        if (!looked) Look();
        var get = getIntegerSlot == 0 ? null : *(delegate* unmanaged<uint, int*, void>*)getIntegerSlot;
        if (get == null) return true;
        var buffers = 0;
        get(SampleBuffers, &buffers);
        return buffers != 0;
    }

    private static void Look()
    {
        looked = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out var slot)) blitSlot = slot;
            if (NativeLibrary.TryGetExport(lib, "glad_glGetIntegerv", out slot)) getIntegerSlot = slot;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }
}
