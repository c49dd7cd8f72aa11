using System.Numerics;

namespace Tarvo.Engine;

/// <summary>Raw input of one frame as a backend reports it. Pointer in screen pixels, origin top-left.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public readonly bool[] MouseButtons = new bool[3];

    /// <summary>Presses that began since the last frame, also those released again before it (a quick tap).</summary>
    public readonly bool[] MousePressed = new bool[3];
    public Vector2 ScrollDelta;
    public readonly HashSet<KeyCode> Keys = new();

    /// <summary>
    /// Keys that went down since the last frame, also those already up again: a tap shorter than
    /// a frame. The input layer counts each as held for this one frame.
    /// </summary>
    public readonly HashSet<KeyCode> KeysPressed = new();

    /// <summary>Gamepad axes: left stick X/Y, right stick X/Y, left and right trigger (0..1).</summary>
    public readonly float[] GamepadAxes = new float[6];
    public readonly HashSet<GamepadButton> GamepadButtons = new();

    /// <summary>Gamepad buttons that went down since the last frame, also those already up again.</summary>
    public readonly HashSet<GamepadButton> GamepadButtonsPressed = new();

    public bool HasFocus = true;

    /// <summary>Fingers on a touch screen: id and position. The input layer derives each one's phase and movement.</summary>
    public readonly List<(int id, Vector2 position)> Fingers = new(Input.MaxTouches);

    public void Clear()
    {
        Fingers.Clear();
        Array.Clear(MouseButtons);
        Array.Clear(MousePressed);
        Keys.Clear();
        KeysPressed.Clear();
        Array.Clear(GamepadAxes);
        GamepadButtons.Clear();
        GamepadButtonsPressed.Clear();
        ScrollDelta = Vector2.Zero;
    }
}

public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}

/// <summary>Input set by code: the headless host and the test harness drive the pointer and keys.</summary>
public sealed class ScriptedInput : IInputBackend
{
    public Vector2 PointerPosition;
    public bool MouseDown;

    /// <summary>Set to report a press and release that both happened inside the next frame.</summary>
    public bool MouseTapped;
    public readonly HashSet<KeyCode> KeysDown = new();
    public readonly float[] GamepadAxes = new float[6];
    public readonly HashSet<GamepadButton> GamepadButtonsDown = new();

    /// <summary>Fingers on the screen, in the order the screen reports them.</summary>
    public readonly List<(int id, Vector2 position)> Fingers = new();

    private readonly List<KeyCode> keyTaps = new();
    private readonly List<GamepadButton> buttonTaps = new();

    /// <summary>A key pressed and released again before the next frame, as a quick finger does.</summary>
    public void TapKey(KeyCode key) => keyTaps.Add(key);

    /// <summary>A gamepad button pressed and released again before the next frame.</summary>
    public void TapButton(GamepadButton button) => buttonTaps.Add(button);

    /// <summary>Wheel notches turned before the next frame (positive rolls up).</summary>
    public void Scroll(float notches) => scroll += notches;

    private float scroll;

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = PointerPosition;
        frame.MouseButtons[0] = MouseDown;
        frame.MousePressed[0] = MouseTapped;
        MouseTapped = false;
        frame.Keys.Clear();
        foreach (var k in KeysDown) frame.Keys.Add(k); // no boxed enumerator per frame
        for (var i = 0; i < keyTaps.Count; i++) frame.KeysPressed.Add(keyTaps[i]);
        keyTaps.Clear();
        Array.Copy(GamepadAxes, frame.GamepadAxes, GamepadAxes.Length);
        foreach (var b in GamepadButtonsDown) frame.GamepadButtons.Add(b);
        for (var i = 0; i < buttonTaps.Count; i++) frame.GamepadButtonsPressed.Add(buttonTaps[i]);
        buttonTaps.Clear();
        frame.ScrollDelta = new Vector2(0f, scroll);
        scroll = 0f;
        for (var i = 0; i < Fingers.Count && i < Input.MaxTouches; i++) frame.Fingers.Add(Fingers[i]);
    }
}
