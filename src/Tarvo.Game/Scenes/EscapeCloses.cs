using Tarvo.Engine;

namespace Tarvo.Game.Scenes;

/// <summary>
/// Esc, or the gamepad's B, closes the panel this sits on. Of several such panels open, the
/// one opened last closes, and one press closes one panel.
/// </summary>
public sealed class EscapeCloses : Behaviour
{
    public Action? close;

    private static readonly List<EscapeCloses> open = new();
    private static int handledFrame = -1;

    static EscapeCloses() => StaticState.Register(nameof(EscapeCloses), () =>
    {
        open.Clear();
        handledFrame = -1;
    });

    public override void OnEnable()
    {
        open.Remove(this);
        open.Add(this);
    }

    public override void OnDisable() => open.Remove(this);

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetGamepadButtonDown(GamepadButton.East)) return;
        if (handledFrame == Time.frameCount || open.Count == 0 || open[^1] != this) return;
        handledFrame = Time.frameCount;
        Guard.Run(() => close?.Invoke(), nameof(EscapeCloses));
    }
}
