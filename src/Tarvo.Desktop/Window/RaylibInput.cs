/*
 * Translates raylib's input state into an InputFrame, once for each call of Poll. Two static
 * tables pair the engine's keys and gamepad buttons with raylib's, and a dictionary derived from
 * the key table turns raylib's key codes back into engine keys. Poll reads held keys by walking
 * the table, and reads the queue of new presses through the dictionary. Mouse presses that
 * raylib's state missed come from MouseTapHook, which Poll drains, so a second poll in the same
 * frame would not see them again.
 */
using Raylib_cs;
using Tarvo.Engine;
using GamepadButton = Tarvo.Engine.GamepadButton;
using RButton = Raylib_cs.GamepadButton;

namespace Tarvo.Desktop;

/// <summary>Reads the window's mouse, keyboard and first gamepad into the engine's input frame.</summary>
public sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// Must stay above ByRaylib: static fields are initialised from top to bottom, and ByRaylib is
    /// built from this table.
    /// </summary>
    private static readonly (KeyCode key, KeyboardKey raylib)[] Keys = BuildKeys();

    private static readonly (GamepadButton button, RButton raylib)[] Buttons =
    [
        (GamepadButton.South, RButton.RightFaceDown),
        (GamepadButton.East, RButton.RightFaceRight),
        (GamepadButton.West, RButton.RightFaceLeft),
        (GamepadButton.North, RButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RButton.RightTrigger1),
        (GamepadButton.Start, RButton.MiddleRight),
        (GamepadButton.Select, RButton.MiddleLeft),
        (GamepadButton.DpadUp, RButton.LeftFaceUp),
        (GamepadButton.DpadDown, RButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RButton.LeftFaceRight),
        (GamepadButton.LeftStick, RButton.LeftThumb),
        (GamepadButton.RightStick, RButton.RightThumb),
    ];

    /// <summary>
    /// Maps the key codes that GetKeyPressed returns to engine keys; a code outside the table is
    /// dropped. ToDictionary throws on a duplicate, so a raylib key may stand in the table only
    /// once.
    /// </summary>
    private static readonly Dictionary<int, KeyCode> ByRaylib = Keys.ToDictionary(k => (int)k.raylib, k => k.key);

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // These three loops count both enums upward together, so each range has to be consecutive
        // in both: i = 2 pairs C with C, and in the last loop F3 with F3.
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        ]);
        return list.ToArray();
    }

    /// <summary>The raylib key for an engine key (None when it has none).</summary>
    public static KeyboardKey ToRaylib(KeyCode key)
    {
        // A linear search, so an engine key listed twice would yield its first raylib key.
        foreach (var (k, r) in Keys)
            if (k == key) return r;
        return KeyboardKey.Null;
    }

    /// <summary>
    /// Keys, KeysPressed and GamepadButtons are only added to here, so whatever a frame already
    /// holds in them stays.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = Raylib.GetMousePosition();
        // Left, right, middle is also the order in which MouseTapHook counts, so both must change
        // together.
        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        // A press released again before this poll: raylib's state missed it, the hook did not.
        MouseTapHook.Drain(frame);
        frame.ScrollDelta = Raylib.GetMouseWheelMoveV();
        foreach (var (key, raylib) in Keys)
            if (Raylib.IsKeyDown(raylib)) frame.Keys.Add(key);
        // Every press since the last frame, also one already released: a quick tap is not lost.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ByRaylib.TryGetValue(k, out var pressed)) frame.KeysPressed.Add(pressed);
        frame.HasFocus = Raylib.IsWindowFocused();
        // Without a gamepad the frame's axes and buttons are left as they came in, not zeroed.
        if (!Raylib.IsGamepadAvailable(0)) return;
        frame.GamepadAxes[0] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        frame.GamepadAxes[1] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        frame.GamepadAxes[2] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
        frame.GamepadAxes[3] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
        // Triggers rest at -1 and read 1 fully pressed.
        frame.GamepadAxes[4] = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        // Maps -1..1 to 0..1: a half-pulled trigger reads 0, giving (0 + 1) * 0.5 = 0.5. The clamp
        // catches readings slightly outside the range.
        frame.GamepadAxes[5] = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        foreach (var (button, raylib) in Buttons)
            if (Raylib.IsGamepadButtonDown(0, raylib)) frame.GamepadButtons.Add(button);
    }
}
