using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// A scripted volume (mostly the tutorial's): scene events on entry and exit and after a delay,
/// optionally slow motion for button players and a three-second stop of the vehicle.
/// </summary>
public sealed class OntriggerCollision : Behaviour
{
    public bool doOnce = true;
    public bool trigggeredOnce;
    public bool scaleDownTimeScale;
    public bool freezeCar;
    public float DelayTime = 2f;
    public SceneEvent EnterEvent = new(), ExitEvent = new(), WaitForSec = new(), WaitForSecOnexit = new();

    public const float SlowTimeScale = 0.2f, FreezeSeconds = 3f;

    /// <summary>Tells the tutorial on entry (its freezed and timeScaled flags); true when the volume slowed the game.</summary>
    public static Action<bool>? tutorialFreeze = tetorial.VolumeEntered;

    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayerContact.IsPlayer(other) || trigggeredOnce) return;
        if (doOnce) trigggeredOnce = true;
        EnterEvent.Invoke();
        Invoke(nameof(wait), DelayTime);

        var slowed = scaleDownTimeScale && SaveStore.GetInt(SaveKeys.CONTROLS) == 0;
        if (slowed) Time.timeScale = SlowTimeScale;
        tutorialFreeze?.Invoke(slowed);

        if (freezeCar && GuiManager.instance?.player is { } body)
        {
            body.isKinematic = true;
            Invoke(nameof(Unfreeze), FreezeSeconds);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!PlayerContact.IsPlayer(other)) return;
        ExitEvent.Invoke();
        Invoke(nameof(waitonExit), DelayTime);
    }

    public void InvokeEvent() => EnterEvent.Invoke();

    public void wait() => WaitForSec.Invoke();

    public void waitonExit() => WaitForSecOnexit.Invoke();

    public void Unfreeze()
    {
        if (GuiManager.instance?.player is { } body) body.isKinematic = false;
    }
}
