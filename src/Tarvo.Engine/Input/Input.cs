using System.Numerics;

namespace Tarvo.Engine;

/// <summary>The input of the current frame, with pressed and released edges.</summary>
public static class Input
{
    private static InputFrame now = new();
    private static InputFrame prev = new();

    /// <summary>The most fingers read in one frame.</summary>
    public const int MaxTouches = 10;

    private static readonly Touch[] touches = new Touch[MaxTouches];
    private static int touchesNow;

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public static Vector2 mousePosition => now.PointerPosition;

    public static Vector2 mouseScrollDelta => now.ScrollDelta;

    /// <summary>Fingers on the screen this frame.</summary>
    public static int touchCount => touchesNow;

    /// <summary>Finger <paramref name="index"/> of this frame, in the screen's order: the first is the one down longest.</summary>
    public static Touch GetTouch(int index) =>
        index >= 0 && index < touchesNow ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && now.MouseButtons[button];

    /// <summary>Pressed this frame; a press released again within the frame counts too.</summary>
    public static bool GetMouseButtonDown(int button) =>
        button is >= 0 and < 3 && ((now.MouseButtons[button] && !prev.MouseButtons[button]) || (now.MousePressed[button] && !prev.MouseButtons[button]));

    /// <summary>Released this frame, also the release of a press made within the frame.</summary>
    public static bool GetMouseButtonUp(int button) =>
        button is >= 0 and < 3 && !now.MouseButtons[button] && (prev.MouseButtons[button] || now.MousePressed[button]);

    public static bool GetKey(KeyCode key) => now.Keys.Contains(key);

    /// <summary>The key went down this frame; a tap that was already over when the frame began counts too.</summary>
    public static bool GetKeyDown(KeyCode key) => (now.Keys.Contains(key) && !prev.Keys.Contains(key)) || now.KeysPressed.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !now.Keys.Contains(key) && prev.Keys.Contains(key);

    public static bool anyKeyDown => now.KeysPressed.Count > 0 || now.Keys.Any(k => !prev.Keys.Contains(k)) || GetMouseButtonDown(0);

    /// <summary>
    /// Anything from the player this frame: a key, mouse or pad button held or pressed, the
    /// pointer moved, the wheel turned, a stick or trigger off its rest.
    /// </summary>
    public static bool anyActivity
    {
        get
        {
            if (now.Keys.Count > 0 || now.GamepadButtons.Count > 0 || now.ScrollDelta != Vector2.Zero) return true;
            if (now.PointerPosition != prev.PointerPosition) return true;
            for (var i = 0; i < 3; i++)
                if (now.MouseButtons[i] || now.MousePressed[i]) return true;
            for (var i = 0; i < now.GamepadAxes.Length; i++)
                if (MathF.Abs(now.GamepadAxes[i]) > StickRest) return true;
            return false;
        }
    }

    /// <summary>A stick or trigger nearer its rest than this is let alone (a worn pad drifts).</summary>
    public const float StickRest = 0.25f;

    public static float GetGamepadAxis(int axis) => axis is >= 0 and < 6 ? now.GamepadAxes[axis] : 0f;

    public static bool GetGamepadButton(GamepadButton b) => now.GamepadButtons.Contains(b);

    public static bool GetGamepadButtonDown(GamepadButton b) =>
        (now.GamepadButtons.Contains(b) && !prev.GamepadButtons.Contains(b)) || now.GamepadButtonsPressed.Contains(b);

    /// <summary>"Horizontal" and "Vertical": arrows, WASD and the left stick, in -1..1.</summary>
    public static float GetAxis(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal":
                return Combine(GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D), GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A), now.GamepadAxes[0]);
            case "Vertical":
                return Combine(GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W), GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S), -now.GamepadAxes[1]);
            default:
                return 0f;
        }
    }

    private static float Combine(bool pos, bool neg, float stick)
    {
        var k = (pos ? 1f : 0f) - (neg ? 1f : 0f);
        if (MathF.Abs(stick) < 0.15f) stick = 0f;
        return Math.Clamp(k + stick, -1f, 1f);
    }

    internal static void Poll(IInputBackend backend)
    {
        (prev, now) = (now, prev);
        now.Clear();
        now.PointerPosition = prev.PointerPosition;
        backend.Poll(now);
        // A tap inside one frame is held for this frame, so it is seen going down and up again.
        foreach (var k in now.KeysPressed) now.Keys.Add(k);
        foreach (var b in now.GamepadButtonsPressed) now.GamepadButtons.Add(b);
        ReadTouches();
        PlayerActions.Update();
    }

    // Each finger's phase and movement since the last frame, by its id.
    private static void ReadTouches()
    {
        touchesNow = 0;
        foreach (var (id, position) in now.Fingers)
        {
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            foreach (var (pid, ppos) in prev.Fingers)
            {
                if (pid != id) continue;
                delta = position - ppos;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            }
            touches[touchesNow++] = new Touch(id, position, delta, phase);
        }
    }

    internal static void Reset()
    {
        now = new InputFrame();
        prev = new InputFrame();
        touchesNow = 0;
        PlayerActions.Reset();
    }
}

/// <summary>Screen size and the never-sleep setting.</summary>
public static class Screen
{
    public static int width => Runtime.Current.Backends.Render.ScreenWidth;
    public static int height => Runtime.Current.Backends.Render.ScreenHeight;

    public const int SleepTimeoutNeverSleep = -1;
    public const int SleepTimeoutSystemSetting = -2;

    /// <summary>-1 keeps the screen awake while the game runs.</summary>
    public static int sleepTimeout = SleepTimeoutSystemSetting;
}
