using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>Drops the two rocks in front of the vehicle each time it enters.</summary>
public sealed class RocksActive : Behaviour
{
    public List<GameObject?> rocks = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayerContact.IsPlayer(other)) return;
        for (var i = 0; i < 2 && i < rocks.Count; i++) rocks[i]?.SetActive(true);
    }
}
