/*
 * Runs named method calls after a delay and steps routines written as iterators, on behalf of
 * behaviours. Invoke and Start queue the work; Tick runs the due calls before it resumes routines,
 * while TickFixed resumes just those waiting for a fixed step. Step advances one routine to its
 * next yield and records in the Coroutine what it waits for, which ResumeRoutines checks later.
 * Both passes loop over scratch copies, since the game code they call may add or cancel entries.
 * Stopping a routine merely clears its IsRunning flag; Tick drops it from the list.
 */
using System.Collections;
using System.Reflection;

namespace Tarvo.Engine;

/// <summary>Delayed calls by name (game time) and routines (game or real time waits).</summary>
internal sealed class Scheduler
{
    private sealed class PendingInvoke
    {
        public required Behaviour Target;
        public required string Method;
        public required Action Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    /// <summary>
    /// Static, so shared by every scheduler, hence the lock in Resolve. Failed lookups are stored
    /// as null, so a wrong name costs one reflection search.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly List<PendingInvoke> invokes = new();
    private readonly List<Coroutine> routines = new();
    private readonly List<PendingInvoke> dueInvokes = new();
    private readonly List<Coroutine> stepRoutines = new();

    public int InvokeCount => invokes.Count;
    public int RoutineCount => routines.Count;

    /// <summary>
    /// Nothing runs here: even a zero or negative delay, raised to 0, waits for the next pass of
    /// RunDueInvokes.
    /// </summary>
    public void Invoke(Behaviour target, string method, float delay, float repeat)
    {
        var mi = Resolve(target.GetType(), method);
        if (mi is null)
        {
            Debug.LogWarning($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), target, mi);
        invokes.Add(new PendingInvoke
        {
            Target = target, Method = method, Call = call,
            Due = Time.timeAsDouble + Math.Max(0f, delay), Repeat = repeat,
        });
    }

    private static MethodInfo? Resolve(Type t, string method)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((t, method), out var mi)) return mi;
            // Reflection on a derived type does not return private methods of its base classes, so
            // each level is searched by itself, the most derived first.
            for (var cur = t; cur is not null && mi is null; cur = cur.BaseType)
                mi = cur.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // Call is an Action, and CreateDelegate would throw for a method that returns a value.
            if (mi is not null && mi.ReturnType != typeof(void)) mi = null;
            MethodCache[(t, method)] = mi;
            return mi;
        }
    }

    public void CancelInvoke(Behaviour target, string? method)
    {
        // The flag matters besides the removal: a call cancelled from within RunDueInvokes is
        // still in dueInvokes, and the flag is what skips it there.
        foreach (var i in invokes)
            if (i.Target == target && (method is null || i.Method == method)) i.Cancelled = true;
        invokes.RemoveAll(i => i.Cancelled);
    }

    public bool IsInvoking(Behaviour target, string? method)
    {
        foreach (var i in invokes)
            if (!i.Cancelled && i.Target == target && (method is null || i.Method == method)) return true;
        return false;
    }

    /// <summary>
    /// The caller gets a handle in either case; for an inactive or destroyed owner it is already
    /// stopped and the body is not stepped.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var co = new Coroutine(owner, body);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            co.IsRunning = false;
            return co;
        }
        // Listed before the first step so that StopAll, called from inside the body, can find it.
        routines.Add(co);
        // A routine runs to its first yield at once, as the engine this mimics does.
        Step(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co is null) return;
        co.IsRunning = false;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in routines)
            if (co.Owner == owner) co.IsRunning = false;
    }

    /// <summary>Stops every routine of behaviours on this object (deactivation or destruction).</summary>
    public void StopAllOn(GameObject go)
    {
        foreach (var co in routines)
            if (co.Owner.gameObject == go) co.IsRunning = false;
    }

    /// <summary>Runs due invokes and resumes routines whose wait is over.</summary>
    public void Tick()
    {
        RunDueInvokes();
        ResumeRoutines(fixedPhase: false);
        routines.RemoveAll(r => !r.IsRunning);
    }

    public void TickFixed()
    {
        ResumeRoutines(fixedPhase: true);
    }

    private void RunDueInvokes()
    {
        var now = Time.timeAsDouble;
        dueInvokes.Clear();
        // The 1e-9 absorbs rounding in summed times, so a tiny excess does not put a call off by a
        // frame.
        foreach (var i in invokes)
            if (!i.Cancelled && i.Due <= now + 1e-9) dueInvokes.Add(i);
        if (dueInvokes.Count == 0) return;
        dueInvokes.Sort((a, b) => a.Due.CompareTo(b.Due));
        foreach (var i in dueInvokes)
        {
            if (i.Cancelled) continue;
            if (i.Target.IsDestroyed) { i.Cancelled = true; continue; }
            // Rescheduled before the call, and from the old Due rather than from now, so late
            // frames cause no drift. With Repeat 0.5 and Due 1.0, a tick at 2.3 runs it once and
            // sets Due to 1.5; later ticks catch up one run at a time.
            if (i.Repeat > 0f) i.Due += i.Repeat;
            else i.Cancelled = true;
            // A repeating invoke pauses while its behaviour is disabled, a one-shot still runs.
            if (i.Repeat > 0f && !i.Target.isActiveAndEnabled) continue;
            Guard.Run(i.Call, i.Method);
        }
        invokes.RemoveAll(i => i.Cancelled);
    }

    private void ResumeRoutines(bool fixedPhase)
    {
        stepRoutines.Clear();
        stepRoutines.AddRange(routines);
        var frame = Time.frameCount;
        foreach (var co in stepRoutines)
        {
            if (!co.IsRunning) continue;
            // Deactivation ends a routine for good; it does not go on when the object is active
            // again.
            if (co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy) { co.IsRunning = false; continue; }
            if (co.ResumeFrame > frame) continue;
            if (fixedPhase != co.WaitFixed) continue;
            // A stopped routine counts as finished too. If the awaited one ends earlier in this
            // pass, the waiter goes on in the same pass.
            if (co.WaitFor is not null && co.WaitFor.IsRunning) continue;
            if (Time.timeAsDouble + 1e-9 < co.WaitGameUntil) continue;
            if (Time.realtimeSinceStartup + 1e-9 < co.WaitRealUntil) continue;
            if (co.WaitCondition is not null)
            {
                bool ready;
                try { ready = co.WaitCondition(); }
                catch (Exception e) { Debug.LogException(e); co.IsRunning = false; continue; }
                if (!ready) continue;
            }
            Step(co);
        }
    }

    private void Step(Coroutine co)
    {
        co.WaitFor = null;
        co.WaitCondition = null;
        co.WaitFixed = false;
        // Negative infinity means no time wait: the time checks in ResumeRoutines then pass.
        co.WaitGameUntil = co.WaitRealUntil = double.NegativeInfinity;
        // Loops so that entering or leaving a nested iterator costs no frame: the top of the stack
        // runs until something yields a real wait or the stack is empty.
        while (co.IsRunning)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                co.IsRunning = false;
                return;
            }
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.ResumeFrame = Time.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.WaitGameUntil = Time.timeAsDouble + w.seconds;
                    // A positive wait is held by time alone, but a zero one would pass that check
                    // at once, so it is held to the next frame: at frame 10, zero seconds gives 11
                    // and 0.5 gives 10.
                    co.ResumeFrame = Time.frameCount + (w.seconds <= 0 ? 1 : 0);
                    return;
                case WaitForSecondsRealtime w:
                    co.WaitRealUntil = Time.realtimeSinceStartup + w.seconds;
                    co.ResumeFrame = Time.frameCount + (w.seconds <= 0 ? 1 : 0);
                    return;
                case WaitUntil w:
                    co.WaitCondition = w.predicate;
                    co.ResumeFrame = Time.frameCount;
                    return;
                case WaitWhile w:
                    co.WaitCondition = Not(w.predicate);
                    co.ResumeFrame = Time.frameCount;
                    return;
                case WaitForFixedUpdate:
                    co.WaitFixed = true;
                    co.ResumeFrame = Time.frameCount;
                    return;
                case WaitForEndOfFrame:
                    co.ResumeFrame = Time.frameCount + 1;
                    return;
                case Coroutine other:
                    co.WaitFor = other;
                    co.ResumeFrame = Time.frameCount;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    co.ResumeFrame = Time.frameCount + 1;
                    return;
            }
        }
    }

    // Its own method: a lambda capturing the case's variable would make every step allocate its closure.
    private static Func<bool> Not(Func<bool> predicate) => () => !predicate();

    public void Clear()
    {
        invokes.Clear();
        // Handles kept elsewhere then read as stopped, and a resume pass under way skips them.
        foreach (var r in routines) r.IsRunning = false;
        routines.Clear();
    }
}
