namespace Tarvo.Desktop;

/// <summary>
/// The frame rate the window asks for: the display's refresh rate, or 60 where it cannot tell
/// (a virtual display reports none), or the player's cap. While the frames drawn stay the same
/// (a menu panel waiting for a press) it drops to <see cref="IdleFps"/> after
/// <see cref="StillSeconds"/>, and goes back up on the first frame that differs.
/// </summary>
public sealed class FrameLimiter
{
    public const int UnknownRefreshFps = 60;
    public const int IdleFps = 20;
    public const double StillSeconds = 0.5;

    // Rates outside this are a display reporting nonsense, not a refresh rate.
    private const int MinRefresh = 24, MaxRefresh = 500;

    private readonly bool slowWhenStill;
    private double stillSince = double.NaN;

    public FrameLimiter(int refreshHz, int? capFps, bool slowWhenStill = true)
    {
        ActiveFps = ActiveRate(refreshHz, capFps);
        this.slowWhenStill = slowWhenStill;
        CurrentFps = ActiveFps;
    }

    /// <summary>The rate while something moves.</summary>
    public int ActiveFps { get; }

    /// <summary>The rate asked for now.</summary>
    public int CurrentFps { get; private set; }

    public bool Idle => CurrentFps < ActiveFps;

    public static int ActiveRate(int refreshHz, int? capFps)
    {
        if (capFps is > 0 and var cap) return cap;
        return refreshHz is >= MinRefresh and <= MaxRefresh ? refreshHz : UnknownRefreshFps;
    }

    /// <summary>
    /// Called after each frame with whether it showed anything the one before did not, and the
    /// time in seconds; returns the rate for the frames that follow.
    /// </summary>
    public int Next(bool changed, double now)
    {
        if (changed || !slowWhenStill)
        {
            stillSince = double.NaN;
            CurrentFps = ActiveFps;
        }
        else
        {
            if (double.IsNaN(stillSince)) stillSince = now;
            CurrentFps = now - stillSince >= StillSeconds ? Math.Min(IdleFps, ActiveFps) : ActiveFps;
        }
        return CurrentFps;
    }
}
