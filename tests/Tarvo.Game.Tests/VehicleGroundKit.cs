using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Tests;

/// <summary>Flat ground or a hillside and one garage vehicle, headless, one physics step per frame.</summary>
internal sealed class VehicleGround
{
    public VehicleGround()
    {
        StaticState.ResetAll();
        VehiclePackage.Reset();
        Debug.ToStandardError = false;
        Debug.ClearMemory();
        Host = new HeadlessHost(Backends.Headless(1280, 720), Time.FixedStep);
    }

    public HeadlessHost Host { get; }

    public void Seconds(float seconds) => Host.Advance(seconds);

    public bool Until(Func<bool> condition, float maxSeconds) => Host.AdvanceUntil(condition, maxSeconds);

    /// <summary>Ground with its top at y = 0: 400 m wide and 4 km long toward +Z.</summary>
    public static void Flat() => Block(new Vector3(0f, -1f, 1800f), new Vector3(400f, 2f, 4000f), Quaternion.Identity);

    /// <summary>A hillside rising toward +Z at the angle, through the origin; returns its tilt.</summary>
    public static Quaternion Hill(float degrees)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathUtil.Deg2Rad);
        Block(Vector3.Transform(new Vector3(0f, -1f, 0f), tilt), new Vector3(60f, 2f, 400f), tilt);
        return tilt;
    }

    private static void Block(Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var go = new GameObject("Ground");
        go.transform.SetPositionAndRotation(centre, rotation);
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>Garage vehicle <paramref name="index"/>, engine running, settled on its springs.</summary>
    public VehicleController Vehicle(int index, Vector3 at, Quaternion? rotation = null)
    {
        var car = VehicleModels.Build(index, at, rotation).GetComponent<VehicleController>()!;
        car.StartEngine();
        Seconds(1.5f);
        Assert.True(car.engineRunning);
        return car;
    }

    /// <summary>Full throttle until the speed is reached, then off the pedal.</summary>
    public void DriveUpTo(VehicleController car, float kmh)
    {
        car.inputs.throttle = 1f;
        Assert.True(Until(() => car.currentSpeed >= kmh, 60f), $"never reached {kmh:F0} km/h (got {car.currentSpeed:F1})");
        car.inputs.throttle = 0f;
    }
}
