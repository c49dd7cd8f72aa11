using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>
/// A volume that fires its first scene event when something enters it (no tag test, every
/// entry) and any of its events by index through <see cref="CallEvent"/>. A body built of several
/// colliders enters once: the first of its colliders in counts, the others do not.
/// </summary>
public sealed class CutsceneMange : Behaviour
{
    public sealed class Entry
    {
        public SceneEvent DelayOptions = new();
    }

    public List<Entry> OntriggerEvent = new();

    // A collider without a body counts on its own.
    private readonly TouchCounter<Component> inside = new();

    private static Component Key(Collider c) => c.attachedRigidbody is { } rb ? rb : c;

    public override void OnTriggerEnter(Collider other)
    {
        if (inside.Begin(Key(other))) CallEvent(0);
    }

    public override void OnTriggerExit(Collider other) => inside.End(Key(other));

    public override void OnDisable() => inside.Clear();

    public void CallEvent(int i) => Guard.Run(() =>
    {
        if (i < 0 || i >= OntriggerEvent.Count)
        {
            Debug.Log($"CutsceneMange {gameObject.name}: no event {i}");
            return;
        }
        OntriggerEvent[i].DelayOptions.Invoke();
    }, nameof(CallEvent));
}
