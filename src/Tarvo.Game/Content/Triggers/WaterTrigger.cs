using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>Water: the first two falls respawn the vehicle free behind a fade, later ones open the respawn offer.</summary>
public sealed class WaterTrigger : Behaviour
{
    public int chences;

    public const int FreeFalls = 2;
    public const float FadeSeconds = 2f;

    private readonly TouchCounter<GameObject> inside = new();

    public override void OnTriggerEnter(Collider other)
    {
        // One fall per plunge, however many of the vehicle's boxes go in.
        if (PlayerContact.Vehicle(other) is not { } car || !inside.Begin(car)) return;
        if (car.GetComponent<Rigidbody>() is { } rb)
        {
            rb.velocity = System.Numerics.Vector3.Zero;
            rb.angularVelocity = System.Numerics.Vector3.Zero;
        }
        Res();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (PlayerContact.Vehicle(other) is { } car) inside.End(car);
    }

    public override void OnDisable() => inside.Clear();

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
