/*
 * Replaces two function pointers inside the native raylib library with wrappers that add one to
 * Count and pass the call on, so callers read Count before and after a step and subtract.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvo.Bench;

/// <summary>Counts the GL draw calls raylib makes, by wrapping its loader's glDrawElements and glDrawArrays (a measuring aid).</summary>
internal static unsafe class GlDrawCount
{
    private static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static bool hooked;

    /// <summary>
    /// A running total that is not reset here.
    /// </summary>
    public static int Count;

    /// <summary>Wraps the entry points once the window has loaded them.</summary>
    public static void Hook()
    {
        // Hooking twice would save the wrapper as the real function, and it would then call itself
        // without end.
        if (hooked) return;
        hooked = true;
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        if (NativeLibrary.TryGetExport(lib, "glad_glDrawElements", out var e) && *(void**)e != null)
        {
            // The export is a variable holding the function's address, so the real address is
            // saved before the slot is overwritten.
            drawElements = *(delegate* unmanaged<uint, int, uint, void*, void>*)e;
            *(delegate* unmanaged<uint, int, uint, void*, void>*)e = &DrawElements;
        }
        if (NativeLibrary.TryGetExport(lib, "glad_glDrawArrays", out var a) && *(void**)a != null)
        {
            drawArrays = *(delegate* unmanaged<uint, int, int, void>*)a;
            *(delegate* unmanaged<uint, int, int, void>*)a = &DrawArrays;
        }
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Count++;
        drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        Count++;
        drawArrays(mode, first, count);
    }
}
