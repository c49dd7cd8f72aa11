namespace Tarvo.Engine;

/// <summary>What a player can ask for, whatever device they use.</summary>
public enum PlayerAction
{
    StartEngine,
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    /// <summary>Changes between forward and reverse gear (a press toggles).</summary>
    Reverse,
    Handbrake,
    Horn,
    /// <summary>Changes between the chase and the dashboard view.</summary>
    Camera,
    /// <summary>Puts the vehicle back upright at the last checkpoint.</summary>
    Reset,
    Pause,
    /// <summary>Opens the level's settings.</summary>
    Settings,
    Back,
    Confirm,
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
    FocusNext,
    FocusPrevious,
}

/// <summary>
/// The one set of player actions every device maps onto: the keyboard, the first gamepad and a
/// virtual device that code drives (the autopilot, tests) as a player's hands would. The game's
/// operations read these, never the raw keys, so an action works the same whether or not an
/// on-screen control for it is shown. Updated once per frame right after the input poll.
/// <para>
/// Keys: arrows or WASD throttle, brake and steer; E or Enter start the engine; Space handbrake;
/// R gear; H horn; C camera; Backspace reset; Esc or P pause; O settings; Esc back; Enter or Space confirm;
/// arrows, Tab and Shift+Tab move the focus. Gamepad: triggers are the pedals, the left stick
/// steers, Start starts the engine, X (West) handbrake, Y (North) reset, LB gear, RB camera,
/// left stick click horn, right stick click settings, Select pause, A confirm, B back, the D-pad moves the focus.
/// </para>
/// </summary>
public static class PlayerActions
{
    public const float StickDeadZone = 0.15f;

    /// <summary>An analog value at or above this counts as the action held.</summary>
    public const float HeldThreshold = 0.5f;

    /// <summary>A pedal (throttle, brake) counts as pressed from this travel on.</summary>
    public const float PedalThreshold = 0.05f;

    private static readonly int Count = Enum.GetValues<PlayerAction>().Length;

    private static readonly KeyCode[][] Keys = Table<KeyCode>(
        (PlayerAction.StartEngine, [KeyCode.E, KeyCode.Return]),
        (PlayerAction.Throttle, [KeyCode.UpArrow, KeyCode.W]),
        (PlayerAction.Brake, [KeyCode.DownArrow, KeyCode.S]),
        (PlayerAction.SteerLeft, [KeyCode.LeftArrow, KeyCode.A]),
        (PlayerAction.SteerRight, [KeyCode.RightArrow, KeyCode.D]),
        (PlayerAction.Reverse, [KeyCode.R]),
        (PlayerAction.Handbrake, [KeyCode.Space]),
        (PlayerAction.Horn, [KeyCode.H]),
        (PlayerAction.Camera, [KeyCode.C]),
        (PlayerAction.Reset, [KeyCode.Backspace]),
        (PlayerAction.Pause, [KeyCode.Escape, KeyCode.P]),
        (PlayerAction.Settings, [KeyCode.O]),
        (PlayerAction.Back, [KeyCode.Escape]),
        (PlayerAction.Confirm, [KeyCode.Return, KeyCode.Space]),
        (PlayerAction.FocusUp, [KeyCode.UpArrow]),
        (PlayerAction.FocusDown, [KeyCode.DownArrow]),
        (PlayerAction.FocusLeft, [KeyCode.LeftArrow]),
        (PlayerAction.FocusRight, [KeyCode.RightArrow]));

    private static readonly GamepadButton[][] Buttons = Table<GamepadButton>(
        (PlayerAction.StartEngine, [GamepadButton.Start]),
        (PlayerAction.Reverse, [GamepadButton.LeftShoulder]),
        (PlayerAction.Handbrake, [GamepadButton.West]),
        (PlayerAction.Horn, [GamepadButton.LeftStick]),
        (PlayerAction.Camera, [GamepadButton.RightShoulder]),
        (PlayerAction.Reset, [GamepadButton.North]),
        (PlayerAction.Pause, [GamepadButton.Select]),
        (PlayerAction.Settings, [GamepadButton.RightStick]),
        (PlayerAction.Back, [GamepadButton.East]),
        (PlayerAction.Confirm, [GamepadButton.South]),
        (PlayerAction.FocusUp, [GamepadButton.DpadUp]),
        (PlayerAction.FocusDown, [GamepadButton.DpadDown]),
        (PlayerAction.FocusLeft, [GamepadButton.DpadLeft]),
        (PlayerAction.FocusRight, [GamepadButton.DpadRight]));

    // Analog sources: (action, gamepad axis, sign). Triggers read 0..1, the stick -1..1.
    private static readonly (PlayerAction action, int axis, float sign)[] Axes =
    [
        (PlayerAction.Throttle, 5, 1f),
        (PlayerAction.Brake, 4, 1f),
        (PlayerAction.SteerLeft, 0, -1f),
        (PlayerAction.SteerRight, 0, 1f),
    ];

    private static readonly bool[] heldNow = new bool[Count], heldBefore = new bool[Count];
    private static readonly bool[] digitalNow = new bool[Count], tappedNow = new bool[Count];
    private static readonly float[] analogNow = new float[Count];

    /// <summary>The device that code drives; read together with the keyboard and the gamepad.</summary>
    public static readonly VirtualDevice Virtual = new();

    /// <summary>The action is held by any device this frame (a tap inside the frame counts).</summary>
    public static bool Held(PlayerAction a) => heldNow[(int)a];

    /// <summary>The action went down this frame, on any device; also a tap already over when the frame began.</summary>
    public static bool Pressed(PlayerAction a) => tappedNow[(int)a] || (heldNow[(int)a] && !heldBefore[(int)a]);

    /// <summary>The action was let go this frame.</summary>
    public static bool Released(PlayerAction a) => !heldNow[(int)a] && heldBefore[(int)a];

    /// <summary>How far the action is pressed, 0..1: 1 for a key or button, the travel of a trigger or stick.</summary>
    public static float Value(PlayerAction a) => MathF.Max(digitalNow[(int)a] ? 1f : 0f, AnalogValue(a));

    /// <summary>Held by a key, a button or a virtual hold: an on/off source that a driver ramps.</summary>
    public static bool DigitalHeld(PlayerAction a) => digitalNow[(int)a];

    /// <summary>The travel from analog sources alone (gamepad axes, virtual values), 0..1; virtual values are read live.</summary>
    public static float AnalogValue(PlayerAction a) => MathF.Max(analogNow[(int)a], Virtual.ValueOf(a));

    /// <summary>Keyboard keys bound to an action, for hints on screen.</summary>
    public static IReadOnlyList<KeyCode> KeysFor(PlayerAction a) => Keys[(int)a];

    public static IReadOnlyList<GamepadButton> ButtonsFor(PlayerAction a) => Buttons[(int)a];

    internal static void Update()
    {
        Array.Copy(heldNow, heldBefore, Count);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        for (var i = 0; i < Count; i++)
        {
            var digital = false;
            var tapped = false;
            foreach (var k in Keys[i])
            {
                digital |= Input.GetKey(k);
                tapped |= Input.GetKeyDown(k) && !heldBefore[i];
            }
            foreach (var b in Buttons[i])
            {
                digital |= Input.GetGamepadButton(b);
                tapped |= Input.GetGamepadButtonDown(b) && !heldBefore[i];
            }
            if (i == (int)PlayerAction.FocusNext || i == (int)PlayerAction.FocusPrevious)
            {
                // Tab moves on, Shift+Tab moves back.
                var tab = Input.GetKey(KeyCode.Tab) && shift == (i == (int)PlayerAction.FocusPrevious);
                digital |= tab;
                tapped |= tab && Input.GetKeyDown(KeyCode.Tab) && !heldBefore[i];
            }
            var virtualHeld = Virtual.TakeHeld((PlayerAction)i, out var virtualTap);
            digital |= virtualHeld;
            tapped |= virtualTap && !heldBefore[i];
            digitalNow[i] = digital;
            tappedNow[i] = tapped;
            analogNow[i] = 0f;
        }
        foreach (var (action, axis, sign) in Axes)
        {
            var v = Input.GetGamepadAxis(axis) * sign;
            if (v < StickDeadZone) continue;
            var i = (int)action;
            analogNow[i] = MathF.Max(analogNow[i], MathF.Min(1f, v));
        }
        for (var i = 0; i < Count; i++)
            heldNow[i] = digitalNow[i] || tappedNow[i] || AnalogValue((PlayerAction)i) >= ThresholdOf(i);
    }

    // A pedal counts as pressed as soon as it leaves its stop; a stick half-way over.
    private static float ThresholdOf(int i) =>
        i == (int)PlayerAction.Throttle || i == (int)PlayerAction.Brake ? PedalThreshold : HeldThreshold;

    internal static void Reset()
    {
        Array.Clear(heldNow);
        Array.Clear(heldBefore);
        Array.Clear(digitalNow);
        Array.Clear(tappedNow);
        Array.Clear(analogNow);
        Virtual.Clear();
    }

    private static T[][] Table<T>(params (PlayerAction action, T[] items)[] rows)
    {
        var table = new T[Count][];
        for (var i = 0; i < Count; i++) table[i] = [];
        foreach (var (action, items) in rows) table[(int)action] = items;
        return table;
    }
}

/// <summary>
/// A device driven by code, the way hands drive a gamepad: holds and taps of actions, and analog
/// values (pedal travel, steering) from 0 to 1. Holds and taps are seen at the next frame's poll;
/// values are read as they stand.
/// </summary>
public sealed class VirtualDevice
{
    private readonly bool[] held = new bool[Enum.GetValues<PlayerAction>().Length];
    private readonly bool[] taps = new bool[Enum.GetValues<PlayerAction>().Length];
    private readonly float[] values = new float[Enum.GetValues<PlayerAction>().Length];

    public void Hold(PlayerAction a) => held[(int)a] = true;

    public void Release(PlayerAction a) => held[(int)a] = false;

    public void SetHeld(PlayerAction a, bool down) => held[(int)a] = down;

    /// <summary>A press and release before the next frame.</summary>
    public void Tap(PlayerAction a) => taps[(int)a] = true;

    /// <summary>A tap not yet seen by a frame.</summary>
    public bool TapPending(PlayerAction a) => taps[(int)a];

    /// <summary>Analog travel, 0..1 (steer left and right are two actions).</summary>
    public void SetValue(PlayerAction a, float value) => values[(int)a] = Math.Clamp(value, 0f, 1f);

    public float ValueOf(PlayerAction a) => values[(int)a];

    public void Clear()
    {
        Array.Clear(held);
        Array.Clear(taps);
        Array.Clear(values);
    }

    internal bool TakeHeld(PlayerAction a, out bool tapped)
    {
        tapped = taps[(int)a];
        taps[(int)a] = false;
        return held[(int)a];
    }
}
