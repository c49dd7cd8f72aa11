using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>A passing hint: it hides itself after a few seconds of game time on screen.</summary>
public sealed class HintTimer : Behaviour
{
    public float seconds = 8f;

    public override void OnEnable() => Invoke(nameof(Hide), seconds);

    public override void OnDisable() => CancelInvoke(nameof(Hide));

    public void Hide() => gameObject.SetActive(false);
}
