using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvo.Desktop;

/// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)", "NVIDIA GeForce ..."), read once the window is open.</summary>
internal static unsafe class RendererInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The name, or null when it cannot be read.</summary>
    public static string? Read()
    {
        try
        {
            // Raylib's GL loader keeps the entry point in a variable it exports.
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(lib, "glad_glGetString", out var slot) || slot == IntPtr.Zero) return null;
            var fn = *(delegate* unmanaged<uint, byte*>*)slot;
            if (fn == null) return null;
            var text = fn(GlRenderer);
            return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}
