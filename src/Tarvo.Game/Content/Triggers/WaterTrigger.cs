using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>Water: the first two falls respawn the vehicle free behind a fade, later ones open the respawn offer.</summary>
public sealed class WaterTrigger : Behaviour
{
    public int chences;

    public const int FreeFalls = 2;
    public const float FadeSeconds = 2f;

    public override void OnTriggerEnter(Collider other)
    {
        if (PlayerContact.Vehicle(other) is not { } car) return;
        if (car.GetComponent<Rigidbody>() is { } rb)
        {
            rb.velocity = System.Numerics.Vector3.Zero;
            rb.angularVelocity = System.Numerics.Vector3.Zero;
        }
        Res();
    }

    public void Res()
    {
        chences++;
        var gm = GameManager.instance;
        if (chences > FreeFalls)
        {
            gm?.callRespawnPanel();
            return;
        }
        gm?.respawneedreward();
        gm?.fadeOut?.SetActive(true);
        Invoke(nameof(Hide), FadeSeconds);
    }

    public void Hide() => GameManager.instance?.fadeOut?.SetActive(false);
}
