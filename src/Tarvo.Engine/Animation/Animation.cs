namespace Tarvo.Engine;

/// <summary>
/// A named clip: tween animations (on any objects) that play together from their start. Its
/// length is the longest of them, delay included; an endless tween counts one cycle.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IEnumerable<TweenAnimation> tweens)
    {
        this.name = name;
        this.tweens = [.. tweens];
    }

    public string name { get; }

    public IReadOnlyList<TweenAnimation> tweens { get; }

    public float length
    {
        get
        {
            var longest = 0f;
            foreach (var t in tweens)
                if (t) longest = MathF.Max(longest, t.delay + t.duration * Math.Max(1, t.loops));
            return longest;
        }
    }

    /// <summary>Every tween runs in real time, so the clip does too.</summary>
    public bool isIndependentUpdate
    {
        get
        {
            foreach (var t in tweens)
                if (t && !t.isIndependentUpdate) return false;
            return tweens.Count > 0;
        }
    }
}

/// <summary>
/// Plays clips by name over tweens. With <see cref="playAutomatically"/> the default clip plays
/// from its start whenever the object is switched on, and switching it off stops it. When a clip
/// has played its whole length, <see cref="onEnd"/> fires once (a stopped clip does not fire).
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    /// <summary>The default clip's name: the first one added unless set.</summary>
    public string? clip;

    public bool playAutomatically = true;

    /// <summary>Fired when a clip reaches its end, with the clip's name.</summary>
    public readonly SceneEvent<string> onEnd = new();

    /// <summary>The clip playing, or null.</summary>
    public string? playing { get; private set; }

    /// <summary>Seconds the playing clip has run.</summary>
    public float time => playing is null ? 0f : (float)(Now(independent) - startedAt);

    private double startedAt;
    private bool independent;

    // The clock a delayed call reads: a clip's end comes before a call timed to its length in the same frame.
    private static double Now(bool realTime) => realTime ? Time.unscaledTimeAsDouble : Time.timeAsDouble;

    public bool isPlaying => playing is not null;

    public AnimationClip AddClip(string name, params TweenAnimation[] tweens)
    {
        var c = new AnimationClip(name, tweens);
        foreach (var t in tweens) t.autoPlay = false;
        clips[name] = c;
        clip ??= name;
        return c;
    }

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);

    /// <summary>The default clip, or null when there is none.</summary>
    public AnimationClip? defaultClip => clip is null ? null : GetClip(clip);

    /// <summary>Seconds the named clip lasts; 0 for a name it does not have.</summary>
    public float Length(string name) => GetClip(name)?.length ?? 0f;

    public bool IsPlaying(string name) => playing == name;

    public bool Play() => clip is not null && Play(clip);

    /// <summary>Plays a clip from its start, stopping the one playing; an unknown name is logged and changes nothing.</summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var c))
        {
            Debug.Log($"Animation: no clip '{name}' on {gameObject.name}");
            return false;
        }
        Stop();
        playing = name;
        independent = c.isIndependentUpdate;
        startedAt = Now(independent);
        foreach (var t in c.tweens)
            if (t) t.DORestart();
        return true;
    }

    /// <summary>Pauses the playing clip where it is; no end event.</summary>
    public void Stop()
    {
        if (playing is null || GetClip(playing) is not { } c) return;
        playing = null;
        foreach (var t in c.tweens)
            if (t) t.DOPause();
    }

    public override void OnEnable()
    {
        if (playAutomatically) Play();
    }

    public override void OnDisable() => Stop();

    public override void Update()
    {
        if (playing is null || GetClip(playing) is not { } c) return;
        if (time + 1e-6f < c.length) return;
        var name = playing;
        playing = null;
        onEnd.Invoke(name);
    }
}
