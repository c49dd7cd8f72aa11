using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>A gift box of a daily mission: counted once, its collider off after the first touch.</summary>
public sealed class GetGift : Behaviour
{
    public SceneEvent Trigger_enter = new();
    public SceneEvent Trigger_Delay = new();
    public bool once;

    public override void OnTriggerEnter(Collider other)
    {
        if (once || !PlayerContact.IsPlayer(other)) return;
        once = true;
        Trigger_enter.Invoke();
        if (GetComponent<BoxCollider>() is { } box) box.enabled = false;
        GameManager.instance?.GiftBoxCollected();
        wait();
    }

    public void wait() => Trigger_Delay.Invoke();
}
