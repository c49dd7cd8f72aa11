using System.Numerics;

namespace Tarvo.Engine;

public enum TweenAnimationType
{
    Move, LocalMove, AnchorPos, Scale, Rotate, LocalRotate, Color, Fade, Pulse, ShakePosition, ShakeRotation, Path,
}

/// <summary>
/// A tween set up on an object by its scene builder, which game code restarts and pauses
/// (a close button that pops in whenever its panel opens, a clock that pulses). The tween is
/// made on Start, or on the first DO... call if that comes first, and lives as long as the
/// component: finishing does not kill it, so DORestart always works.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationType animationType = TweenAnimationType.Pulse;

    /// <summary>End of a move, scale, rotation (Euler degrees) or anchor position (x, y); a shake's strength.</summary>
    public Vector3 endValueV3 = Vector3.One;

    /// <summary>End alpha of a fade; peak scale of a pulse; uniform end scale when endValueV3 is unused.</summary>
    public float endValueFloat = 1.1f;

    public Color endValueColor = Color.white;
    public Vector3[] path = Array.Empty<Vector3>();

    public float duration = 1f;
    public float delay;
    public Ease easeType = Ease.OutQuad;
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public bool isRelative;

    /// <summary>Plays in real time, while the game is paused too.</summary>
    public bool isIndependentUpdate;

    public bool autoPlay = true;
    public int vibrato = 10;

    /// <summary>The graphic a Color or Fade animation changes (the object's own when not set).</summary>
    public Graphic? targetGraphic;

    public SceneEvent onComplete = new();

    public Tween? tween { get; private set; }

    public override void Start() => EnsureTween();

    public override void OnDestroy()
    {
        tween?.Kill();
        tween = null;
    }

    public void DOPlay() => EnsureTween().Play();

    public void DOPause() => tween?.Pause();

    public void DOTogglePause() => EnsureTween().TogglePause();

    /// <summary>From the start value again, delay included.</summary>
    public void DORestart() => EnsureTween().Restart();

    public void DORewind() => EnsureTween().Rewind();

    public void DOComplete() => EnsureTween().Complete();

    public void DOKill()
    {
        tween?.Kill();
        tween = null;
    }

    private Tween EnsureTween()
    {
        if (tween is { isActive: true }) return tween;
        var t = Build();
        t.SetDelay(delay).SetLoops(loops, loopType).SetUpdate(isIndependentUpdate).SetAutoKill(false).SetRelative(isRelative)
            .SetTarget(this).OnComplete(onComplete.Invoke);
        if (animationType is not (TweenAnimationType.Pulse or TweenAnimationType.ShakePosition or TweenAnimationType.ShakeRotation or TweenAnimationType.Path))
            t.SetEase(easeType);
        if (!autoPlay) t.Pause();
        tween = t;
        return t;
    }

    private Tween Build()
    {
        var tr = transform;
        switch (animationType)
        {
            case TweenAnimationType.Move: return tr.DOMove(endValueV3, duration);
            case TweenAnimationType.LocalMove: return tr.DOLocalMove(endValueV3, duration);
            case TweenAnimationType.AnchorPos:
                var rt = GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{name} has no RectTransform");
                return rt.DOAnchorPos(new Vector2(endValueV3.X, endValueV3.Y), duration);
            case TweenAnimationType.Scale: return tr.DOScale(endValueV3, duration);
            case TweenAnimationType.Rotate: return tr.DORotate(endValueV3, duration, RotateMode.FastBeyond360);
            case TweenAnimationType.LocalRotate: return tr.DOLocalRotate(endValueV3, duration, RotateMode.FastBeyond360);
            case TweenAnimationType.Color: return Target().DOColor(endValueColor, duration);
            case TweenAnimationType.Fade: return Target().DOFade(endValueFloat, duration);
            case TweenAnimationType.ShakePosition: return tr.DOShakePosition(duration, endValueV3, vibrato);
            case TweenAnimationType.ShakeRotation: return tr.DOShakeRotation(duration, endValueV3, vibrato);
            case TweenAnimationType.Path: return tr.DOPath(path, duration, local: true);
            default: return tr.DOPulse(endValueFloat, duration);
        }
    }

    private Graphic Target() =>
        targetGraphic ??= GetComponent<Graphic>() ?? throw new InvalidOperationException($"{name} has no Graphic to colour");
}
