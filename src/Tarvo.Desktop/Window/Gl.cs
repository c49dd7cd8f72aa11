using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvo.Desktop;

/// <summary>GL entry points raylib does not wrap, read from its loader's exported variables.</summary>
internal static unsafe class Gl
{
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const uint ColorBufferBit = 0x4000, Linear = 0x2601;
    private const uint SampleBuffers = 0x80A8, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static bool looked;
    private const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    private static nint blitSlot, getIntegerSlot, texParameterSlot, readPixelsSlot;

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

    /// <summary>Whether <see cref="SampleRedAsAlpha"/> can be done in the window open now.</summary>
    public static bool CanSwizzle
    {
        get
        {
            if (!looked) Look();
            return texParameterSlot != 0 && *(nint*)texParameterSlot != 0;
        }
    }

    /// <summary>
    /// Makes a one-channel texture sample as white with its channel as alpha, as a gray-alpha
    /// texture of white pixels does at half the bytes (needs <see cref="CanSwizzle"/>).
    /// </summary>
    public static void SampleRedAsAlpha(uint texture)
    {
        var set = *(delegate* unmanaged<int, int, int*, void>*)texParameterSlot;
        var swizzle = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture);
        set(Texture2D, TextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
    }

    /// <summary>One pixel of the framebuffer bound for reading, as 0xRRGGBB; null when it cannot be read.</summary>
    public static uint? ReadPixel(int x, int y)
    {
        if (!looked) Look();
        var read = readPixelsSlot == 0 ? null : *(delegate* unmanaged<int, int, int, int, uint, uint, byte*, void>*)readPixelsSlot;
        if (read == null) return null;
        var px = stackalloc byte[4];
        read(x, y, 1, 1, Rgba, UnsignedByte, px);
        return (uint)(px[0] << 16 | px[1] << 8 | px[2]);
    }

    /// <summary>Sets one pixel of the framebuffer bound now to 0xRRGGBB, opaque.</summary>
    public static void FillPixel(int x, int y, uint rgb)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, 1, 1);
        Rlgl.ClearColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    private static void Look()
    {
        looked = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out var slot)) blitSlot = slot;
            if (NativeLibrary.TryGetExport(lib, "glad_glGetIntegerv", out slot)) getIntegerSlot = slot;
            if (NativeLibrary.TryGetExport(lib, "glad_glTexParameteriv", out slot)) texParameterSlot = slot;
            if (NativeLibrary.TryGetExport(lib, "glad_glReadPixels", out slot)) readPixelsSlot = slot;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }
}
