using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>A sound switch that shows the stored sound state again each time its panel opens.</summary>
public sealed class SoundSwitchView : Behaviour
{
    public Action? show;

    public override void OnEnable() => Guard.Run(() => show?.Invoke(), nameof(SoundSwitchView));
}
