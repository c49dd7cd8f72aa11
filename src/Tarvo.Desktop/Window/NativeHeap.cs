using System.Runtime.InteropServices;

namespace Tarvo.Desktop;

/// <summary>
/// The C heap's settings for a window. A software renderer allocates and frees megabytes of
/// scene data every frame; glibc by default hands the freed top of the heap back to the system
/// and the next frame faults every page in again, zeroed (a few hundred faults a frame). The heap
/// keeps what it frees up to <see cref="KeptBytes"/>; a scene switch still trims it.
/// </summary>
internal static class NativeHeap
{
    public const int KeptBytes = 64 << 20, MappedFrom = 32 << 20;

    private const int TrimThreshold = -1, MmapThreshold = -3;

    /// <summary>Once, before the window opens; nothing on other C libraries.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Setting either turns off glibc's own sliding threshold for mapping large blocks, so both are set.
            _ = mallopt(TrimThreshold, KeptBytes);
            _ = mallopt(MmapThreshold, MappedFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
