using Tarvo.Engine;
using Tarvo.Game.Ads;

namespace Tarvo.Game.Level;

// Rescue: a vehicle left on its side or roof, or the reset action, is put back upright at the
// last checkpoint (or the start). It is no failure: the level's clock runs on.
public sealed partial class GameManager
{
    /// <summary>Seconds on the side or roof before the vehicle is put back.</summary>
    public const float UprightAfter = 3f;

    /// <summary>The vehicle's up axis below this height (more than about 66° over) counts as on its side.</summary>
    public const float TippedUp = 0.4f;

    private float tippedFor;

    /// <summary>Times the vehicle was put back upright in this attempt.</summary>
    public int rescues { get; private set; }

    public override void Update()
    {
        if (!CanRescue() || Player is not { } body)
        {
            tippedFor = 0f;
            return;
        }
        if (body.transform.up.Y >= TippedUp)
        {
            tippedFor = 0f;
            return;
        }
        tippedFor += Time.deltaTime;
        if (tippedFor >= UprightAfter) ResetVehicle();
    }

    /// <summary>The reset key, the pad's Y and the HUD's reset button: upright at the last checkpoint.</summary>
    public void ResetVehicle() => Guard.Run(() =>
    {
        if (!CanRescue()) return;
        tippedFor = 0f;
        rescues++;
        MoveToCheckPoint();
        _GUIManager?.chaseCamera?.Snap();
    }, nameof(ResetVehicle));

    /// <summary>Only while driving: not paused, failed, held by a panel, or done.</summary>
    private bool CanRescue() =>
        gameStart && !isFailed && !GuiManager.pause_bool && !Ads_Manager.stopAllProcess
        && Player is { isKinematic: false } body && body.gameObject.activeInHierarchy
        && BeforeLevelComplete is not { activeInHierarchy: true } && levelcompletepannel is not { activeInHierarchy: true };
}
