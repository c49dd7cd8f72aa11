namespace Tarvo.Desktop;

/// <summary>
/// The frame rate the window asks for: the display's refresh rate, or 60 where it cannot tell
/// (a virtual display reports none), or the player's cap. While the frames drawn stay the same
/// (a menu panel waiting for a press) it drops to <see cref="IdleFps"/> after
/// <see cref="StillSeconds"/>, and goes back up on the first frame that differs.
/// In a scene whose motion only decorates it (<see cref="Tarvo.Engine.CalmWhenUnattended"/>, the
/// menu's turntable) nobody having touched anything for a while slows the drawing whether it
/// moves or not: <see cref="CalmFps"/> after <see cref="CalmAfterSeconds"/>, <see cref="DozeFps"/>
/// after <see cref="DozeAfterSeconds"/>. Input is still read at <see cref="IdleFps"/> then, and the
/// first input brings the full rate back.
/// </summary>
public sealed class FrameLimiter
{
    public const int UnknownRefreshFps = 60;
    public const int IdleFps = 20;
    public const double StillSeconds = 0.5;
    public const int CalmFps = 10, DozeFps = 2;
    public const double CalmAfterSeconds = 10, DozeAfterSeconds = 30;

    // Rates outside this are a display reporting nonsense, not a refresh rate.
    private const int MinRefresh = 24, MaxRefresh = 500;

    private readonly bool slowWhenStill;
    private double stillSince = double.NaN;
    private double attendedAt = double.NaN;

    public FrameLimiter(int refreshHz, int? capFps, bool slowWhenStill = true)
    {
        ActiveFps = ActiveRate(refreshHz, capFps);
        this.slowWhenStill = slowWhenStill;
        CurrentFps = DrawFps = ActiveFps;
    }

    /// <summary>The rate while something moves.</summary>
    public int ActiveFps { get; }

    /// <summary>How often the loop runs now: input is read and the game ticks this often.</summary>
    public int CurrentFps { get; private set; }

    /// <summary>How often a frame that changed is drawn now; at most <see cref="CurrentFps"/>.</summary>
    public int DrawFps { get; private set; }

    public bool Idle => CurrentFps < ActiveFps;

    /// <summary>0 while attended, 1 drawing at <see cref="CalmFps"/>, 2 at <see cref="DozeFps"/>.</summary>
    public int CalmStage { get; private set; }

    /// <summary>Drawing is slowed because nobody has touched anything for a while.</summary>
    public bool Calm => CalmStage > 0;

    public static int ActiveRate(int refreshHz, int? capFps)
    {
        if (capFps is > 0 and var cap) return cap;
        return refreshHz is >= MinRefresh and <= MaxRefresh ? refreshHz : UnknownRefreshFps;
    }

    /// <summary>
    /// Called after each frame with whether it showed anything the one before did not, the time
    /// in seconds, whether the player did anything in it, and whether the scene may be drawn
    /// calmly when unattended; returns the loop's rate for the frames that follow. The first
    /// call counts as input.
    /// </summary>
    public int Next(bool changed, double now, bool input = false, bool calmAllowed = false)
    {
        if (input || double.IsNaN(attendedAt)) attendedAt = now;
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
        DrawFps = CurrentFps;
        var unattended = now - attendedAt;
        CalmStage = !slowWhenStill || !calmAllowed ? 0 : unattended >= DozeAfterSeconds ? 2 : unattended >= CalmAfterSeconds ? 1 : 0;
        if (CalmStage > 0)
        {
            CurrentFps = Math.Min(IdleFps, ActiveFps);
            DrawFps = Math.Min(CurrentFps, CalmStage == 2 ? DozeFps : CalmFps);
        }
        return CurrentFps;
    }
}
