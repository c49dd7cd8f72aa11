using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>Stops the animation of an object tagged "Object_stop" that enters.</summary>
public sealed class StopAnim : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        try
        {
            if (!other.gameObject.CompareTag("Object_stop")) return;
            // A mover's animation here is its tween.
            foreach (var t in other.gameObject.GetComponents<TweenAnimation>()) t.DOPause();
        }
        catch (Exception)
        {
            // A stopper that fails changes nothing; the level goes on.
        }
    }
}
