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

/// <summary>The device's wall clock as local time.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A settable wall clock; optionally follows a virtual clock so hours pass with the game.</summary>
public sealed class FakeWallClock : IWallClock
{
    private readonly IClock? follow;
    private readonly double followStart;
    private DateTime baseTime;

    public FakeWallClock(DateTime start, IClock? follow = null)
    {
        baseTime = DateTime.SpecifyKind(start, DateTimeKind.Local);
        this.follow = follow;
        followStart = follow?.Seconds ?? 0;
    }

    public DateTime Now => follow is null ? baseTime : baseTime.AddSeconds(follow.Seconds - followStart);

    public void Set(DateTime now) => baseTime = DateTime.SpecifyKind(now, DateTimeKind.Local) - (Now - baseTime);

    public void Add(TimeSpan span) => baseTime += span;
}
