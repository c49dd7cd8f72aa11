using System.Runtime.InteropServices;

namespace Tarvo.Desktop;

/// <summary>
/// The C heap (glibc's; nothing is done on other C libraries). A software renderer allocates and
/// frees megabytes of scene data every frame; glibc by default hands the freed top of the heap
/// back to the system and the next frame faults every page in again, zeroed (a few hundred faults
/// a frame). The heap keeps what it frees up to <see cref="KeptBytes"/>; after a scene switch
/// <see cref="Trim"/> gives back what the old scene freed.
/// </summary>
internal static class NativeHeap
{
    public const int KeptBytes = 64 << 20, MappedFrom = 32 << 20;

    private const int TrimThreshold = -1, MmapThreshold = -3;

    // Until a call finds no glibc.
    private static bool glibc = OperatingSystem.IsLinux();

    /// <summary>Once, before the window opens.</summary>
    public static void KeepFreedMemory() => Call(() =>
    {
        // Setting either turns off glibc's own sliding threshold for mapping large blocks, so both are set.
        _ = mallopt(TrimThreshold, KeptBytes);
        _ = mallopt(MmapThreshold, MappedFrom);
    });

    /// <summary>Hands the heap's free pages back to the system.</summary>
    public static void Trim() => Call(() => _ = malloc_trim(0));

    private static void Call(Action call)
    {
        if (!glibc) return;
        try { call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { glibc = false; }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
