/*
 * Checks that VehiclePackage.IsHeld freezes the controls and the cameras together, and that they
 * catch up when it clears. The test brings the wheel, the chase camera, the dashboard camera and a
 * stunt shot into motion, raises the hold, and compares a Snapshot from Take before and after ten
 * seconds of changed flags, keys and vehicle position. The local held flag is read through a
 * delegate, so setting it is enough to start or end the hold.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Platform.Tests;

/// <summary>The game's hold (a full-screen ad or panel up) stops every update of the package.</summary>
public sealed class ControlsHoldTests : IDisposable
{
    private readonly ControlsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Records compare member by member, so one equality check covers every value here except
    /// Inputs, which is compared as text through Describe.
    /// </summary>
    private sealed record Snapshot(VehicleInputs Inputs, MobileControlType Type, bool ButtonsShown, float WheelAngle,
        Vector3 ChasePosition, Quaternion ChaseRotation, float Fov, Vector3 DashPosition, Vector3 StuntForward);

    [Fact]
    public void Nothing_in_the_package_moves_for_10_s_of_hold_and_all_carries_on_once_cleared()
    {
        var vehicle = new GameObject("Vehicle");
        var mount = new GameObject("DriverEyes", vehicle.transform);
        mount.transform.localPosition = new Vector3(0f, 1.3f, 0.5f);
        var chaseObject = new GameObject("ChaseCamera") { tag = "MainCamera" };
        var fov = chaseObject.AddComponent<Camera>();
        var chase = chaseObject.AddComponent<ChaseCamera>();
        chase.target = vehicle.transform;
        var dash = new GameObject("DashboardCamera").AddComponent<DashboardCamera>();
        dash.mount = mount.transform;
        var slot = vehicle.AddComponent<StuntCameraSlot>();
        var wheel = world.Part("SteeringWheel/Holder/Wheel").GetComponent<SteeringWheelControl>()!;

        // Driving with the wheel turned, a stunt shot running; then the hold comes down.
        world.Flags = (false, true, false);
        world.Host.Step();
        var c = world.Center("SteeringWheel/Holder/Wheel");
        // Screen y grows downwards, so -100 is the top of the rim. Moving the pointer from there
        // to the right side is a quarter turn clockwise.
        world.PressAndHoldAt("SteeringWheel/Holder/Wheel", c + new Vector2(0f, -100f));
        world.Pointer.PointerPosition = c + new Vector2(100f, 0f);
        world.Host.Advance(0.5);
        // Letting go starts the spring back, so the hold arrives in the middle of a movement that
        // would otherwise finish within half a second.
        world.Release();
        slot.Show();
        world.Host.Step();
        var held = false;
        VehiclePackage.IsHeld = () => held;
        held = true;
        // The first held frame runs before the snapshot, so both snapshots are taken under the
        // hold.
        world.Host.Step();
        var before = Take();
        // Guards the test itself: with the wheel already at rest, an unchanged angle would prove
        // nothing about the hold.
        Assert.True(before.WheelAngle > 10f, "the wheel was still springing back when the hold came");

        // Everything a player could do meanwhile, and the world moving under the cameras.
        world.Flags = (false, false, true);
        VehiclePackage.IsBoosting = () => true;
        world.Pointer.KeysDown.UnionWith([KeyCode.W, KeyCode.D, KeyCode.Space, KeyCode.E, KeyCode.R]);
        // Moves the vehicle about 50 units and turns it, so a camera that still followed would
        // show up in the snapshot.
        vehicle.transform.SetPositionAndRotation(new Vector3(30f, 2f, 40f), MathUtil.FromEuler(0f, 120f, 0f));
        world.Host.Advance(10);

        var after = Take();
        // Inputs is blanked on both sides so that the two separate copies do not have to be equal
        // as objects. The next assertion compares their values.
        Assert.Equal(before with { Inputs = null! }, after with { Inputs = null! });
        Assert.Equal(Describe(before.Inputs), Describe(after.Inputs));

        held = false;
        world.Host.Advance(1);

        Assert.Equal(MobileControlType.Gyro, world.Controls.controlType);
        Assert.True(world.Part("Tilt").activeInHierarchy);
        Assert.Equal(1f, world.Inputs.throttle);
        Assert.True(world.Inputs.handbrake);
        // W, D and Space are still down, so held keys count again as soon as the hold ends, while
        // the one-shot keys E and R do not.
        Assert.True(world.Inputs.steer > 0.9f);
        // Presses made under the hold are not played back after it.
        Assert.False(world.Inputs.reverseGear);
        Assert.False(world.Inputs.startEngine);
        // The interrupted spring back resumes and finishes, although the scheme has changed to
        // tilt in the meantime.
        Assert.Equal(0f, wheel.angle);
        Assert.True(fov.fieldOfView > 90f);
        // The vehicle is some 50 units from where it started, so a distance below 7 means the
        // camera really travelled.
        Assert.True(Vector3.Distance(chase.transform.position, vehicle.transform.position) < 7f, "the chase camera caught up");
        Assert.True(Vector3.Distance(dash.transform.position, mount.transform.position) < 1e-4f);
    }

    /// <summary>
    /// Looks the cameras up by object name, so the names given in the test must match. The stunt
    /// shot has to have been shown first, as its camera is read here.
    /// </summary>
    private Snapshot Take()
    {
        var chase = GameObject.Find("ChaseCamera")!.transform;
        var stunt = GameObject.FindObjectOfType<StuntCameraSlot>()!.stuntCamera!.transform;
        return new Snapshot(Copy(world.Inputs), world.Controls.controlType, world.Part("SteerButtons").activeSelf,
            world.Part("SteeringWheel/Holder/Wheel").GetComponent<SteeringWheelControl>()!.angle,
            chase.position, chase.rotation, chase.gameObject.GetComponent<Camera>()!.fieldOfView,
            GameObject.Find("DashboardCamera")!.transform.position, stunt.forward);
    }

    /// <summary>
    /// The package keeps writing to one VehicleInputs instance, so a snapshot that held the
    /// reference would change along with it.
    /// </summary>
    private static VehicleInputs Copy(VehicleInputs i) => new()
    {
        throttle = i.throttle, brake = i.brake, steer = i.steer, handbrake = i.handbrake,
        reverseGear = i.reverseGear, startEngine = i.startEngine,
    };

    private static string Describe(VehicleInputs i) =>
        $"throttle {i.throttle} brake {i.brake} steer {i.steer} handbrake {i.handbrake} reverse {i.reverseGear} start {i.startEngine}";
}
