using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// Real pointer gestures for headless runs: moves the scripted pointer, presses and releases
/// over whole frames, exactly as a player's mouse would. The host's input must be a ScriptedInput.
/// </summary>
public static class UiPointer
{
    /// <summary>
    /// Presses and releases at the centre of target's rect. Returns whether the press reached it
    /// (false when something on top, or nothing, takes presses there); the gesture happens either way.
    /// </summary>
    public static bool Click(HeadlessHost host, GameObject target)
    {
        var rt = target.GetComponent<RectTransform>() ?? throw new ArgumentException($"{target.name} has no RectTransform", nameof(target));
        var at = rt.screenCenter;
        var reached = EventSystem.current.PressTargetAt(at) == target;
        ClickAt(host, at);
        return reached;
    }

    public static void ClickAt(HeadlessHost host, Vector2 screenPoint)
    {
        var input = Scripted(host);
        input.PointerPosition = screenPoint;
        input.MouseDown = true;
        host.Step();
        input.MouseDown = false;
        host.Step();
    }

    /// <summary>A click shorter than a frame: the press and the release both fall inside one frame.</summary>
    public static void Tap(HeadlessHost host, Vector2 screenPoint)
    {
        var input = Scripted(host);
        input.PointerPosition = screenPoint;
        input.MouseTapped = true;
        host.Step();
    }

    /// <summary>Presses at from, moves to to in even steps (one frame each), then releases.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 10)
    {
        var input = Scripted(host);
        input.PointerPosition = from;
        input.MouseDown = true;
        host.Step();
        for (var i = 1; i <= Math.Max(1, steps); i++)
        {
            input.PointerPosition = Vector2.Lerp(from, to, i / (float)Math.Max(1, steps));
            host.Step();
        }
        input.MouseDown = false;
        host.Step();
    }

    private static ScriptedInput Scripted(HeadlessHost host) =>
        host.Runtime.Backends.Input as ScriptedInput ?? throw new InvalidOperationException("pointer gestures need the host's ScriptedInput");
}
