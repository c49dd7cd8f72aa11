namespace Tarvo.Engine;

/// <summary>
/// A value animated over time. Tweens play as soon as they are made; configure them with the
/// Set... calls. One cycle lasts <see cref="duration"/>; <see cref="loops"/> cycles run (-1 forever).
/// The start value is read when the tween first starts (after its delay) and kept, so
/// <see cref="Restart"/> goes back to it. A finished tween is dropped unless SetAutoKill(false).
/// A tween whose target has been destroyed is dropped without completing.
/// </summary>
public abstract class Tween
{
    private float elapsed; // since the (re)start, delay included
    private bool begun;
    internal bool killed;

    protected Tween(float duration)
    {
        this.duration = MathF.Max(0f, duration);
    }

    public float duration { get; }
    public float delay { get; private set; }
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; }
    public Ease ease { get; protected set; } = Ease.OutQuad;

    /// <summary>Runs in real time, unaffected by Time.timeScale.</summary>
    public bool isIndependentUpdate { get; private set; }

    public bool autoKill { get; private set; } = true;
    public Object? target { get; private set; }
    public object? id { get; private set; }
    protected bool isRelative { get; private set; }

    public bool isPlaying { get; private set; } = true;
    public bool isComplete { get; private set; }

    /// <summary>False once killed (or finished with auto-kill on).</summary>
    public bool isActive => !killed;

    /// <summary>Seconds played since the start, delay excluded.</summary>
    public float position => MathF.Max(0f, elapsed - delay);

    private Action? onCompleteCall;

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Total cycles (-1 forever) and how each cycle after the first runs.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>True runs the tween in real time, so it moves while the game is paused.</summary>
    public Tween SetUpdate(bool independentUpdate)
    {
        isIndependentUpdate = independentUpdate;
        return this;
    }

    public Tween SetAutoKill(bool value)
    {
        autoKill = value;
        return this;
    }

    public Tween SetTarget(Object? value)
    {
        target = value;
        return this;
    }

    public Tween SetId(object? value)
    {
        id = value;
        return this;
    }

    /// <summary>The end value is taken as an offset from the start value.</summary>
    public Tween SetRelative(bool value = true)
    {
        isRelative = value;
        return this;
    }

    public Tween OnComplete(Action? call)
    {
        onCompleteCall = call;
        return this;
    }

    public void Play()
    {
        if (!killed && !isComplete) isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    public void TogglePause()
    {
        if (isPlaying) Pause();
        else Play();
    }

    /// <summary>Back to the start value and playing again from the beginning.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed) return;
        Rewind(includeDelay);
        isPlaying = true;
    }

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (killed) return;
        if (begun) Show(0, 0f);
        elapsed = includeDelay ? 0f : delay;
        isComplete = false;
        isPlaying = false;
    }

    /// <summary>Jumps to the end value and completes (an endless tween ends its current cycle).</summary>
    public void Complete()
    {
        if (killed || isComplete) return;
        EnsureBegun();
        Finish();
    }

    public void Kill(bool complete = false)
    {
        if (complete) Complete();
        killed = true;
    }

    internal bool TargetGone => target is not null && target.IsDestroyed;

    internal void Step(float dt)
    {
        if (killed || !isPlaying || isComplete) return;
        elapsed += dt;
        if (elapsed < delay) return;
        EnsureBegun();
        var t = elapsed - delay;
        if (duration <= 0f)
        {
            Finish();
            return;
        }
        var cycles = t / duration;
        if (loops > 0 && cycles >= loops)
        {
            Finish();
            return;
        }
        var cycle = (int)MathF.Floor(cycles);
        Show(cycle, cycles - cycle);
    }

    private void EnsureBegun()
    {
        if (begun) return;
        begun = true;
        Begin();
    }

    private void Finish()
    {
        Show(loops > 0 ? loops - 1 : 0, 1f);
        isComplete = true;
        isPlaying = false;
        if (autoKill) killed = true;
        if (onCompleteCall is { } call) Guard.Run(call, "Tween.OnComplete");
    }

    private void Show(int cycle, float progress)
    {
        var p = loopType == LoopType.Yoyo && (cycle & 1) == 1 ? 1f - progress : progress;
        Apply(Easing.Evaluate(ease, p));
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Shows the value at eased progress t (0 = start, 1 = end; may overshoot).</summary>
    protected abstract void Apply(float t);
}
