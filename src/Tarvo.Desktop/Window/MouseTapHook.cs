using System.Runtime.InteropServices;
using Raylib_cs;
using Tarvo.Engine;

namespace Tarvo.Desktop;

/// <summary>
/// Raylib keeps only the mouse buttons' state at each poll, so a click pressed and released
/// between two frames (a quick touchpad tap, a fast click on a slow frame) never shows as down.
/// This hooks the window's button callback inside raylib's own GLFW and counts every press as it
/// arrives, then hands the event on to raylib unchanged. Raylib does not export its GLFW, so the
/// two GLFW functions are found in the library's symbol table; where that cannot be done (another
/// platform, a stripped build) nothing is hooked and clicks work as raylib reports them.
/// </summary>
internal static unsafe class MouseTapHook
{
    private const int Buttons = 3;
    private static readonly bool[] PressedSincePoll = new bool[Buttons];
    private static delegate* unmanaged<IntPtr, int, int, int, void> previous;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the current window once; call after the window is open.</summary>
    public static void Install()
    {
        if (Installed) return;
        try
        {
            if (!OperatingSystem.IsLinux()) return;
            var file = LoadedRaylibPath();
            if (file is null) return;
            var symbols = ElfSymbols.Read(file, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3) return;
            if (!NativeLibrary.TryLoad(file, out var lib) || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return;
            var loadBase = initWindow - (nint)symbols["InitWindow"];
            var getContext = (delegate* unmanaged<IntPtr>)(loadBase + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)(loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = getContext();
            if (window == IntPtr.Zero) return;
            var old = setCallback(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
            previous = (delegate* unmanaged<IntPtr, int, int, int, void>)old;
            Installed = true;
        }
        catch (Exception e)
        {
            Debug.Log("window: quick clicks are not counted: " + e.Message);
        }
    }

    /// <summary>Copies the presses since the last poll into the frame and starts counting afresh.</summary>
    public static void Drain(InputFrame frame)
    {
        for (var i = 0; i < Buttons; i++)
        {
            if (PressedSincePoll[i]) frame.MousePressed[i] = true;
            PressedSincePoll[i] = false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW_PRESS is 1; GLFW's button order (left, right, middle) is the engine's.
        if (action == 1 && (uint)button < Buttons) PressedSincePoll[button] = true;
        if (previous != null) previous(window, button, action, mods);
    }

    private static string? LoadedRaylibPath()
    {
        // The library is already mapped by the first raylib call; its file is in our own map.
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at < 0) continue;
            var path = line[at..].Trim();
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>Reads symbol values from a 64-bit little-endian ELF file's full symbol table.</summary>
    private static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string file, params string[] names)
        {
            var found = new Dictionary<string, ulong>();
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[4] != 2 || bytes[5] != 1) return found;
            var shoff = (long)BitConverter.ToUInt64(bytes, 0x28);
            int shentsize = BitConverter.ToUInt16(bytes, 0x3A), shnum = BitConverter.ToUInt16(bytes, 0x3C);
            var wanted = new HashSet<string>(names);
            for (var i = 0; i < shnum; i++)
            {
                var sh = shoff + (long)i * shentsize;
                if (BitConverter.ToUInt32(bytes, (int)sh + 4) != 2) continue; // SHT_SYMTAB
                var offset = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x18);
                var size = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x20);
                var link = (int)BitConverter.ToUInt32(bytes, (int)sh + 0x28);
                var entsize = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x38);
                var strOff = (long)BitConverter.ToUInt64(bytes, (int)(shoff + (long)link * shentsize) + 0x18);
                for (var s = offset; s + entsize <= offset + size && entsize > 0; s += entsize)
                {
                    var nameAt = strOff + BitConverter.ToUInt32(bytes, (int)s);
                    var end = Array.IndexOf(bytes, (byte)0, (int)nameAt);
                    if (end < 0) continue;
                    var name = System.Text.Encoding.ASCII.GetString(bytes, (int)nameAt, end - (int)nameAt);
                    if (!wanted.Contains(name)) continue;
                    var value = BitConverter.ToUInt64(bytes, (int)s + 8);
                    if (value != 0) found[name] = value;
                }
            }
            return found;
        }
    }
}
