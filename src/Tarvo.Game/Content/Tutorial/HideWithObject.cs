using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>A hint about a control goes when the control goes (the start-engine hint once the engine runs).</summary>
public sealed class HideWithObject : Behaviour
{
    public GameObject? watched;

    public override void Update()
    {
        if (watched is not null && !watched.activeInHierarchy) gameObject.SetActive(false);
    }
}
