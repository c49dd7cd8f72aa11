using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Tarvo.Engine;

/// <summary>
/// What the game asks of the machine: memory, network, the wall clock and the URL opener.
/// Each can be forced or injected (command-line switches, tests). Screen size and never-sleep are on <see cref="Screen"/>.
/// </summary>
public static class Device
{
    private const long ReachabilityRefreshMs = 2000;

    private static int? forcedMemoryMb;
    private static int? measuredMemoryMb;
    private static NetworkReachability? forcedReachability;
    private static NetworkReachability cachedReachability;
    private static long reachabilityCheckedAt = long.MinValue;
    private static IWallClock wallClock = new SystemWallClock();

    static Device() => StaticState.Register(nameof(Device), Reset);

    /// <summary>Installed memory in MB.</summary>
    public static int systemMemorySize => forcedMemoryMb ?? (measuredMemoryMb ??= MeasureMemoryMb());

    /// <summary>The network as the operating system sees it, unless forced.</summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            if (forcedReachability is { } forced) return forced;
            // Asking the OS walks every interface; the game may ask every frame.
            var now = Environment.TickCount64;
            if (reachabilityCheckedAt == long.MinValue || now - reachabilityCheckedAt >= ReachabilityRefreshMs)
            {
                cachedReachability = QueryReachability();
                reachabilityCheckedAt = now;
            }
            return cachedReachability;
        }
    }

    /// <summary>The wall clock as local time in <see cref="TimeZone"/>.</summary>
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZone), DateTimeKind.Local);

    /// <summary>The wall clock as an instant: what dates that are kept and compared are made of.</summary>
    public static DateTime UtcNow
    {
        get
        {
            var t = wallClock.UtcNow;
            return t.Kind == DateTimeKind.Utc ? t : DateTime.SpecifyKind(t, DateTimeKind.Utc);
        }
    }

    /// <summary>The zone the wall clock is read in (TZ on the desktop).</summary>
    public static TimeZoneInfo TimeZone => wallClock.Zone;

    /// <summary>Opens an http(s) URL in the desktop's browser; receives exactly the URL, as one argument.</summary>
    public static Action<string> UrlOpener { get; set; } = LaunchDesktopOpener;

    /// <summary>The --memory-mb switch; null measures the machine again.</summary>
    public static void ForceMemoryMb(int? megabytes) => forcedMemoryMb = megabytes;

    /// <summary>The --offline switch and tests; null returns to the operating system's view.</summary>
    public static void ForceReachability(NetworkReachability? reachability) => forcedReachability = reachability;

    public static void UseWallClock(IWallClock clock) => wallClock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>Opens an absolute http or https URL; anything else is refused with a log line. False when refused or failed.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.Log($"Device: not opening '{url}': only absolute http and https URLs are opened");
            return false;
        }
        try
        {
            UrlOpener(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            Debug.Log($"Device: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public static void Reset()
    {
        forcedMemoryMb = null;
        forcedReachability = null;
        reachabilityCheckedAt = long.MinValue;
        wallClock = new SystemWallClock();
        UrlOpener = LaunchDesktopOpener;
    }

    /// <summary>The platform's opener, started directly (no shell), with the URL as its one argument.</summary>
    internal static ProcessStartInfo OpenerStartInfo(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }

    private static void LaunchDesktopOpener(string url)
    {
        using var p = Process.Start(OpenerStartInfo(url));
    }

    /// <summary>MemTotal from /proc/meminfo text, in MB; null if the line is missing or unreadable.</summary>
    internal static int? ParseMemTotalMb(string meminfo)
    {
        foreach (var raw in meminfo.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount)) return null;
            var unit = parts.Length > 1 ? parts[1] : "kB";
            long bytesPerUnit = unit switch { "kB" => 1024, "MB" => 1024 * 1024, "B" => 1, _ => 0 };
            if (bytesPerUnit == 0) return null;
            if (amount > long.MaxValue / bytesPerUnit) return int.MaxValue;
            return (int)Math.Min(int.MaxValue, amount * bytesPerUnit / (1024 * 1024));
        }
        return null;
    }

    private static int MeasureMemoryMb()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (ParseMemTotalMb(File.ReadAllText("/proc/meminfo")) is { } mb) return mb;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }

    private static NetworkReachability QueryReachability()
    {
        try
        {
            var reachable = false;
            var carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                reachable = true;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) carrier = true;
                else return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return reachable && carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkInterface.GetIsNetworkAvailable()
                ? NetworkReachability.ReachableViaLocalAreaNetwork
                : NetworkReachability.NotReachable;
        }
    }
}
