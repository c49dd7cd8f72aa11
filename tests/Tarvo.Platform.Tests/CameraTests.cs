/*
 * Tests the vehicle cameras on a headless host by posing or moving a bare vehicle object,
 * advancing frames and reading the camera transforms. The constructor gives each test a vehicle
 * with a chase camera behind it; the dashboard and stunt cameras are added by the tests that need
 * them. Boost and gear state reach the cameras through static VehiclePackage hooks, which are
 * reset before and after each test. Since movement is eased, tests advance several seconds to see
 * a settled view and a single frame to see the easing.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Platform.Tests;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly GameObject vehicle;
    private readonly ChaseCamera chase;
    private readonly Camera camera;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs every time. The static state is
    /// cleared before the host and objects are made, so nothing registered here is wiped again.
    /// </summary>
    public CameraTests()
    {
        StaticState.ResetAll();
        VehiclePackage.Reset();
        Debug.ToStandardError = false;
        host = new HeadlessHost();
        vehicle = new GameObject("Vehicle");
        var cameraObject = new GameObject("ChaseCamera") { tag = "MainCamera" };
        camera = cameraObject.AddComponent<Camera>();
        chase = cameraObject.AddComponent<ChaseCamera>();
        chase.target = vehicle.transform;
    }

    /// <summary>
    /// Removes hooks such as IsBoosting and GearFlags, whose lambdas would otherwise outlive the
    /// test that set them.
    /// </summary>
    public void Dispose() => VehiclePackage.Reset();

    /// <summary>
    /// Yaw is in degrees: 0 gives +Z and 90 gives +X.
    /// </summary>
    private static Vector3 Heading(float yaw) => new(MathF.Sin(yaw * MathUtil.Deg2Rad), 0f, MathF.Cos(yaw * MathUtil.Deg2Rad));

    private void Pose(Vector3 at, float yaw) => vehicle.transform.SetPositionAndRotation(at, MathUtil.FromEuler(0f, yaw, 0f));

    [Theory]
    [InlineData(20f, 5.7f, 2f, 0f)]
    [InlineData(20f, 5f, 2f, 90f)]
    [InlineData(30f, 5f, 3f, 225f)]
    public void SetView_settles_the_camera_that_far_behind_and_above_looking_down_by_the_pitch(float pitch, float distance, float height, float yaw)
    {
        var at = new Vector3(3f, 1f, -2f);
        Pose(at, yaw);
        host.Step();

        chase.SetView(pitch, distance, height);
        host.Advance(4);

        // In the second row, from (3, 1, -2) with yaw 90, 5 back and 2 up gives (-2, 3, -2).
        var expected = at - Heading(yaw) * distance + Vector3.UnitY * height;
        Assert.True(Vector3.Distance(expected, chase.transform.position) < 0.02f, $"camera at {chase.transform.position}, wanted {expected}");
        var look = chase.transform.forward;
        // A unit vector tilted down by the pitch has a Y of minus its sine, about -0.342 for 20
        // degrees.
        Assert.Equal(-MathF.Sin(pitch * MathUtil.Deg2Rad), look.Y, 0.01f);
        Assert.True(Vector3.Dot(Heading(yaw), look) > 0.5f, "the camera looks the way the vehicle faces");
    }

    [Fact]
    public void A_new_view_and_a_sharp_turn_are_eased_not_jumped()
    {
        host.Advance(1);
        chase.SetView(30f, 5f, 3f);
        Pose(Vector3.Zero, 90f);
        host.Step();

        var p = chase.transform.position;
        // The new height is 3, so staying below 2.2 after one frame shows that the camera has only
        // begun to rise.
        Assert.True(p.Y < 2.2f, $"the height jumped to {p.Y}");
        // The settled place is X = -5, Z = 0, while after one frame the camera must still be close
        // to its old spot behind the vehicle.
        Assert.True(p.Z < -5.4f && p.X > -0.6f, $"the camera swung round at once to {p}");

        host.Advance(4);
        Assert.True(Vector3.Distance(new Vector3(-5f, 3f, 0f), chase.transform.position) < 0.05f, $"settled at {chase.transform.position}");
    }

    [Fact]
    public void It_keeps_its_distance_behind_a_vehicle_driving_away()
    {
        host.Advance(1);
        for (var i = 0; i < 180; i++)
        {
            // Moves 25 units per second in frame-sized steps, so the speed does not depend on the
            // frame length.
            vehicle.transform.position += new Vector3(0f, 0f, 25f * HeadlessHost.DefaultFrame);
            host.Step();
        }

        var gap = vehicle.transform.position - chase.transform.position;
        // The distance equals the one at rest, so the easing must not let the camera trail further
        // behind at speed.
        Assert.Equal(5.7f, gap.Z, 0.01f);
        Assert.Equal(0f, gap.X, 0.01f);
    }

    [Fact]
    public void The_field_of_view_eases_toward_100_during_a_boost_and_back_after()
    {
        var boosting = false;
        VehiclePackage.IsBoosting = () => boosting;
        host.Advance(1);
        Assert.Equal(chase.normalFieldOfView, camera.fieldOfView);

        boosting = true;
        host.Advance(0.2);
        // After 0.2 s the view must have clearly widened without being near its end, which rules
        // out both a jump and a stalled change.
        Assert.InRange(camera.fieldOfView, chase.normalFieldOfView + 5f, ChaseCamera.BoostFieldOfView - 10f);
        host.Advance(3);
        Assert.InRange(camera.fieldOfView, 99.5f, 100f);

        boosting = false;
        host.Advance(0.2);
        Assert.InRange(camera.fieldOfView, chase.normalFieldOfView + 10f, 95f);
        host.Advance(3);
        Assert.InRange(camera.fieldOfView, chase.normalFieldOfView, chase.normalFieldOfView + 0.5f);
    }

    [Fact]
    public void It_rises_over_ground_that_climbs_behind_the_vehicle()
    {
        // A bank behind the vehicle whose top is above where the camera would hang.
        var bank = new GameObject("Bank");
        bank.transform.position = new Vector3(0f, 1.5f, -7f);
        // The top is at 1.5 + 2.5 = 4 and the bank covers Z from -9 to -5, so the camera's usual
        // place 5.7 behind lies over it.
        bank.AddComponent<BoxCollider>().size = new Vector3(10f, 5f, 4f);
        host.Advance(2);

        Assert.True(chase.transform.position.Y >= 4f + chase.groundClearance - 0.01f, $"camera at {chase.transform.position} is in the bank");
    }

    [Fact]
    public void The_reverse_view_looks_back_over_the_nose()
    {
        VehiclePackage.GearFlags = () => (false, true, true);
        host.Advance(4);

        // Positive Z puts the camera in front of the vehicle, at the same distance it normally
        // keeps behind.
        Assert.Equal(5.7f, chase.transform.position.Z, 0.02f);
        Assert.True(chase.transform.forward.Z < -0.5f, "looks back along the vehicle");
    }

    [Fact]
    public void The_switcher_flips_the_main_camera_between_chase_and_dashboard()
    {
        var mount = new GameObject("DriverEyes", vehicle.transform);
        mount.transform.localPosition = new Vector3(-0.4f, 1.3f, 0.6f);
        // Both cameras carry the main tag, so Camera.main shows which one the switcher has left
        // enabled.
        var inside = new GameObject("DashboardCamera") { tag = "MainCamera" };
        inside.AddComponent<Camera>();
        var dashboard = inside.AddComponent<DashboardCamera>();
        dashboard.mount = mount.transform;
        var switcher = vehicle.AddComponent<VehicleCameraSwitcher>();
        switcher.chase = chase;
        switcher.dashboard = dashboard;
        host.Step();
        Assert.Same(camera, Camera.main);

        switcher.Switch();
        // The vehicle is moved after the switch, so the dashboard camera must follow its mount and
        // not just start there.
        Pose(new Vector3(10f, 0f, 0f), 90f);
        host.Advance(1);
        Assert.Same(inside.GetComponent<Camera>(), Camera.main);
        Assert.True(Vector3.Distance(mount.transform.position, inside.transform.position) < 1e-4f);
        Assert.True(Vector3.Dot(vehicle.transform.forward, inside.transform.forward) > 0.999f);

        // The key is down for a single frame and then released, so the switcher sees one press and
        // flips once.
        ScriptedKeys(host).Add(KeyCode.C);
        host.Step();
        ScriptedKeys(host).Clear();
        host.Step();
        Assert.Same(camera, Camera.main);
        Assert.False(switcher.dashboardOn);
    }

    [Fact]
    public void The_stunt_camera_takes_the_screen_while_shown_and_watches_the_vehicle()
    {
        var slot = vehicle.AddComponent<StuntCameraSlot>();
        host.Step();
        Assert.False(slot.isShowing);
        Assert.Same(camera, Camera.main);

        slot.Show(2f);
        vehicle.transform.position = new Vector3(0f, 3f, 8f);
        // One second into the two, so the stunt camera is still showing; the later 1.1 s brings
        // the total to 2.1 s and ends it.
        host.Advance(1);
        var stunt = slot.stuntCamera!.GetComponent<Camera>()!;
        Assert.Same(stunt, Camera.main);
        var toVehicle = Vector3.Normalize(vehicle.transform.position - stunt.transform.position);
        Assert.True(Vector3.Dot(toVehicle, stunt.transform.forward) > 0.999f);

        host.Advance(1.1);
        Assert.False(slot.isShowing);
        Assert.Same(camera, Camera.main);
    }

    /// <summary>
    /// Returns the backend's own set, so keys added or cleared here are what the next frame reads.
    /// The cast relies on the host using scripted input.
    /// </summary>
    private static HashSet<KeyCode> ScriptedKeys(HeadlessHost h) => ((ScriptedInput)h.Runtime.Backends.Input).KeysDown;
}
