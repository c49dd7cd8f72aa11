/*
 * Checks Input.anyActivity over single frames of scripted input. The test steps the host until the
 * flag is false, applies one named change to the ScriptedInput behind it, steps once more and
 * compares the flag with the row's expectation.
 */
using System.Numerics;

namespace Tarvo.Engine.Tests;

/// <summary>What counts as the player doing something in a frame (the window's calm rate waits for none).</summary>
public sealed class InputActivityTests
{
    /// <summary>
    /// xUnit makes a new instance for each row, so no held key or pushed stick carries over.
    /// </summary>
    private readonly HeadlessHost host = new(Backends.Headless());
    private ScriptedInput In => (ScriptedInput)host.Runtime.Backends.Input;

    [Theory]
    // what the player does in one frame after a quiet one; then whether it is activity
    [InlineData("nothing", false)]
    [InlineData("key held", true)]
    [InlineData("key tapped inside a frame", true)]
    [InlineData("mouse button held", true)]
    [InlineData("click inside a frame", true)]
    [InlineData("pointer moved", true)]
    [InlineData("wheel turned", true)]
    [InlineData("pad button", true)]
    [InlineData("pad button tapped inside a frame", true)]
    [InlineData("stick pushed", true)]
    [InlineData("trigger pulled", true)]
    [InlineData("stick drifting near its rest", false)]
    public void Input_activity_is_anything_held_pressed_moved_or_pushed(string what, bool activity)
    {
        In.PointerPosition = new Vector2(100, 100);
        host.Step();
        // The first step sees the pointer jump to (100, 100), which counts as movement; the second
        // sees it at rest.
        host.Step();
        Assert.False(Input.anyActivity);
        // A row's text must match a label exactly, as an unmatched one changes nothing.
        switch (what)
        {
            case "nothing": break;
            case "key held": In.KeysDown.Add(KeyCode.Space); break;
            case "key tapped inside a frame": In.TapKey(KeyCode.A); break;
            case "mouse button held": In.MouseDown = true; break;
            case "click inside a frame": In.MouseTapped = true; break;
            case "pointer moved": In.PointerPosition = new Vector2(101, 100); break;
            case "wheel turned": In.Scroll(1); break;
            case "pad button": In.GamepadButtonsDown.Add(GamepadButton.South); break;
            case "pad button tapped inside a frame": In.TapButton(GamepadButton.Start); break;
            case "stick pushed": In.GamepadAxes[0] = -0.8f; break;
            case "trigger pulled": In.GamepadAxes[5] = 1f; break;
            // 0.1 must stay below what counts as a push, whereas -0.8 on axis 0 counts despite its
            // sign.
            case "stick drifting near its rest": In.GamepadAxes[1] = 0.1f; break;
        }
        host.Step();
        Assert.Equal(activity, Input.anyActivity);
    }
}
