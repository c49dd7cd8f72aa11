/*
 * Gives scripts their lifecycle callbacks and hands the work behind them to the current runtime. A
 * change to the enabled flag or to the hierarchy's active state is passed to the runtime, while
 * delayed calls and coroutines go to its scheduler with this behaviour as owner. The callbacks
 * here are empty, so a subclass need not call the base version. A per-type cache records by
 * reflection which of the three per-frame methods are overridden.
 */
using System.Collections;

namespace Tarvo.Engine;

/// <summary>
/// The base of every script component. Override the lifecycle methods you need; the runtime
/// only calls the per-frame ones a type actually overrides.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// Starts true without passing through the setter, so construction triggers no refresh.
    /// </summary>
    private bool enabledField = true;
    internal bool awoken;
    internal bool started;
    internal bool isEnabledNow; // OnEnable has run and OnDisable has not
    internal BehaviourHooks hooks = null!;

    public bool enabled
    {
        get => enabledField;
        set
        {
            // Assigning the current value stops here. A real change is stored before the runtime
            // is told, so a refresh that reads the flag sees the new value.
            if (enabledField == value) return;
            enabledField = value;
            Runtime.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledField && gameObject.activeInHierarchy && !destroyed;

    internal override void OnHierarchyActiveChanged(bool active) => Runtime.Current.ActiveChanged(this, active);

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationPause(bool pauseStatus) { }

    // Delayed calls by name, in game time.
    public void Invoke(string methodName, float time) => Runtime.Current.Scheduler.Invoke(this, methodName, time, -1f);

    /// <summary>
    /// Uses the same scheduler entry as Invoke, which passes -1 where this passes the repeat rate.
    /// </summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        Runtime.Current.Scheduler.Invoke(this, methodName, time, repeatRate);

    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.CancelInvoke(this, methodName);

    /// <summary>
    /// Passes null where the overload above passes a method name, so no single method is picked
    /// out.
    /// </summary>
    public void CancelInvoke() => Runtime.Current.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.IsInvoking(this, methodName);

    public bool IsInvoking() => Runtime.Current.Scheduler.IsInvoking(this, null);

    // Routines.
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Runtime.Current.Scheduler.Stop(routine);

    public void StopAllCoroutines() => Runtime.Current.Scheduler.StopAll(this);
}

/// <summary>Which per-frame methods a behaviour type overrides; computed once per type.</summary>
internal sealed class BehaviourHooks
{
    private static readonly Dictionary<Type, BehaviourHooks> Cache = new();

    public bool Update, FixedUpdate, LateUpdate;

    public static BehaviourHooks For(Type t)
    {
        // The lock spans lookup and insertion, so threads asking for the same type at once get one
        // shared instance and the dictionary is never changed during a read.
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new BehaviourHooks
            {
                Update = Overrides(t, nameof(Behaviour.Update)),
                FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
                LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
            };
            Cache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        // The lookup includes inherited methods: if A overrides Update and B derives from A
        // without overriding it, B's Update is declared by A, not Behaviour, and still counts. The
        // empty parameter list keeps an overload such as Update(int) from matching.
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
