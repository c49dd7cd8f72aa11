using System.Diagnostics;

namespace Tarvo.Engine.Tests;

/// <summary>
/// Disks that refuse writes, made for real: a tiny tmpfs (filled, or remounted read-only) and
/// immutable files. Needs root with mount and chattr, as on the CI machine.
/// </summary>
internal static class HostileDisk
{
    public static string? WhyUnavailable { get; } = Probe();

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux tmpfs and chattr";
        if (Environment.UserName != "root") return "needs root to mount a tmpfs";
        if (!File.Exists("/usr/bin/chattr") && !File.Exists("/bin/chattr")) return "needs chattr (e2fsprogs)";
        var dir = Directory.CreateTempSubdirectory("tarvo-probe-").FullName;
        try
        {
            if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) != 0) return "cannot mount a tmpfs here";
            Run("umount", dir);
            return null;
        }
        finally
        {
            try { Directory.Delete(dir); }
            catch (IOException) { }
        }
    }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> on a new folder; disposing unmounts it.</summary>
    public static Mount TinyDisk(int kilobytes)
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-tiny-").FullName;
        Check(Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir), "mount");
        return new Mount(dir);
    }

    /// <summary>Writes a filler file until the disk is full.</summary>
    public static void Fill(string dir)
    {
        var chunk = new byte[4096];
        using var f = new FileStream(Path.Combine(dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        try
        {
            while (true) f.Write(chunk);
        }
        catch (IOException) { }
        // The last partial block, so not even a small write fits.
        try
        {
            while (true) f.Write(chunk, 0, 1);
        }
        catch (IOException) { }
    }

    public static void ReadOnly(string mountDir) => Check(Run("mount", "-o", "remount,ro", mountDir), "remount ro");

    public static void Immutable(string file, bool on) => Check(Run("chattr", on ? "+i" : "-i", file), "chattr");

    public sealed class Mount(string dir) : IDisposable
    {
        public string Dir { get; } = dir;

        public void Dispose()
        {
            foreach (var f in Directory.Exists(Dir) ? Directory.GetFiles(Dir) : []) Run("chattr", "-i", f);
            Run("umount", "-l", Dir);
            try { Directory.Delete(Dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Check(int code, string what)
    {
        if (code != 0) throw new InvalidOperationException($"{what} failed with exit code {code}");
    }

    private static int Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A table that needs <see cref="HostileDisk"/>: skipped, with the reason, where it cannot be made.</summary>
public sealed class HostileDiskTheoryAttribute : TheoryAttribute
{
    public HostileDiskTheoryAttribute()
    {
        if (HostileDisk.WhyUnavailable is { } why) Skip = why;
    }
}

/// <summary>One case that needs <see cref="HostileDisk"/>.</summary>
public sealed class HostileDiskFactAttribute : FactAttribute
{
    public HostileDiskFactAttribute()
    {
        if (HostileDisk.WhyUnavailable is { } why) Skip = why;
    }
}
