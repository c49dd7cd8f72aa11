using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>The landing volume of a ramp: entering it ends that ramp's jump.</summary>
public sealed class UnFreeze : Behaviour
{
    public StuntTrigger? stuntTrigger;

    public override void OnTriggerEnter(Collider other)
    {
        if (PlayerContact.IsPlayer(other)) stuntTrigger?.EndJump();
    }
}
