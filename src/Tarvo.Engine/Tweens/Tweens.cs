/*
 * Keeps one shared list of tweens that the factories, the bulk controls and the frame update all
 * work on. To wraps a getter and setter in a ValueTween with the interpolation for its type, and
 * Add lists it to be stepped by Update. Killing only sets a flag on the tween; the entry stays
 * until Update sweeps the list, so code walking the list has to skip killed ones. Reset empties
 * the list and reseeds the random source.
 */
using System.Numerics;

namespace Tarvo.Engine;

/// <summary>Makes tweens of plain values and drives every live tween once per frame.</summary>
public static class Tweens
{
    private static readonly List<Tween> Live = new();
    internal static Random Random = new(7);

    /// <summary>
    /// Counts paused tweens too, and killed ones until Update next removes them.
    /// </summary>
    public static int activeCount => Live.Count;

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new ValueTween<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new ValueTween<Vector2>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new ValueTween<Vector3>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    /// <summary>
    /// With no add function, SetRelative has no effect here and endValue stays the absolute end
    /// colour.
    /// </summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new ValueTween<Color>(getter, setter, endValue, duration, LerpColor, null));

    /// <summary>
    /// A relative end is start * endValue, so the offset turns about the start rotation's own axes.
    /// </summary>
    internal static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(new ValueTween<Quaternion>(getter, setter, endValue, duration, static (a, b, t) => Quaternion.Slerp(a, b, t), static (a, b) => a * b));

    internal static T Add<T>(T tween) where T : Tween
    {
        Live.Add(tween);
        return tween;
    }

    /// <summary>Kills the tweens with this target or id; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => ForEach(targetOrId, complete ? KillComplete : KillOnly);

    public static int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());

    public static int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());

    public static int Restart(object targetOrId) => ForEach(targetOrId, static t => t.Restart());

    public static bool IsTweening(object targetOrId)
    {
        foreach (var t in Live)
            if (!t.killed && t.isPlaying && Matches(t, targetOrId)) return true;
        return false;
    }

    public static void KillAll(bool complete = false)
    {
        // The copy lets completion callbacks add tweens without breaking the loop; those new
        // tweens are not killed.
        foreach (var t in Live.ToArray()) t.Kill(complete);
    }

    private static readonly Action<Tween> KillOnly = static t => t.Kill();
    private static readonly Action<Tween> KillComplete = static t => t.Kill(true);

    private static int ForEach(object targetOrId, Action<Tween> op)
    {
        var n = 0;
        // Indexed against the current Count because completing a tween can run a callback that
        // appends; a matching newcomer is then visited and counted too.
        for (var i = 0; i < Live.Count; i++)
        {
            var t = Live[i];
            if (t.killed || !Matches(t, targetOrId)) continue;
            op(t);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Targets match by identity, ids by value, so a string id matches an equal string; a null id
    /// matches no non-null key.
    /// </summary>
    private static bool Matches(Tween t, object key) => ReferenceEquals(t.target, key) || Equals(t.id, key);

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    internal static void Reset()
    {
        Live.Clear();
        Random = new Random(7);
    }

    /// <summary>One frame: steps every tween by game or real time, then drops the dead ones.</summary>
    internal static void Update()
    {
        var scaled = Time.deltaTime;
        var real = Time.unscaledDeltaTime;
        // Tweens made during this loop are appended and first stepped next frame.
        var count = Live.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Live[i];
            if (t.killed) continue;
            if (t.TargetGone)
            {
                t.killed = true;
                continue;
            }
            try { t.Step(t.isIndependentUpdate ? real : scaled); }
            catch (Exception e)
            {
                // A tween whose setter throws would throw every frame; log it once and drop it.
                Debug.LogException(e, "Tween");
                t.killed = true;
            }
        }
        // Removal waits until the loop ends so indexes stay valid while tweens finish or are
        // killed.
        Live.RemoveAll(IsDead);
    }

    private static readonly Predicate<Tween> IsDead = static t => t.killed;
}
