using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>Shows the turn hint when the vehicle enters; the hint stays until the level hides it.</summary>
public sealed class Turn : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (PlayerContact.IsPlayer(other)) GameManager.instance?.ShowUITurnIndicator(true);
    }
}
