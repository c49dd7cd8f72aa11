using System.Numerics;

namespace Tarvo.Engine;

/// <summary>Tweens on transforms, graphics and rect transforms; each targets its object.</summary>
public static class TweenExtensions
{
    public static Tween DOMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.position, v => t.position = v, end, duration).SetTarget(t);

    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    public static Tween DOScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    public static Tween DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end, end, end), duration);

    /// <summary>Rotates to Euler angles (degrees) in world space.</summary>
    public static Tween DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(() => t.rotation, q => t.rotation = q, MathUtil.FromEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(() => t.eulerAngles, v => t.eulerAngles = v, endEuler, duration).SetTarget(t);

    public static Tween DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(() => t.localRotation, q => t.localRotation = q, MathUtil.FromEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(() => t.localEulerAngles, v => t.localEulerAngles = v, endEuler, duration).SetTarget(t);

    /// <summary>Moves from where the object is through the waypoints, at an even speed.</summary>
    public static Tween DOPath(this Transform t, Vector3[] waypoints, float duration, bool local = false)
    {
        if (waypoints.Length == 0) throw new ArgumentException("a path needs at least one waypoint", nameof(waypoints));
        return Tweens.Add(new PathTween(t, waypoints, duration, local)).SetTarget(t);
    }

    public static Tween DOLocalPath(this Transform t, Vector3[] waypoints, float duration) => t.DOPath(waypoints, duration, local: true);

    /// <summary>Shakes the local position; vibrato is direction changes per second. Ends on the start.</summary>
    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Tweens.Add(new ShakeTween(t, duration, strength, vibrato, fadeOut, rotation: false, Tweens.Random)).SetTarget(t);

    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength, strength, strength), vibrato, fadeOut);

    /// <summary>Shakes the local rotation by up to strength degrees per axis. Ends on the start.</summary>
    public static Tween DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Tweens.Add(new ShakeTween(t, duration, strength, vibrato, fadeOut, rotation: true, Tweens.Random)).SetTarget(t);

    public static Tween DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, bool fadeOut = true) =>
        t.DOShakeRotation(duration, new Vector3(strength, strength, strength), vibrato, fadeOut);

    /// <summary>Scales up to peak times the current scale and back, every duration seconds, forever unless SetLoops says otherwise.</summary>
    public static Tween DOPulse(this Transform t, float peak = 1.1f, float duration = 0.6f) =>
        Tweens.Add(new PulseTween(t, peak, duration)).SetLoops(-1).SetTarget(t);

    public static Tween DOColor(this Graphic g, Color end, float duration) =>
        Tweens.To(() => g.color, c => g.color = c, end, duration).SetTarget(g);

    public static Tween DOFade(this Graphic g, float endAlpha, float duration) =>
        Tweens.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    public static Tween DOFade(this CanvasGroup g, float endAlpha, float duration) =>
        Tweens.To(() => g.alpha, a => g.alpha = a, endAlpha, duration).SetTarget(g);

    public static Tween DOAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration).SetTarget(rt);

    /// <summary>Kills every tween that targets this component; returns how many.</summary>
    public static int DOKill(this Component c, bool complete = false) => Tweens.Kill(c, complete);

    public static int DOPause(this Component c) => Tweens.Pause(c);

    public static int DOPlay(this Component c) => Tweens.Play(c);

    public static int DORestart(this Component c) => Tweens.Restart(c);
}
