/*
 * Checks how raw input becomes player actions with Pressed, Held, Released and Value states. A
 * test changes the scripted keyboard and gamepad, or the virtual device, then steps the headless
 * host so that a new frame samples the change, and finally reads the static PlayerActions. Order
 * matters: press and release are edges between frames and last for one frame, so each step moves
 * the expected state on.
 */
namespace Tarvo.Engine.Tests;

/// <summary>Keys, gamepad and the virtual device all land on the same player actions.</summary>
public sealed class PlayerActionsTests
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every row starts with a
    /// fresh host and no keys down.
    /// </summary>
    private readonly HeadlessHost host = new(Backends.Headless());
    private ScriptedInput In => (ScriptedInput)host.Runtime.Backends.Input;

    /// <summary>
    /// Return appears with both StartEngine and Confirm, and Escape with both Pause and Back: one
    /// key may drive several actions, and each row checks one pairing.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.E, PlayerAction.StartEngine)]
    [InlineData(KeyCode.Return, PlayerAction.StartEngine)]
    [InlineData(KeyCode.Return, PlayerAction.Confirm)]
    [InlineData(KeyCode.UpArrow, PlayerAction.Throttle)]
    [InlineData(KeyCode.W, PlayerAction.Throttle)]
    [InlineData(KeyCode.S, PlayerAction.Brake)]
    [InlineData(KeyCode.A, PlayerAction.SteerLeft)]
    [InlineData(KeyCode.RightArrow, PlayerAction.SteerRight)]
    [InlineData(KeyCode.Space, PlayerAction.Handbrake)]
    [InlineData(KeyCode.R, PlayerAction.Reverse)]
    [InlineData(KeyCode.H, PlayerAction.Horn)]
    [InlineData(KeyCode.C, PlayerAction.Camera)]
    [InlineData(KeyCode.Backspace, PlayerAction.Reset)]
    [InlineData(KeyCode.Escape, PlayerAction.Pause)]
    [InlineData(KeyCode.P, PlayerAction.Pause)]
    [InlineData(KeyCode.Escape, PlayerAction.Back)]
    [InlineData(KeyCode.DownArrow, PlayerAction.FocusDown)]
    [InlineData(KeyCode.Tab, PlayerAction.FocusNext)]
    public void A_held_key_presses_its_action_once_and_releases_it(KeyCode key, PlayerAction action)
    {
        // An idle frame first, so that the key going down is a change from a known released state.
        host.Step();
        In.KeysDown.Add(key);
        host.Step();
        Assert.True(PlayerActions.Pressed(action));
        Assert.True(PlayerActions.Held(action));
        Assert.Equal(1f, PlayerActions.Value(action));
        // With the key still down, a second frame ends Pressed but keeps Held.
        host.Step();
        Assert.False(PlayerActions.Pressed(action));
        Assert.True(PlayerActions.Held(action));
        In.KeysDown.Remove(key);
        host.Step();
        Assert.True(PlayerActions.Released(action));
        Assert.False(PlayerActions.Held(action));
    }

    [Theory]
    [InlineData(GamepadButton.Start, PlayerAction.StartEngine)]
    [InlineData(GamepadButton.North, PlayerAction.Reset)]
    [InlineData(GamepadButton.West, PlayerAction.Handbrake)]
    [InlineData(GamepadButton.South, PlayerAction.Confirm)]
    [InlineData(GamepadButton.East, PlayerAction.Back)]
    [InlineData(GamepadButton.RightShoulder, PlayerAction.Camera)]
    [InlineData(GamepadButton.DpadLeft, PlayerAction.FocusLeft)]
    public void A_gamepad_button_presses_its_action(GamepadButton button, PlayerAction action)
    {
        host.Step();
        In.GamepadButtonsDown.Add(button);
        host.Step();
        Assert.True(PlayerActions.Pressed(action));
        Assert.True(PlayerActions.Held(action));
    }

    [Fact]
    public void A_key_tapped_and_released_inside_one_frame_still_counts_as_one_press()
    {
        host.Step();
        // The key is already up again when the frame samples it, so looking at the held keys alone
        // would miss it. The press is reported in this frame and the release in the next.
        In.TapKey(KeyCode.E);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.E));
        Assert.True(PlayerActions.Pressed(PlayerAction.StartEngine));
        host.Step();
        Assert.False(PlayerActions.Pressed(PlayerAction.StartEngine));
        Assert.True(PlayerActions.Released(PlayerAction.StartEngine));
        Assert.False(PlayerActions.Held(PlayerAction.StartEngine));
    }

    [Fact]
    public void A_key_held_and_tapped_again_inside_one_frame_counts_as_a_second_press()
    {
        In.KeysDown.Add(KeyCode.C);
        // Two frames let the first press expire, so a later key-down can only come from the tap.
        host.Step();
        host.Step();
        Assert.False(PlayerActions.Pressed(PlayerAction.Camera));
        // Let go and pressed again between two frames: the state reads held throughout.
        In.TapKey(KeyCode.C);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.C));
    }

    [Fact]
    public void Tab_moves_on_and_shift_tab_moves_back()
    {
        // Shift turns Tab into FocusPrevious, and FocusNext must stay off or one stroke would ask
        // for both directions.
        In.KeysDown.UnionWith([KeyCode.LeftShift, KeyCode.Tab]);
        host.Step();
        Assert.True(PlayerActions.Pressed(PlayerAction.FocusPrevious));
        Assert.False(PlayerActions.Held(PlayerAction.FocusNext));
    }

    [Fact]
    public void Triggers_and_the_stick_give_analog_travel_past_a_dead_zone()
    {
        // Axis 5 drives the throttle and the negative side of axis 0 steers left. The small -0.1
        // falls inside the dead zone and reads as 0.
        In.GamepadAxes[5] = 0.6f;
        In.GamepadAxes[0] = -0.1f;
        host.Step();
        Assert.Equal(0.6f, PlayerActions.Value(PlayerAction.Throttle), 3);
        Assert.True(PlayerActions.Held(PlayerAction.Throttle));
        // Held accepts analog travel, while DigitalHeld is true only for an on/off source such as
        // a key, so 0.6 on the trigger satisfies the first and not the second.
        Assert.False(PlayerActions.DigitalHeld(PlayerAction.Throttle));
        Assert.Equal(0f, PlayerActions.Value(PlayerAction.SteerLeft));
        In.GamepadAxes[0] = -0.8f;
        host.Step();
        // Past the dead zone the travel is passed on unscaled, -0.8 giving 0.8 to the left and
        // nothing to the right.
        Assert.Equal(0.8f, PlayerActions.AnalogValue(PlayerAction.SteerLeft), 3);
        Assert.Equal(0f, PlayerActions.Value(PlayerAction.SteerRight));
    }

    [Fact]
    public void The_virtual_device_holds_taps_and_feeds_values_like_a_gamepad()
    {
        host.Step();
        PlayerActions.Virtual.Tap(PlayerAction.StartEngine);
        PlayerActions.Virtual.SetValue(PlayerAction.Throttle, 0.3f);
        // Values are read as they stand; presses wait for the next frame.
        Assert.Equal(0.3f, PlayerActions.Value(PlayerAction.Throttle), 3);
        Assert.False(PlayerActions.Pressed(PlayerAction.StartEngine));
        host.Step();
        Assert.True(PlayerActions.Pressed(PlayerAction.StartEngine));
        // A value of 0.3 is already enough travel to count as a press.
        Assert.True(PlayerActions.Pressed(PlayerAction.Throttle));
        host.Step();
        // A tap lets go by itself after one frame, whereas a set value stays until it is changed,
        // which is why the throttle is put back to 0 by hand.
        Assert.False(PlayerActions.Held(PlayerAction.StartEngine));
        PlayerActions.Virtual.SetValue(PlayerAction.Throttle, 0f);
        PlayerActions.Virtual.Hold(PlayerAction.Handbrake);
        host.Step();
        Assert.True(PlayerActions.Released(PlayerAction.Throttle));
        // Hold acts like a button, so it shows up as digital, unlike SetValue.
        Assert.True(PlayerActions.DigitalHeld(PlayerAction.Handbrake));
    }
}
