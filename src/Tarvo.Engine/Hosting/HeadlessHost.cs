namespace Tarvo.Engine;

/// <summary>The loop with no window: a virtual clock advanced by a fixed frame step, as fast as the CPU allows.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrame = 1f / 60f;

    public HeadlessHost(Backends? backends = null, float frameSeconds = DefaultFrame)
    {
        Clock = new VirtualClock();
        FrameSeconds = frameSeconds;
        Runtime = Runtime.Reset(Clock, backends);
    }

    public VirtualClock Clock { get; }
    public Runtime Runtime { get; }
    public float FrameSeconds { get; }

    /// <summary>Ticks set by <see cref="Advance"/> so far.</summary>
    public long Frames { get; private set; }

    public void Step()
    {
        Clock.Advance(FrameSeconds);
        Runtime.Tick(FrameSeconds);
        Frames++;
    }

    /// <summary>Runs the loop for this many real (virtual) seconds.</summary>
    public void Advance(double seconds)
    {
        var frames = (long)Math.Round(seconds / FrameSeconds);
        for (long i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool AdvanceUntil(Func<bool> condition, double maxSeconds)
    {
        var frames = (long)Math.Ceiling(maxSeconds / FrameSeconds);
        for (long i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
