/*
 * Checks the on-screen driving controls from pointer or key press through to the VehicleInputs
 * values. Each test gets its own ControlsWorld, picks a scheme through Flags, presses or drags,
 * and steps the host, since nothing changes until a frame runs. PressAndHold and Release each run
 * one frame themselves, so an assertion right after them sees the first frame of a ramp. The tests
 * cover scheme choice, pedals, steer buttons, the wheel, gear, engine start and tilt.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Platform.Tests;

public sealed class ControlsTests : IDisposable
{
    private readonly ControlsWorld world = new();

    /// <summary>
    /// Resets the package's static hooks, which would otherwise carry a test's flags into the next
    /// one.
    /// </summary>
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looks at the whole parent chain, so a control inside a hidden group counts as not shown.
    /// </summary>
    private bool Shown(string group) => world.Part(group).activeInHierarchy;

    /// <summary>
    /// The last two rows set two flags at once: the wheel or tilt wins over the touch buttons.
    /// </summary>
    [Theory]
    // touchbtns, steering, tilt  ->  type, steer buttons, wheel, tilt hint
    [InlineData(true, false, false, MobileControlType.TouchScreen, true, false, false)]
    [InlineData(false, true, false, MobileControlType.SteeringWheel, false, true, false)]
    [InlineData(false, false, true, MobileControlType.Gyro, false, false, true)]
    [InlineData(true, true, false, MobileControlType.SteeringWheel, false, true, false)]
    [InlineData(true, false, true, MobileControlType.Gyro, false, false, true)]
    public void The_scheme_follows_the_flags_from_the_next_frame(bool touch, bool steering, bool tilt,
        MobileControlType type, bool buttons, bool wheel, bool tiltHint)
    {
        // Start from a different scheme so the change itself is seen.
        world.Flags = type == MobileControlType.SteeringWheel ? (false, false, true) : (false, true, false);
        world.Steps(2);
        // Makes sure the starting scheme differs, or the assertions after the switch could pass
        // without any change.
        Assert.NotEqual(type, world.Controls.controlType);

        world.Flags = (touch, steering, tilt);
        world.Host.Step();

        Assert.Equal(type, world.Controls.controlType);
        Assert.Equal(buttons, Shown("SteerButtons"));
        Assert.Equal(wheel, Shown("SteeringWheel"));
        Assert.Equal(tiltHint, Shown("Tilt"));
        Assert.True(Shown("Pedals"), "pedals, handbrake and gear stay in every scheme");
    }

    [Fact]
    public void No_flag_set_leaves_the_scheme_the_level_chose()
    {
        world.Flags = (false, true, false);
        world.Steps(2);
        world.Flags = (false, false, false);
        // Set directly, as a level would do. With no flag raised, the three frames that follow
        // must not overwrite it.
        world.Controls.controlType = MobileControlType.TouchScreen;
        world.Steps(3);

        Assert.Equal(MobileControlType.TouchScreen, world.Controls.controlType);
        Assert.True(Shown("SteerButtons"));
        Assert.False(Shown("SteeringWheel"));
    }

    [Theory]
    [InlineData("Pedals/Accelerator")]
    [InlineData("Pedals/Brake")]
    [InlineData("Pedals/Handbrake")]
    public void A_pedal_counts_while_the_pointer_holds_it_and_stops_on_release(string path)
    {
        // Turns the handbrake's bool into 0 or 1 so that one loop can check all three pedals.
        float Read() => path switch
        {
            "Pedals/Accelerator" => world.Inputs.throttle,
            "Pedals/Brake" => world.Inputs.brake,
            _ => world.Inputs.handbrake ? 1f : 0f,
        };
        var pressed = 0;
        var released = 0;
        var button = world.Part(path).GetComponent<HoldButton>()!;
        button.onPress.AddListener(() => pressed++);
        button.onRelease.AddListener(() => released++);

        world.PressAndHold(path);
        for (var i = 0; i < 30; i++)
        {
            // PressAndHold has already run a frame, so the input must be full at once: pedals have
            // no ramp, unlike the steer buttons.
            Assert.Equal(1f, Read());
            world.Host.Step();
        }
        world.Release();

        Assert.Equal(0f, Read());
        // Thirty held frames still give one press and one release event, not one per frame.
        Assert.Equal((1, 1), (pressed, released));
        // The other inputs must be at rest too. The handbrake is left out of the sum in its own
        // case, where Read has already checked it.
        Assert.Equal(0f, world.Inputs.throttle + world.Inputs.brake + (path.EndsWith("Handbrake") ? 0f : world.Inputs.handbrake ? 1f : 0f));
    }

    [Theory]
    [InlineData("SteerButtons/Left", -1f)]
    [InlineData("SteerButtons/Right", 1f)]
    public void Steer_buttons_ramp_to_full_lock_and_back(string path, float side)
    {
        world.PressAndHold(path);
        // Multiplying by side makes the left case positive, so both cases share the same ranges.
        var first = world.Inputs.steer * side;
        // One frame after the press the steering has begun to move but is far from full.
        Assert.InRange(first, 0.01f, 0.2f);

        world.Host.Advance(0.2);
        // Still climbing after another 0.2 s. The value must reach exactly full lock by 0.8 s.
        Assert.InRange(world.Inputs.steer * side, first, 0.95f);
        world.Host.Advance(0.6);
        Assert.Equal(side, world.Inputs.steer);

        world.Release();
        // Release runs one frame, so the steering has started back but has not jumped to zero.
        Assert.InRange(world.Inputs.steer * side, 0.5f, 0.99f);
        world.Host.Advance(0.4);
        Assert.Equal(0f, world.Inputs.steer);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_wheel_turns_under_the_pointer_and_springs_back(float side)
    {
        world.Flags = (false, true, false);
        world.Host.Step();
        const string wheel = "SteeringWheel/Holder/Wheel";
        var c = world.Center(wheel);
        var control = world.Part(wheel).GetComponent<SteeringWheelControl>()!;

        // Grab the rim at the top and carry it a quarter turn round to one side.
        world.PressAndHoldAt(wheel, c + new Vector2(0f, -100f));
        for (var i = 1; i <= 9; i++)
        {
            // Screen angles start at -90 degrees, the top. With side 1 the ninth step gives 0
            // degrees, the right of the rim; with side -1 it gives -180, the left.
            var a = (-90f + side * 10f * i) * MathUtil.Deg2Rad;
            world.Pointer.PointerPosition = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 100f;
            world.Host.Step();
        }

        Assert.Equal(90f * side, control.angle, 0.5f);
        // A quarter turn gives half steer, so full steer needs more than 90 degrees of wheel.
        Assert.Equal(0.5f * side, world.Inputs.steer, 0.01f);
        // Drawn turned the same way: clockwise on screen is a negative z angle.
        Assert.Equal(side > 0 ? 270f : 90f, MathUtil.ToEuler(control.transform.localRotation).Z, 0.5f);

        world.Release();
        world.Host.Advance(0.5);
        // Exactly zero, so the spring has to land on the centre and not just come near it.
        Assert.Equal(0f, control.angle);
        Assert.Equal(0f, world.Inputs.steer);
    }

    [Fact]
    public void The_wheel_keeps_count_past_half_a_turn_and_stops_at_its_lock()
    {
        world.Flags = (false, true, false);
        world.Host.Step();
        const string wheel = "SteeringWheel/Holder/Wheel";
        var c = world.Center(wheel);
        var control = world.Part(wheel).GetComponent<SteeringWheelControl>()!;

        world.PressAndHoldAt(wheel, c + new Vector2(0f, -100f));
        // Three quarters of a turn clockwise crosses the bottom, where the raw angle wraps.
        for (var i = 1; i <= 27; i++)
        {
            // The steps of 10 degrees run from the top to 180 degrees, 270 in all. Small steps let
            // the turn be summed from frame to frame; one jump of 270 could not be told from 90
            // the other way.
            var a = (-90f + 10f * i) * MathUtil.Deg2Rad;
            world.Pointer.PointerPosition = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 100f;
            world.Host.Step();
        }

        // The pointer has gone further than the lock, so an exact match shows that the angle is
        // clamped.
        Assert.Equal(control.maxAngle, control.angle);
        Assert.Equal(1f, world.Inputs.steer);
    }

    [Fact]
    public void The_gear_button_changes_gear_and_face_and_r_changes_it_back()
    {
        Assert.True(UiPointer.Click(world.Host, world.Part("Pedals/Gear")));
        world.Host.Step();

        Assert.True(world.Inputs.reverseGear);
        Assert.False(world.Part("Pedals/Gear/Forward").activeSelf);
        Assert.True(world.Part("Pedals/Gear/Reverse").activeSelf);

        world.Pointer.KeysDown.Add(KeyCode.R);
        // The key is down for one frame and up for the next, which makes a single press and a
        // single toggle.
        world.Host.Step();
        world.Pointer.KeysDown.Clear();
        world.Host.Step();

        Assert.False(world.Inputs.reverseGear);
        Assert.True(world.Part("Pedals/Gear/Forward").activeSelf);
    }

    [Fact]
    public void The_games_gear_statics_win_when_they_change()
    {
        var reverse = false;
        // The delegate reads the local variable on each call, so changing it below acts like the
        // game changing its statics.
        VehiclePackage.GearFlags = () => (!reverse, reverse, reverse);
        // This frame lets the package see the starting values, against which the later change is
        // noticed.
        world.Host.Step();
        Assert.False(world.Inputs.reverseGear);

        reverse = true;
        world.Host.Step();
        Assert.True(world.Inputs.reverseGear);

        // The package's own button still works in between changes of the statics.
        world.Driver.ToggleGear();
        world.Host.Step();
        // The statics still say reverse, yet the toggle holds: they are applied when they change,
        // not on every frame.
        Assert.False(world.Inputs.reverseGear);
    }

    [Fact]
    public void A_start_request_stays_up_until_a_physics_step_has_run_with_it()
    {
        world.Pointer.KeysDown.Add(KeyCode.E);
        world.Host.Step();
        world.Pointer.KeysDown.Clear();
        // The key is already up, so the request outlives the press and waits for physics to read
        // it.
        Assert.True(world.Inputs.startEngine);

        // Holding the key does not ask again; a frame with a physics step in it clears the request.
        Assert.True(world.Host.AdvanceUntil(() => !world.Inputs.startEngine, 0.1));
        // Another half second passes to show that the request does not come back once it is
        // cleared.
        world.Host.Advance(0.5);
        Assert.False(world.Inputs.startEngine);
    }

    [Fact]
    public void Tilt_leans_the_phone_and_steers_from_the_keyboard()
    {
        world.Flags = (false, false, true);
        world.Host.Step();
        var phone = world.Part("Tilt/Holder/Phone");

        world.Pointer.KeysDown.Add(KeyCode.RightArrow);
        world.Host.Step();
        // One frame in, the arrow key has begun a ramp, as the steer buttons do, and has not
        // jumped to full.
        Assert.InRange(world.Inputs.steer, 0.01f, 0.2f);
        world.Host.Advance(0.5);

        Assert.Equal(1f, world.Inputs.steer);
        Assert.Equal(world.Driver.tilt.maxRoll, world.Driver.tilt.roll);
        // Leaning right is a negative z rotation, which reads back as 360 minus the roll: a roll
        // of 20 would read as 340.
        Assert.Equal(360f - world.Driver.tilt.maxRoll, MathUtil.ToEuler(phone.transform.localRotation).Z, 0.5f);

        world.Pointer.KeysDown.Clear();
        world.Host.Advance(0.5);
        Assert.Equal(0f, world.Inputs.steer);
    }
}
