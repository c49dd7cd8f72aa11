using System.Numerics;

namespace Tarvo.Engine;

/// <summary>A value read by a getter at the start and written by a setter every frame.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly T endValue;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? add;
    private T start;
    private T end;

    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.lerp = lerp;
        this.add = add;
    }

    protected override void Begin()
    {
        start = getter();
        end = isRelative && add is not null ? add(start, endValue) : endValue;
    }

    protected override void Apply(float t) => setter(lerp(start, end, t));
}

/// <summary>Scales up to peak times the start scale and back within each cycle.</summary>
internal sealed class PulseTween : Tween
{
    private readonly Transform transform;
    private readonly float peak;
    private Vector3 start;

    public PulseTween(Transform transform, float peak, float duration) : base(duration)
    {
        this.transform = transform;
        this.peak = peak;
        ease = Ease.Linear;
    }

    protected override void Begin() => start = transform.localScale;

    // Up and back on sin(pi t); the ends are pinned because MathF.Sin(PI) is not quite 0.
    protected override void Apply(float t) =>
        transform.localScale = t <= 0f || t >= 1f ? start : start * (1f + (peak - 1f) * MathF.Sin(MathF.PI * t));
}

/// <summary>Moves through waypoints at an even speed, starting from where the object is.</summary>
internal sealed class PathTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3[] waypoints;
    private readonly bool local;
    private Vector3[] points = Array.Empty<Vector3>();
    private float[] lengths = Array.Empty<float>();

    public PathTween(Transform transform, Vector3[] waypoints, float duration, bool local) : base(duration)
    {
        this.transform = transform;
        this.waypoints = (Vector3[])waypoints.Clone();
        this.local = local;
        ease = Ease.Linear;
    }

    protected override void Begin()
    {
        points = new Vector3[waypoints.Length + 1];
        points[0] = local ? transform.localPosition : transform.position;
        Array.Copy(waypoints, 0, points, 1, waypoints.Length);
        lengths = new float[points.Length];
        for (var i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    protected override void Apply(float t)
    {
        var p = At(Math.Clamp(t, 0f, 1f) * lengths[^1]);
        if (local) transform.localPosition = p;
        else transform.position = p;
    }

    private Vector3 At(float distance)
    {
        for (var i = 1; i < points.Length; i++)
        {
            if (distance > lengths[i] && i < points.Length - 1) continue;
            var seg = lengths[i] - lengths[i - 1];
            var k = seg <= 1e-6f ? 1f : (distance - lengths[i - 1]) / seg;
            return Vector3.Lerp(points[i - 1], points[i], Math.Clamp(k, 0f, 1f));
        }
        return points[^1];
    }
}

/// <summary>
/// Jitters the local position or rotation through random offsets that fade out, and lands back
/// exactly on the start.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Transform transform;
    private readonly bool rotation;
    private readonly Vector3[] offsets;
    private Vector3 startPosition;
    private Quaternion startRotation;

    public ShakeTween(Transform transform, float duration, Vector3 strength, int vibrato, bool fadeOut, bool rotation, Random random)
        : base(duration)
    {
        this.transform = transform;
        this.rotation = rotation;
        ease = Ease.Linear;
        // vibrato = direction changes per second; at least one out and back.
        var n = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * MathF.Max(duration, 0.05f)));
        offsets = new Vector3[n + 1];
        for (var i = 1; i < n; i++)
        {
            var fade = fadeOut ? 1f - i / (float)n : 1f;
            var r = new Vector3(Next(random), Next(random), Next(random));
            // Alternate sides so it reads as a shake rather than a drift.
            if ((i & 1) == 0) r = -r;
            offsets[i] = r * strength * fade;
        }
    }

    private static float Next(Random r) => 0.4f + 0.6f * (float)r.NextDouble();

    protected override void Begin()
    {
        startPosition = transform.localPosition;
        startRotation = transform.localRotation;
    }

    protected override void Apply(float t)
    {
        var n = offsets.Length - 1;
        var x = Math.Clamp(t, 0f, 1f) * n;
        var i = Math.Min((int)x, n - 1);
        var offset = Vector3.Lerp(offsets[i], offsets[i + 1], x - i);
        if (rotation) transform.localRotation = startRotation * MathUtil.FromEuler(offset);
        else transform.localPosition = startPosition + offset;
    }
}
