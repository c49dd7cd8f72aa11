/*
 * Checks the Device services: opening links, reading memory size and reachability, and telling the
 * time. Their overrides are static, so Device.Reset runs before and after each test to keep one
 * from leaking into the next. In place of the system's opener stands a list that records what
 * would have been opened, and refusals are looked for in the lines Debug keeps in memory.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class DeviceTests : IDisposable
{
    private readonly List<string> opened = new();

    public DeviceTests()
    {
        Debug.ToStandardError = false;
        Debug.ClearMemory();
        Device.Reset();
        // Set after Reset, so that the reset cannot undo it.
        Device.UrlOpener = opened.Add;
    }

    public void Dispose()
    {
        Device.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Being absolute is not enough: on Unix "/etc/passwd" parses as an absolute file URI, so the
    /// scheme must be checked too.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("relative/page.html")]
    [InlineData("www.example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("")]
    public void OpenURL_refuses_anything_but_absolute_http_and_https(string url)
    {
        Assert.False(Device.OpenURL(url));

        Assert.Empty(opened);
        Assert.Contains(Debug.Lines, l => l.Contains("only absolute http and https", StringComparison.Ordinal));
    }

    /// <summary>
    /// The opener gets the parsed form: a space becomes %20, scheme and host turn to lower case and
    /// an empty path becomes "/". Characters such as ; and $ pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/search?q=a&b=c;ls$(id)'x'", "https://example.com/search?q=a&b=c;ls$(id)'x'")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData("HTTPS://Example.com", "https://example.com/")]
    public void OpenURL_passes_an_accepted_url_as_one_argument(string url, string expected)
    {
        Assert.True(Device.OpenURL(url));

        Assert.Equal([expected], opened);
    }

    [Fact]
    public void The_desktop_opener_runs_without_a_shell_with_the_url_as_its_only_argument()
    {
        const string url = "https://example.com/?a=1&b=2;rm -rf ~";

        var info = Device.OpenerStartInfo(url);

        Assert.False(info.UseShellExecute);
        // One list entry holds the whole URL, spaces and all, so it is not split into several
        // arguments. Arguments must stay empty because a process cannot be started with both
        // filled.
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
    }

    [Fact]
    public void An_opener_that_fails_is_logged_not_thrown()
    {
        Device.UrlOpener = _ => throw new System.ComponentModel.Win32Exception("no opener");

        // The failure comes back as false, and the logged address is the parsed one, with its
        // closing slash.
        Assert.False(Device.OpenURL("https://example.com"));
        Assert.Contains(Debug.Lines, l => l.Contains("could not open https://example.com/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Kilobytes are divided by 1024 and cut off, not rounded: 16318440 / 1024 = 15935.98 gives
    /// 15935. Megabytes are taken as they are. A missing line, a value that is no number or an
    /// unknown unit gives null.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318440 kB\nMemFree:  100 kB\n", 15935)]
    [InlineData("MemFree:  100 kB\nMemTotal: 2097152 kB\n", 2048)]
    [InlineData("MemTotal: 4096 MB\n", 4096)]
    [InlineData("MemFree:  100 kB\n", null)]
    [InlineData("MemTotal: lots kB\n", null)]
    [InlineData("MemTotal: 12 GiB\n", null)]
    public void MemTotal_is_read_in_megabytes(string meminfo, int? expected)
    {
        Assert.Equal(expected, Device.ParseMemTotalMb(meminfo));
    }

    [Fact]
    public void Memory_is_measured_and_can_be_forced()
    {
        var measured = Device.systemMemorySize;
        Assert.True(measured > 0);

        // An offset from the measured size makes sure the forced value differs from it on any
        // machine; null then lifts the override.
        Device.ForceMemoryMb(measured + 512);
        Assert.Equal(measured + 512, Device.systemMemorySize);

        Device.ForceMemoryMb(null);
        Assert.Equal(measured, Device.systemMemorySize);
    }

    [Fact]
    public void Reachability_can_be_forced_and_reset_to_the_system_view()
    {
        Device.ForceReachability(NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, Device.internetReachability);
        Device.ForceReachability(NetworkReachability.ReachableViaCarrierDataNetwork);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Device.internetReachability);

        Device.Reset();
        // The network of the test machine is unknown, so only a valid enum value can be asked for.
        Assert.True(Enum.IsDefined(Device.internetReachability));
    }

    [Fact]
    public void Now_is_local_time_from_the_injected_wall_clock()
    {
        var clock = new FakeWallClock(new DateTime(2025, 12, 31, 23, 59, 30));
        Device.UseWallClock(clock);

        Assert.Equal(new DateTime(2025, 12, 31, 23, 59, 30), Device.Now);
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Local, Device.Now.Kind);
        clock.Add(TimeSpan.FromMinutes(1));
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 30), Device.Now);
    }

    [Fact]
    public void A_utc_wall_clock_is_shown_in_local_time()
    {
        var utc = new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        Device.UseWallClock(new UtcClock(utc));

        // On a machine set to UTC both readings are the same, and then only the Kind check below
        // shows the conversion.
        Assert.Equal(utc.ToLocalTime(), Device.Now);
        Assert.Equal(DateTimeKind.Local, Device.Now.Kind);
    }

    [Fact]
    public void The_wall_clock_keeps_an_instant_so_the_autumn_hour_that_comes_twice_is_told_apart()
    {
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        // 02:30 happens twice on 2026-10-25; a clock set to it is at the first one (summer time).
        var clock = new FakeWallClock(new DateTime(2026, 10, 25, 2, 30, 0), zone: berlin);
        Device.UseWallClock(clock);
        // Summer time is two hours ahead of UTC, so the first 02:30 is 00:30 UTC.
        Assert.Equal(new DateTime(2026, 10, 25, 0, 30, 0, DateTimeKind.Utc), Device.UtcNow);
        Assert.Same(berlin, Device.TimeZone);

        clock.Add(TimeSpan.FromHours(1));
        // One hour later the local reading is 02:30 again, now one hour ahead of UTC; only UtcNow
        // tells the two apart.
        Assert.Equal(new DateTime(2026, 10, 25, 2, 30, 0), Device.Now);
        Assert.Equal(new DateTime(2026, 10, 25, 1, 30, 0, DateTimeKind.Utc), Device.UtcNow);

        // A spring time that never happens moves past the gap.
        clock.Set(new DateTime(2026, 3, 29, 2, 30, 0));
        // Clocks jump from 02:00 to 03:00 that night, so 02:30 is moved on by the missing hour.
        Assert.Equal(new DateTime(2026, 3, 29, 3, 30, 0), Device.Now);

        // A trip across zones keeps the instant and changes the reading.
        clock.Zone = TimeZoneInfo.Utc;
        // 03:30 in summer time is 01:30 UTC, the same instant read in the new zone.
        Assert.Equal(new DateTime(2026, 3, 29, 1, 30, 0), Device.Now);
    }

    private sealed class UtcClock(DateTime now) : IWallClock
    {
        /// <summary>
        /// Returns the value with its Utc kind untouched, so turning it into local time is left to
        /// Device.
        /// </summary>
        public DateTime Now => now;
    }
}
