/*
 * Tests the vehicle physics, lights and engine tone by driving a real vehicle in a headless world.
 * A test creates a VehicleWorld first, since its constructor resets the static state, then adds
 * the floor and the vehicle, sets the inputs and steps time. RunningVehicle returns a vehicle
 * whose engine runs and which has had 1.5 s to settle, while VehicleWorld.Vehicle leaves the
 * engine off for tests of the start itself. Inputs keep their value until changed, so a pedal
 * stays down over later steps. Limits are ranges rather than exact values wherever the simulation
 * decides the number.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Platform.Tests;

public sealed class VehicleControllerTests
{
    /// <summary>
    /// Slightly above the floor, whose top is at y = 0, so the vehicle drops onto its springs;
    /// tests that measure movement wait for that first.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0.2f, 0f);

    /// <summary>Full throttle until the speed is reached, then the pedal is let go.</summary>
    private static void DriveUpTo(VehicleWorld w, VehicleController car, float kmh)
    {
        // The throttle is back at zero when this helper returns, so a test that wants power
        // afterwards has to press it again.
        car.inputs.throttle = 1f;
        Assert.True(w.Until(() => car.currentSpeed >= kmh, 30f), $"never reached {kmh} km/h (got {car.currentSpeed:F1})");
        car.inputs.throttle = 0f;
    }

    [Fact]
    public void Engine_start_callback_runs_once_per_start_before_the_engine_runs()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = VehicleWorld.Vehicle(Start);
        var runningWhenCalled = new List<bool>();
        car.onEngineStartRequested.Add(() => runningWhenCalled.Add(car.engineRunning));
        w.Seconds(0.5f);

        car.StartEngine();
        // The second call falls within the start delay of the first and must not count as another
        // start.
        car.StartEngine();
        // No step has run since StartEngine, so the callback is made inside the call itself, while
        // engineRunning is still false.
        Assert.Equal([false], runningWhenCalled);
        Assert.False(car.engineRunning);
        w.Seconds(car.tuning.engineStartDelay + 0.1f);
        Assert.True(car.engineRunning);
        car.inputs.startEngine = true;   // asking again while it runs does nothing
        w.Seconds(0.2f);
        Assert.Single(runningWhenCalled);

        car.KillEngine();
        Assert.False(car.engineRunning);
        // Killing the engine ends that start, so this call is a new one and adds a second entry.
        car.StartEngine();
        Assert.Equal([false, false], runningWhenCalled);
    }

    [Fact]
    public void Engine_off_throttle_does_nothing()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = VehicleWorld.Vehicle(Start);
        // Settling on the springs moves the vehicle, so the reference position is taken after it.
        w.Seconds(1f);
        var at = car.transform.position;
        car.inputs.throttle = 1f;
        w.Seconds(3f);
        Assert.False(car.engineRunning);
        Assert.True((car.transform.position - at).Length() < 0.01f);
    }

    [Fact]
    public void At_rest_it_does_not_jitter()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = w.RunningVehicle(Start);
        w.Seconds(2f);
        var at = car.transform.position;
        var rot = car.transform.rotation;
        var most = 0f;
        for (var i = 0; i < 250; i++)
        {
            w.Host.Step();
            // The largest offset over all steps is kept, because a vehicle that shakes back and
            // forth could end near where it began.
            most = MathF.Max(most, (car.transform.position - at).Length());
        }
        Assert.True(most < 0.002f, $"moved {most * 1000f:F2} mm while parked");
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.99999 allows a turn of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, car.transform.rotation)) > 0.99999f);
        Assert.Equal(4, car.groundedWheels);
        Assert.True(car.isHolding);
    }

    [Fact]
    public void Global_hold_stops_the_package_for_ten_seconds_and_clearing_it_carries_on()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = VehicleWorld.Vehicle(Start);
        w.Seconds(1f);
        var held = true;
        // The delegate reads the local variable, so setting held to false later lifts the hold
        // without assigning IsHeld again.
        VehiclePackage.IsHeld = () => held;
        car.StartEngine();
        car.inputs.throttle = 1f;
        car.inputs.steer = 1f;
        var at = car.transform.position;
        // The steering and spin of a wheel are compared too, since they could change while the
        // body stands still.
        var spin = car.wheels[0].spinAngle;

        w.Seconds(10f);
        Assert.False(car.engineRunning, "the engine start went on while held");
        Assert.True((car.transform.position - at).Length() < 0.005f, "the vehicle moved while held");
        Assert.Equal(0f, car.wheels[0].steerAngle);
        Assert.Equal(spin, car.wheels[0].spinAngle);

        held = false;
        // Nothing is pressed again: the start requested before the hold and the inputs set then
        // must take effect now, within three seconds that also include the start delay.
        w.Seconds(3f);
        Assert.True(car.engineRunning);
        Assert.True(car.currentSpeed > 10f, $"it did not drive off after the hold (at {car.currentSpeed:F1} km/h)");
        Assert.NotEqual(0f, car.wheels[0].steerAngle);
    }

    [Fact]
    public void Reaches_top_speed_on_flat_ground_and_never_passes_it()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = w.RunningVehicle(Start);
        car.inputs.throttle = 1f;
        var fastest = 0f;
        for (var i = 0; i < 40 * 50; i++)
        {
            w.Host.Step();
            // Speed is sampled after each step, so even a brief overshoot breaks the upper bound
            // below.
            fastest = MathF.Max(fastest, car.currentSpeed);
        }
        Assert.InRange(fastest, car.maxspeed * 0.9f, car.maxspeed);
    }

    [Fact]
    public void A_lower_top_speed_set_while_driving_is_kept_within_a_few_seconds()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = w.RunningVehicle(Start);
        DriveUpTo(w, car, 130f);
        // DriveUpTo let the pedal go; with full throttle the new limit has to work against the
        // engine, not just against coasting.
        car.inputs.throttle = 1f;
        car.maxspeed = 50f;
        w.Seconds(4f);
        Assert.True(car.currentSpeed <= 51f, $"still at {car.currentSpeed:F1} km/h");
        w.Seconds(4f);
        // The second check, eight seconds in, has a lower bound as well, so the vehicle must hold
        // the new limit and not keep slowing down.
        Assert.InRange(car.currentSpeed, 45f, 50.5f);
    }

    [Fact]
    public void Linear_drag_20_brings_it_to_rest_within_two_seconds()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = w.RunningVehicle(Start);
        DriveUpTo(w, car, 80f);
        // The pedals are released here, so the drag set on the body has to do the stopping without
        // the brake.
        car.body!.drag = 20f;
        w.Seconds(2f);
        Assert.True(car.currentSpeed < 0.5f, $"still at {car.currentSpeed:F2} km/h");
    }

    [Fact]
    public void Kinematic_freeze_stops_it_dead_and_unfreeze_lets_it_drive_again()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = w.RunningVehicle(Start);
        DriveUpTo(w, car, 60f);
        car.inputs.throttle = 1f;
        car.body!.isKinematic = true;
        // One step lets the freeze take effect before the position is recorded; from then on it
        // must match exactly.
        w.Host.Step();
        var at = car.transform.position;
        w.Seconds(2f);
        Assert.Equal(at, car.transform.position);
        Assert.Equal(0f, car.currentSpeed);

        // The throttle stayed pressed during the freeze, so the vehicle has to pull away with no
        // new input.
        car.body.isKinematic = false;
        w.Seconds(3f);
        Assert.True(car.currentSpeed > 20f, $"only {car.currentSpeed:F1} km/h after the unfreeze");
    }

    [Fact]
    public void Zeroed_velocities_hold_it_still()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = w.RunningVehicle(Start);
        // Half steering keeps the front wheels turned, so leftover tyre forces would show as a
        // sideways creep or a spin.
        car.inputs.steer = 0.5f;
        DriveUpTo(w, car, 70f);
        car.body!.velocity = Vector3.Zero;
        car.body.angularVelocity = Vector3.Zero;
        w.Host.Step();
        var at = car.transform.position;
        w.Seconds(3f);
        Assert.True((car.transform.position - at).Length() < 0.03f);
        Assert.True(car.currentSpeed < 0.2f);
    }

    [Fact]
    public void Braking_distance_grows_with_speed()
    {
        // Each speed gets its own world, because the constructor resets the shared state and the
        // runs must not affect each other.
        float Stop(float kmh)
        {
            var w = new VehicleWorld();
            VehicleWorld.Floor();
            var car = w.RunningVehicle(Start);
            DriveUpTo(w, car, kmh);
            car.inputs.brake = 1f;
            var from = car.transform.position;
            Assert.True(w.Until(() => car.currentSpeed < 0.5f, 15f));
            return (car.transform.position - from).Length();
        }
        var slow = Stop(50f);
        var fast = Stop(100f);
        var top = Stop(145f);
        Assert.True(slow < fast && fast < top, $"{slow:F1} m, {fast:F1} m, {top:F1} m");
        // No better than the tuning's brakes allow, no worse than half of them.
        var v = 100f / 3.6f;
        // At 100 km/h v is 27.8 m/s, so v²/2a gives about 32 m at 12 m/s² and about 86 m at 4.5
        // m/s².
        Assert.InRange(fast, v * v / (2f * 12f), v * v / (2f * 4.5f));
    }

    [Fact]
    public void Reverse_gear_backs_up_no_faster_than_its_top_speed()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = w.RunningVehicle(Start);
        car.inputs.reverseGear = true;
        car.inputs.throttle = 1f;
        w.Seconds(8f);
        // forwardSpeed carries the direction and is negative in reverse, while currentSpeed is
        // compared with positive bounds below.
        Assert.True(car.forwardSpeed < 0f);
        Assert.InRange(car.currentSpeed, car.tuning.reverseTopSpeed * 0.9f, car.tuning.reverseTopSpeed);
        Assert.Equal(-1, car.gear);
    }

    [Fact]
    public void Steering_lock_narrows_with_speed()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = w.RunningVehicle(Start);
        // Read before driving off, as the lock depends on the speed at the moment it is read.
        var standing = car.SteerLock;
        DriveUpTo(w, car, 100f);
        Assert.Equal(car.tuning.maxSteerAngle, standing);
        Assert.True(car.SteerLock < standing * 0.5f, $"lock {car.SteerLock:F1}° at 100 km/h");
    }

    [Fact]
    public void Pushed_past_its_grip_it_slides_instead_of_turning_tighter()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        // The lock normally narrows with speed, which would keep the tyres within their grip; a
        // wide high-speed angle makes full lock ask for more than they can give.
        var tuning = new VehicleTuning { highSpeedSteerAngle = 35f };
        var car = w.RunningVehicle(Start, tuning);
        DriveUpTo(w, car, 90f);
        car.inputs.steer = 1f;
        var slid = false;
        var mostSideways = 0f;
        for (var i = 0; i < 60; i++)
        {
            w.Host.Step();
            // Sideways acceleration on the path: speed times the turning rate.
            var v = car.body!.velocity.Length();
            // For example, 25 m/s (90 km/h) while turning at 0.4 rad/s is 10 m/s² sideways.
            mostSideways = MathF.Max(mostSideways, MathF.Abs(v * car.body.angularVelocity.Y));
            // The flag stays set once any wheel has slid in any step, as a slide may be over
            // before the loop ends.
            slid |= car.wheels.Any(x => x.sliding);
        }
        Assert.True(slid, "no tyre slid at full lock at 90 km/h");
        // An up vector with Y above 0.5 means a tilt of less than 60 degrees.
        Assert.True(car.transform.up.Y > 0.5f, "it rolled over");
        // Geometric steering would ask for well over 50 m/s²; the tyres give about their grip.
        Assert.True(mostSideways < tuning.grip * 9.81f * 1.6f, $"{mostSideways:F1} m/s² sideways");
    }

    [Fact]
    public void It_does_not_tunnel_through_a_thin_wall_at_top_speed()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        // The wall is 0.2 m thick, which a vehicle at 40 m/s crosses in 5 ms, so comparing
        // positions at the ends of steps could miss it.
        VehicleWorld.Block("Wall", new Vector3(0f, 2f, 700f), new Vector3(30f, 4f, 0.2f));
        var car = w.RunningVehicle(Start);
        car.inputs.throttle = 1f;
        Assert.True(w.Until(() => car.transform.position.Z > 650f, 40f));
        // Guards the test itself: a slow approach would prove nothing about tunnelling.
        Assert.True(car.currentSpeed > car.maxspeed * 0.9f);
        w.Seconds(3f);
        Assert.True(car.transform.position.Z < 700f, $"went through the wall to z = {car.transform.position.Z:F1}");
    }

    [Fact]
    public void A_vehicle_on_its_roof_stays_there()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var upsideDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // Turned half a circle about Z, the vehicle needs more height so that its body starts
        // clear of the floor.
        var car = w.RunningVehicle(new Vector3(0f, 1.3f, 0f), rotation: upsideDown);
        car.inputs.throttle = 1f;
        car.inputs.steer = 1f;
        w.Seconds(5f);
        // Below -0.9 means within about 26 degrees of fully upside down, in spite of full throttle
        // and steering.
        Assert.True(car.transform.up.Y < -0.9f);
        Assert.Equal(0, car.groundedWheels);
    }

    [Fact]
    public void Brake_lights_follow_the_pedal_and_head_lights_switch()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = w.RunningVehicle(Start);
        var brake = new GameObject("BrakeLights", car.transform);
        var head = new GameObject("HeadLights", car.transform);
        var lights = car.gameObject.AddComponent<VehicleLights>();
        lights.brakeLights = brake;
        lights.headLights = head;
        // The brake objects are switched while the world steps, so each change of input is
        // followed by a short advance before the check.
        w.Seconds(0.1f);
        Assert.False(brake.activeSelf);

        car.inputs.brake = 1f;
        w.Seconds(0.1f);
        Assert.True(brake.activeSelf);
        car.inputs.brake = 0f;
        // The foot brake is released first, so the light can now come from the handbrake alone.
        car.inputs.handbrake = true;
        w.Seconds(0.1f);
        Assert.True(brake.activeSelf);
        car.inputs.handbrake = false;
        w.Seconds(0.1f);
        Assert.False(brake.activeSelf);

        // No step follows, so SetHeadLights has to act within the call.
        lights.SetHeadLights(true);
        Assert.True(lights.headLightsOn);
        lights.SetHeadLights(false);
        Assert.False(head.activeSelf);
    }

    /// <summary>A vehicle on flat ground with its engine tone, at a maximum volume of 0.3.</summary>
    private static (VehicleWorld w, VehicleController car, EngineSound sound) WithEngineTone()
    {
        var w = new VehicleWorld();
        VehicleWorld.Floor();
        var car = VehicleWorld.Vehicle(Start);
        car.gameObject.AddComponent<AudioSource>();
        var sound = car.gameObject.AddComponent<EngineSound>();
        car.maxEngineSoundVolume = 0.3f;
        return (w, car, sound);
    }

    [Fact]
    public void Engine_tone_pitch_follows_the_revs_up_to_the_maximum_volume()
    {
        var (w, car, sound) = WithEngineTone();
        w.Seconds(0.5f);
        Assert.Equal(0f, sound.audioSource!.volume);

        car.StartEngine();
        // Long enough for the engine to start and idle, so the pitch read next is a baseline
        // without throttle.
        w.Seconds(1.5f);
        var idlePitch = sound.audioSource.pitch;
        car.inputs.throttle = 1f;
        w.Seconds(2f);
        Assert.True(sound.audioSource.pitch > idlePitch + 0.3f, $"pitch {idlePitch:F2} -> {sound.audioSource.pitch:F2}");
        Assert.InRange(sound.audioSource.volume, 0.2f, 0.3f);
        // The maximum is lowered while the engine runs at full throttle, so it has to be applied
        // continuously and not just at the start.
        car.maxEngineSoundVolume = 0f;
        w.Seconds(0.1f);
        Assert.Equal(0f, sound.audioSource.volume);
    }

    [Fact]
    public void While_the_game_holds_the_vehicle_a_lowered_maximum_volume_silences_the_engine_and_nothing_else_moves()
    {
        var (w, car, sound) = WithEngineTone();
        car.StartEngine();
        car.inputs.throttle = 1f;
        w.Seconds(2f);
        // Taken under full throttle just before the hold; the exact comparison later shows that
        // the pitch stops following the revs.
        var pitch = sound.audioSource!.pitch;
        Assert.True(sound.audioSource.volume > 0.1f);

        VehiclePackage.IsHeld = static () => true;
        try
        {
            car.maxEngineSoundVolume = 0f; // the pause
            w.Seconds(0.1f);
            // The hold freezes the vehicle but not the volume limit, otherwise a paused game would
            // keep droning.
            Assert.Equal(0f, sound.audioSource.volume);
            Assert.Equal(pitch, sound.audioSource.pitch);
        }
        finally
        {
            // IsHeld is static and outlives this test, so it is cleared even when an assertion
            // throws.
            VehiclePackage.Reset();
        }
    }
}
