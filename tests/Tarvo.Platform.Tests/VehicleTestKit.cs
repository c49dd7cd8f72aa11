using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Platform.Tests;

/// <summary>A headless world with a floor and one plain vehicle, stepped one physics step per frame.</summary>
internal sealed class VehicleWorld
{
    public VehicleWorld()
    {
        StaticState.ResetAll();
        VehiclePackage.Reset();
        Debug.ToStandardError = false;
        Debug.ClearMemory();
        Host = new HeadlessHost(Backends.Headless(1280, 720), Time.FixedStep);
    }

    public HeadlessHost Host { get; }

    public static VehicleShape Shape => new();

    public void Seconds(float seconds) => Host.Advance(seconds);

    public bool Until(Func<bool> condition, float maxSeconds) => Host.AdvanceUntil(condition, maxSeconds);

    /// <summary>A static floor whose top is at y = 0: 400 m wide, 4 km long along Z, from z = -200.</summary>
    public static GameObject Floor() => Block("Floor", new Vector3(0f, -1f, 1800f), new Vector3(400f, 2f, 4000f));

    public static GameObject Block(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A plane tilted up toward +Z by the angle, passing through y = 0 at z = 0.</summary>
    public static GameObject Slope(float degrees, float length = 200f)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathUtil.Deg2Rad);
        // The box's top face passes through the origin.
        var centre = Vector3.Transform(new Vector3(0f, -1f, 0f), rot);
        return Block("Slope", centre, new Vector3(40f, 2f, length), rot);
    }

    public static VehicleController Vehicle(Vector3 at, VehicleTuning? tuning = null, Quaternion? rotation = null) =>
        VehicleRig.Create("Vehicle", tuning ?? new VehicleTuning(), Shape, at, rotation);

    /// <summary>A vehicle already running and settled on its springs.</summary>
    public VehicleController RunningVehicle(Vector3 at, VehicleTuning? tuning = null, Quaternion? rotation = null)
    {
        var car = Vehicle(at, tuning, rotation);
        car.inputs.startEngine = true;
        Seconds(1.5f);
        car.inputs.startEngine = false;
        Assert.True(car.engineRunning, "the engine did not start");
        return car;
    }
}
