namespace Tarvo.Engine;

/// <summary>
/// The world the loop runs: root objects, behaviours by phase, the scheduler, pending destroys
/// and the scene switch. One per process; the test harness replaces it per test.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;

    public static Runtime Current => current ??= new Runtime(new VirtualClock());

    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> live = new();          // awoken, enabled, active
    // The live behaviours that have each phase's method, in the order of live.
    private readonly List<Behaviour> liveUpdate = new(), liveFixedUpdate = new(), liveLateUpdate = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<(Object obj, double due)> destroyQueue = new();
    private readonly List<Behaviour> phase = new();
    private readonly List<Action> tickHooks = new();
    private readonly List<Action> afterFrameShown = new();

    internal readonly Scheduler Scheduler = new();
    private double fixedAccumulator;

    public IClock Clock { get; }

    public Backends Backends { get; set; } = Backends.Headless();

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends the run after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Physics world step, installed by the physics module; called once per fixed step.</summary>
    internal Action<float>? PhysicsStep;

    /// <summary>Systems that run after LateUpdate (tweens, particles, UI), in registration order.</summary>
    internal readonly List<Action> LateSystems = new();

    /// <summary>Systems that run first in a tick (input, UI events).</summary>
    internal readonly List<Action> EarlySystems = new();

    /// <summary>Called on every scene switch after the old objects are gone.</summary>
    internal event Action? SceneCleared;

    private Runtime(IClock clock)
    {
        Clock = clock;
    }

    /// <summary>Starts a fresh world with the given clock: every object is gone, time restarts.</summary>
    public static Runtime Reset(IClock clock, Backends? backends = null)
    {
        current = new Runtime(clock) { Backends = backends ?? Backends.Headless() };
        Time.Reset();
        EngineModules.InstallAll(current);
        return current;
    }

    public int RootCount => roots.Count;

    internal GameObject[] RootsSnapshot() => roots.ToArray();

    public IReadOnlyList<GameObject> Roots => roots;

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    // ---- lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.hooks = BehaviourHooks.For(b.GetType());
            if (b.gameObject.activeInHierarchy) Activate(b);
        }
        else if (c.gameObject.activeInHierarchy)
        {
            c.OnHierarchyActiveChanged(true);
        }
    }

    internal void ActiveChanged(Behaviour b, bool active)
    {
        if (active) Activate(b);
        else Deactivate(b, objectGoingInactive: true);
    }

    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            Guard.Run(b.Awake, b.GetType().Name + ".Awake");
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.isEnabledNow)
        {
            b.isEnabledNow = true;
            live.Add(b);
            if (b.hooks.Update) liveUpdate.Add(b);
            if (b.hooks.FixedUpdate) liveFixedUpdate.Add(b);
            if (b.hooks.LateUpdate) liveLateUpdate.Add(b);
            if (!b.started && !pendingStart.Contains(b)) pendingStart.Add(b);
            Guard.Run(b.OnEnable, b.GetType().Name + ".OnEnable");
        }
    }

    private void Deactivate(Behaviour b, bool objectGoingInactive)
    {
        if (objectGoingInactive) Scheduler.StopAll(b);
        if (!b.isEnabledNow) return;
        b.isEnabledNow = false;
        live.Remove(b);
        if (b.hooks.Update) liveUpdate.Remove(b);
        if (b.hooks.FixedUpdate) liveFixedUpdate.Remove(b);
        if (b.hooks.LateUpdate) liveLateUpdate.Remove(b);
        Guard.Run(b.OnDisable, b.GetType().Name + ".OnDisable");
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.gameObject.activeInHierarchy || b.IsDestroyed) return;
        if (b.enabled) Activate(b);
        else Deactivate(b, objectGoingInactive: false);
    }

    internal void QueueDestroy(Object? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        destroyQueue.Add((obj, Time.timeAsDouble + Math.Max(0f, delay)));
    }

    /// <summary>Destroys at once, skipping the end-of-frame queue (scene switches, teardown).</summary>
    public void DestroyImmediate(Object obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                if (go.activeInHierarchy) go.PropagateActive(false);
                CallOnDestroy(go);
                go.transform.DetachFromParent();
                go.MarkDestroyedRecursive();
                break;
            case Transform:
                throw new InvalidOperationException("destroy the game object, not its transform");
            case Component c:
                if (c is Behaviour b)
                {
                    Deactivate(b, objectGoingInactive: true);
                    pendingStart.Remove(b);
                    if (b.awoken) Guard.Run(b.OnDestroy, b.GetType().Name + ".OnDestroy");
                }
                else
                {
                    c.OnHierarchyActiveChanged(false);
                }
                c.OnComponentDestroyed();
                c.destroyed = true;
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    private void CallOnDestroy(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Behaviour b && b.awoken && !b.IsDestroyed)
            {
                pendingStart.Remove(b);
                Guard.Run(b.OnDestroy, b.GetType().Name + ".OnDestroy");
            }
        foreach (var child in go.transform.ChildrenSnapshot()) CallOnDestroy(child.gameObject);
    }

    // ---- the tick ----

    /// <summary>
    /// One frame: early systems (input, UI events), fixed steps, Update, invokes and routines,
    /// LateUpdate, late systems (tweens, particles), destroys, scene switch.
    /// </summary>
    public void Tick(float unscaledDt)
    {
        if (unscaledDt < 0 || float.IsNaN(unscaledDt)) unscaledDt = 0;
        unscaledDt = MathF.Min(unscaledDt, 0.25f);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDt;
        Time.unscaledTimeAsDouble += unscaledDt;
        var scaled = unscaledDt * Time.timeScale;
        Time.deltaTime = scaled;

        foreach (var s in EarlySystems) Guard.Run(s, "EarlySystem");
        RunPendingStarts();

        fixedAccumulator += scaled;
        var steps = 0;
        while (fixedAccumulator >= Time.FixedStep - 1e-7 && steps < 10)
        {
            fixedAccumulator -= Time.FixedStep;
            steps++;
            FixedStep();
        }
        if (steps == 10) fixedAccumulator = 0;

        Time.timeAsDouble += scaled;
        RunPendingStarts();
        RunPhase(liveUpdate, static b => b.Update(), "Update");
        Scheduler.Tick();
        RunPhase(liveLateUpdate, static b => b.LateUpdate(), "LateUpdate");
        foreach (var s in LateSystems) Guard.Run(s, "LateSystem");
        foreach (var h in tickHooks) Guard.Run(h, "TickHook");
        ProcessDestroys();
        SceneManager.ProcessPending();
    }

    private void FixedStep()
    {
        Time.fixedTime += Time.FixedStep;
        RunPhase(liveFixedUpdate, static b => b.FixedUpdate(), "FixedUpdate");
        Scheduler.TickFixed();
        PhysicsStep?.Invoke(Time.FixedStep);
    }

    private void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.started || b.IsDestroyed || !b.isEnabledNow) continue;
                b.started = true;
                Guard.Run(b.Start, b.GetType().Name + ".Start");
            }
        }
    }

    /// <summary>Calls a phase on the behaviours live as it begins; those a call switches off or destroys are skipped.</summary>
    private void RunPhase(List<Behaviour> withPhase, Action<Behaviour> call, string stage)
    {
        phase.Clear();
        phase.AddRange(withPhase);
        foreach (var b in phase)
        {
            if (!b.isEnabledNow || b.IsDestroyed || !b.started) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e, b.GetType().Name + "." + stage); }
        }
    }

    private readonly List<Object> dueDestroys = new();

    // No lambdas here: a captured local would allocate a closure on every tick, queue empty or not.
    private void ProcessDestroys()
    {
        if (destroyQueue.Count == 0) return;
        var now = Time.timeAsDouble + 1e-9;
        dueDestroys.Clear();
        for (var i = destroyQueue.Count - 1; i >= 0; i--)
        {
            if (destroyQueue[i].due > now) continue;
            dueDestroys.Add(destroyQueue[i].obj);
            destroyQueue.RemoveAt(i);
        }
        for (var i = dueDestroys.Count - 1; i >= 0; i--) DestroyImmediate(dueDestroys[i]);
    }

    /// <summary>Adds a call run at the end of each tick, before destroys (used by hosts and the harness).</summary>
    public void AddTickHook(Action hook) => tickHooks.Add(hook);

    /// <summary>
    /// Runs <paramref name="build"/> once the next frame is on screen, so a scene's first look is
    /// not held back by what that look does not show. Where nothing is drawn it runs at once.
    /// A scene switch before then drops it with the scene.
    /// </summary>
    public void AfterFrameShown(Action build)
    {
        if (Backends.Render.HasWindow) afterFrameShown.Add(build);
        else build();
    }

    /// <summary>The window calls this once a frame is presented. True when it built something.</summary>
    public bool FrameShown()
    {
        if (afterFrameShown.Count == 0) return false;
        var batch = afterFrameShown.ToArray();
        afterFrameShown.Clear();
        foreach (var build in batch) Guard.Run(build, "AfterFrameShown");
        return true;
    }

    /// <summary>Destroys every root that is not persistent. Used by scene switches.</summary>
    internal void ClearScene()
    {
        afterFrameShown.Clear();
        foreach (var root in roots.ToArray())
            if (!root.persistent) DestroyImmediate(root);
        destroyQueue.RemoveAll(d => d.obj.destroyed);
        SceneCleared?.Invoke();
    }

    /// <summary>Sends the application focus or pause change to every live behaviour.</summary>
    public void SendFocus(bool hasFocus)
    {
        foreach (var b in live.ToArray()) Guard.Run(() => b.OnApplicationFocus(hasFocus), b.GetType().Name + ".OnApplicationFocus");
    }

    public void SendPause(bool paused)
    {
        foreach (var b in live.ToArray()) Guard.Run(() => b.OnApplicationPause(paused), b.GetType().Name + ".OnApplicationPause");
    }

    public int LiveBehaviourCount => live.Count;
}
