using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>A simple hit counter on the vehicle: the second counted hit opens the respawn offer.</summary>
public sealed class Fail : Behaviour
{
    public int failIndex;
    public Text? live;
    public int currentPlayer;

    public override void Start() => failIndex = 0;

    public override void OnCollisionEnter(Collision collision)
    {
        var gm = GameManager.instance;
        if (gm is null || gm.isFailed || collision.gameObject.CompareTag("NoFail")) return;
        failIndex++;
        if (live is not null) live.text = failIndex.ToString();
        if (failIndex == 2)
        {
            // The label keeps showing 2 while the count starts again.
            gm.callRespawnPanel();
            failIndex = 0;
        }
    }

    public void Failed() => Guard.Run(() =>
    {
        var gm = GameManager.instance;
        if (gm?.levelcompletepannel is { activeSelf: true }) return;
        gm?.Cam?.SetActive(false);
        GuiManager.pause_bool = true;
        gm?.respawnpanel?.SetActive(false);
        gm?.failPanel?.SetActive(true);
        gm?.AddPlayTime();
        LevelFail.HideVehicle(ref currentPlayer);
    }, nameof(Failed));
}
