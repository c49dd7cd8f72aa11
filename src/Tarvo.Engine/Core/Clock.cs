using System.Diagnostics;

namespace Tarvo.Engine;

/// <summary>The real-time source that drives the loop.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Seconds { get; }
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch sw = Stopwatch.StartNew();
    public double Seconds => sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to: headless runs and tests.</summary>
public sealed class VirtualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Seconds += seconds;
    }
}

/// <summary>
/// The device's wall clock: the instant (UTC) and the zone it is read in. Local time alone
/// cannot tell the two autumn 02:30s apart, so dates that are kept or compared use the instant.
/// </summary>
public interface IWallClock
{
    /// <summary>Local time in <see cref="Zone"/>.</summary>
    DateTime Now { get; }

    DateTime UtcNow => Now.Kind == DateTimeKind.Utc ? Now : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(Now, DateTimeKind.Unspecified), Zone);

    TimeZoneInfo Zone => TimeZoneInfo.Local;
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
}

/// <summary>
/// A settable wall clock; optionally follows another clock so hours pass with the game (a
/// virtual one in tests, the real one for a desktop run started at a chosen date). It keeps an
/// instant, so a daylight-saving change passes as it does on a real device.
/// </summary>
public sealed class FakeWallClock : IWallClock
{
    private readonly IClock? follow;
    private readonly double followStart;
    private DateTime baseUtc;

    /// <summary><paramref name="start"/> is local time in <paramref name="zone"/> (the machine's by default) unless its kind is UTC.</summary>
    public FakeWallClock(DateTime start, IClock? follow = null, TimeZoneInfo? zone = null)
    {
        Zone = zone ?? TimeZoneInfo.Local;
        baseUtc = ToUtc(start);
        this.follow = follow;
        followStart = follow?.Seconds ?? 0;
    }

    /// <summary>The zone the clock is read in; setting it is a trip across zones (the instant stays).</summary>
    public TimeZoneInfo Zone { get; set; }

    public DateTime UtcNow => follow is null ? baseUtc : baseUtc.AddSeconds(follow.Seconds - followStart);

    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone), DateTimeKind.Local);

    /// <summary>Sets the clock to a local time in its zone (or to an instant, for a UTC kind), as a player setting the device clock.</summary>
    public void Set(DateTime now) => baseUtc += ToUtc(now) - UtcNow;

    public void Add(TimeSpan span) => baseUtc += span;

    /// <summary>
    /// Local time in the zone as an instant: an autumn hour that happens twice is taken the first
    /// time (summer time), a spring hour that never happens is moved past the gap.
    /// </summary>
    private DateTime ToUtc(DateTime t)
    {
        if (t.Kind == DateTimeKind.Utc) return t;
        var local = DateTime.SpecifyKind(t, DateTimeKind.Unspecified);
        if (Zone.IsInvalidTime(local)) local = local.AddHours(1);
        if (Zone.IsAmbiguousTime(local))
        {
            var offset = Zone.GetAmbiguousTimeOffsets(local).Max();
            return DateTime.SpecifyKind(local - offset, DateTimeKind.Utc);
        }
        return TimeZoneInfo.ConvertTimeToUtc(local, Zone);
    }
}
