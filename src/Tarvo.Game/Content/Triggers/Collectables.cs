/*
 * The first player contact swaps the visuals, reports colType to GuiManager and schedules the
 * object's switch-off; the once flag shuts out later contacts.
 */
using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>A pick-up: child 0 is what the player sees, child 1 the collect effect.</summary>
public sealed class Collectables : Behaviour
{
    public int colType;
    public bool once;

    public const float VanishAfter = 1f;

    public override void OnTriggerEnter(Collider other)
    {
        if (once || !PlayerContact.IsPlayer(other)) return;
        // Set before the rest, so a second collider of the same vehicle cannot count the pick-up
        // twice.
        once = true;
        Invoke(nameof(Diss), VanishAfter);
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
        if (transform.childCount > 1) transform.GetChild(1).gameObject.SetActive(true);
        GuiManager.instance?.ColletableCollected(colType);
    }

    public void Diss() => gameObject.SetActive(false);
}
