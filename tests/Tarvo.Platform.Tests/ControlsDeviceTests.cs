/*
 * Checks that each keyboard key, gamepad button or axis in a table produces the same vehicle
 * inputs under each on-screen scheme. Cases crosses the device rows with the scheme flags, and the
 * test feeds one device at a time through a PadInput that the ControlsWorld host polls. The order
 * matters: the scheme settles for a frame, the device is pressed, the short-lived start request is
 * read after one frame, and the ramped or latched inputs are read a second later. Clearing the pad
 * must then bring the held inputs back to rest.
 */
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Platform.Tests;

/// <summary>Keyboard and gamepad drive the same inputs, whichever on-screen scheme is up.</summary>
public sealed class ControlsDeviceTests
{
    // device, throttle, brake, handbrake, steer after a second, start asked, reverse chosen
    private static readonly object[][] Devices =
    [
        ["key W", 1f, 0f, false, 0f, false, false],
        ["key UpArrow", 1f, 0f, false, 0f, false, false],
        ["pad RT", 1f, 0f, false, 0f, false, false],
        ["key S", 0f, 1f, false, 0f, false, false],
        ["key DownArrow", 0f, 1f, false, 0f, false, false],
        ["pad LT", 0f, 1f, false, 0f, false, false],
        ["key Space", 0f, 0f, true, 0f, false, false],
        ["pad West", 0f, 0f, true, 0f, false, false],
        ["key A", 0f, 0f, false, -1f, false, false],
        ["key LeftArrow", 0f, 0f, false, -1f, false, false],
        ["pad stick -1", 0f, 0f, false, -1f, false, false],
        ["key D", 0f, 0f, false, 1f, false, false],
        ["key RightArrow", 0f, 0f, false, 1f, false, false],
        ["pad stick 1", 0f, 0f, false, 1f, false, false],
        ["pad stick 0.1", 0f, 0f, false, 0f, false, false],
        ["key E", 0f, 0f, false, 0f, true, false],
        ["key Return", 0f, 0f, false, 0f, true, false],
        ["pad Start", 0f, 0f, false, 0f, true, false],
        ["key R", 0f, 0f, false, 0f, false, true],
        ["pad LeftShoulder", 0f, 0f, false, 0f, false, true],
    ];

    // Gamepad axes as the backends report them: left stick X, left and right trigger.
    private const int StickX = 0, LeftTrigger = 4, RightTrigger = 5;

    private static readonly (bool, bool, bool)[] Schemes = [(true, false, false), (false, true, false), (false, false, true)];

    /// <summary>
    /// Twenty device rows times three schemes give 60 cases. The order of the values must match the
    /// test's parameter list, because xUnit binds them by position.
    /// </summary>
    public static IEnumerable<object[]> Cases =>
        from d in Devices
        from s in Schemes
        select new object[] { d[0], s.Item1, s.Item2, s.Item3, d[1], d[2], d[3], d[4], d[5], d[6] };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_device_maps_to_the_same_inputs_in_every_scheme(string device, bool touch, bool steering, bool tilt,
        float throttle, float brake, bool handbrake, float steer, bool start, bool reverse)
    {
        var pad = new PadInput();
        using var world = new ControlsWorld(pad);
        world.Flags = (touch, steering, tilt);
        // One frame under the new flags lets the scheme switch before the device is touched.
        world.Host.Step();

        Press(pad, device);
        world.Host.Step();
        // Read after a single frame, since a physics step clears the request and it would be gone
        // after the second below.
        Assert.Equal(start, world.Inputs.startEngine);
        world.Host.Advance(1);

        Assert.Equal(throttle, world.Inputs.throttle);
        Assert.Equal(brake, world.Inputs.brake);
        Assert.Equal(handbrake, world.Inputs.handbrake);
        Assert.Equal(steer, world.Inputs.steer);
        // The device has been held for a second by now, so a true here also shows that holding it
        // toggles the gear once, not on every frame.
        Assert.Equal(reverse, world.Inputs.reverseGear);

        pad.Clear();
        world.Host.Advance(1);
        Assert.Equal(0f, world.Inputs.throttle + world.Inputs.brake + world.Inputs.steer);
        // The gear is left out because it is latched: it stays in reverse after R or the shoulder
        // button is let go.
        Assert.False(world.Inputs.handbrake || world.Inputs.startEngine);
    }

    private static void Press(PadInput pad, string device)
    {
        var parts = device.Split(' ');
        switch (parts)
        {
            case ["key", var key]: pad.Keys.Add(Enum.Parse<KeyCode>(key)); break;
            case ["pad", "RT"]: pad.Axes[RightTrigger] = 1f; break;
            case ["pad", "LT"]: pad.Axes[LeftTrigger] = 1f; break;
            // The invariant culture keeps "0.1" one tenth on machines that use a decimal comma.
            // That row expects no steering, so a small stick offset must be ignored.
            case ["pad", "stick", var x]: pad.Axes[StickX] = float.Parse(x, System.Globalization.CultureInfo.InvariantCulture); break;
            // Has to follow the RT and LT cases, as this pattern matches any two-part pad entry
            // and those two are axes here, not buttons.
            case ["pad", var button]: pad.Buttons.Add(Enum.Parse<GamepadButton>(button)); break;
            default: throw new ArgumentException(device);
        }
    }
}
