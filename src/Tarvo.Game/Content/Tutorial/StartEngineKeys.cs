using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// E, Enter or the pad's West button press the start-engine button while it is shown: the
/// driving controls, which read those keys once the engine runs, are hidden until then.
/// </summary>
public sealed class StartEngineKeys : Behaviour
{
    public override void Update()
    {
        if (Ads.Ads_Manager.stopAllProcess) return;
        if (Input.GetKeyDown(KeyCode.E) || Input.GetKeyDown(KeyCode.Return) || Input.GetGamepadButtonDown(GamepadButton.West))
            Guard.Run(() => GuiManager.instance?.Controller?.StartEngine(), nameof(StartEngineKeys));
    }
}
