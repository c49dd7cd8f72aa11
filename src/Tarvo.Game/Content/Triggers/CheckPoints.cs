using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>A checkpoint volume: the last one entered is where a respawn puts the vehicle.</summary>
public sealed class CheckPoints : Behaviour
{
    public GameObject? TriggeredCheckPoint;

    public const float FadeSeconds = 0.2f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayerContact.IsPlayer(other) || GameManager.instance is not { } gm) return;
        gm.CurrentCheckPoint = TriggeredCheckPoint;
    }

    /// <summary>A passenger picked up here: short fade, then the checkpoint goes.</summary>
    public void pickPessenger_Ms()
    {
        GameManager.instance?.fadeIn?.SetActive(true);
        Invoke(nameof(waitForSec), FadeSeconds);
    }

    public void waitForSec()
    {
        GameManager.instance?.fadeIn?.SetActive(false);
        TriggeredCheckPoint?.transform.parent?.gameObject.SetActive(false);
    }
}
