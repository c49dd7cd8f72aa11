using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>
/// A volume that starts an animation when the vehicle drives in: it switches the animated
/// object on, sets an animator parameter on it, or enables its animator and shows more objects.
/// A vehicle of several boxes counts once per entry.
/// </summary>
public sealed class ActiveAnim : Behaviour
{
    public GameObject? animtoplay;
    public bool trueState, enableObject;
    public string boolName = "";
    public List<GameObject?> enableObj = new();

    /// <summary>Entries of the vehicle so far.</summary>
    public int entries { get; private set; }

    private readonly TouchCounter<object> inside = new();

    public override void OnTriggerEnter(Collider other) => Guard.Run(() =>
    {
        if (!PlayerContact.IsPlayer(other) || !inside.Begin(BodyOf(other))) return;
        entries++;
        if (trueState && enableObject) animtoplay?.SetActive(true);
        else if (trueState) animtoplay?.GetComponent<Animator>()?.SetBool(boolName, true);
        else
        {
            if (animtoplay?.GetComponent<Animator>() is { } a) a.enabled = true;
            foreach (var o in enableObj) o?.SetActive(true);
        }
    }, "ActiveAnim.OnTriggerEnter");

    public override void OnTriggerExit(Collider other)
    {
        if (PlayerContact.IsPlayer(other)) inside.End(BodyOf(other));
    }

    public override void OnDisable() => inside.Clear();

    private static object BodyOf(Collider c) => (object?)c.attachedRigidbody ?? c;
}
