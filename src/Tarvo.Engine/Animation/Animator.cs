namespace Tarvo.Engine;

/// <summary>
/// A small state animator over tweens: each named state is a set of tween animations and an
/// optional entry step, and playing a state runs its entry step, restarts its tweens from their
/// start and pauses the others'. Bool parameters are kept by name for whoever reads them.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private readonly Dictionary<string, (Action? enter, TweenAnimation[] tweens)> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    /// <summary>The state last played, or null.</summary>
    public string? currentState { get; private set; }

    public void AddState(string name, params TweenAnimation[] tweens) => states[name] = (null, tweens);

    public void AddState(string name, Action enter, params TweenAnimation[] tweens) => states[name] = (enter, tweens);

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Plays a state from its start; an unknown name is logged and changes nothing.</summary>
    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out var state))
        {
            Debug.Log($"Animator: no state '{stateName}' on {gameObject.name}");
            return;
        }
        foreach (var (name, other) in states)
            if (name != stateName)
                foreach (var t in other.tweens) t.DOPause();
        currentState = stateName;
        Guard.Run(() => state.enter?.Invoke(), "Animator." + stateName);
        foreach (var t in state.tweens) t.DORestart();
    }

    public void SetBool(string name, bool value)
    {
        var was = GetBool(name);
        bools[name] = value;
        if (was != value) BoolChanged(name, value);
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
}
