namespace Tarvo.Engine;

// Transitions on bool parameters: a state can be bound to a parameter turning true (or
// false), as a state machine's arrow would, so setting the parameter plays it; and a default
// state, played when the animator is switched on.
public sealed partial class Animator
{
    private Dictionary<string, (string? whenTrue, string? whenFalse)>? onBool;

    /// <summary>Played whenever the animator is switched on, when set.</summary>
    public string? defaultState;

    public override void OnEnable()
    {
        if (defaultState is not null && HasState(defaultState)) Play(defaultState);
    }

    /// <summary>Plays <paramref name="whenTrue"/> when the parameter turns true, <paramref name="whenFalse"/> when it turns false.</summary>
    public void PlayOnBool(string parameter, string? whenTrue, string? whenFalse = null) =>
        (onBool ??= new(StringComparer.Ordinal))[parameter] = (whenTrue, whenFalse);

    private void BoolChanged(string name, bool value)
    {
        if (onBool is null || !onBool.TryGetValue(name, out var to)) return;
        // A switched-off animator keeps the parameter but runs no transition.
        if (!isActiveAndEnabled) return;
        if ((value ? to.whenTrue : to.whenFalse) is { } state) Play(state);
    }
}
