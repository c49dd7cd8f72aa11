using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvo.Desktop;

/// <summary>GL entry points raylib does not wrap, read from its loader's exported variables.</summary>
internal static unsafe class Gl
{
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const uint ColorBufferBit = 0x4000, Linear = 0x2601;

    private static bool loaded;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;

    /// <summary>glBlitFramebuffer, or null when it cannot be found.</summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Blit
    {
        get
        {
            Load();
            return blit;
        }
    }

    private static void Load()
    {
        if (loaded) return;
        loaded = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out var slot) && slot != IntPtr.Zero)
                blit = *(delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }
}
