namespace Tarvo.Engine;

/// <summary>
/// A list of calls wired by scene builders (button clicks, value changes). A listener that throws
/// is logged and the others still run.
/// </summary>
public class SceneEvent
{
    private readonly List<Action> listeners = new();
    private Action[]? snapshot;

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        listeners.Add(call);
        snapshot = null;
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) snapshot = null;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    public void Invoke()
    {
        // A snapshot so listeners may add or remove listeners while we run them.
        var calls = snapshot ??= listeners.ToArray();
        foreach (var call in calls)
        {
            try { call(); }
            catch (Exception e) { Debug.LogException(e, "SceneEvent"); }
        }
    }
}

/// <summary>A scene event that carries a value (a toggle's state, a slider's value).</summary>
public class SceneEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[]? snapshot;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call)
    {
        listeners.Add(call);
        snapshot = null;
    }

    public void RemoveListener(Action<T> call)
    {
        if (listeners.Remove(call)) snapshot = null;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    public void Invoke(T value)
    {
        var calls = snapshot ??= listeners.ToArray();
        foreach (var call in calls)
        {
            try { call(value); }
            catch (Exception e) { Debug.LogException(e, "SceneEvent"); }
        }
    }
}
