using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Content;

/// <summary>One garage vehicle: its name, the four garage bars (0..1), its measures and colour.</summary>
public sealed record VehicleSpec(
    string name,
    float speed,
    float grib,
    float suspension,
    float durable,
    float mass,
    VehicleShape shape,
    Color paint);

/// <summary>
/// The five garage vehicles. The bars are the source: top speed and pull follow the speed bar,
/// tyre grip the grip bar, spring travel and softness the suspension bar, so a longer bar always
/// means more of that on the road.
/// </summary>
public static class VehicleCatalog
{
    public const int Count = 5;

    public static readonly IReadOnlyList<VehicleSpec> All =
    [
        new("Scout", speed: 0.55f, grib: 0.45f, suspension: 0.3f, durable: 0.3f, mass: 1200f,
            new VehicleShape { length = 3.9f, width = 1.75f, clearance = 0.28f, bodyHeight = 0.7f, wheelRadius = 0.32f, wheelbase = 2.45f, track = 1.5f },
            new Color(0.85f, 0.14f, 0.12f)),
        new("Ranger", speed: 0.65f, grib: 0.6f, suspension: 0.55f, durable: 0.55f, mass: 1900f,
            new VehicleShape { length = 5.3f, width = 1.95f, clearance = 0.45f, bodyHeight = 0.8f, wheelRadius = 0.4f, wheelbase = 3.2f, track = 1.65f, axleOffset = -0.2f },
            new Color(0.12f, 0.3f, 0.8f)),
        new("Summit", speed: 0.75f, grib: 0.7f, suspension: 0.65f, durable: 0.65f, mass: 2100f,
            new VehicleShape { length = 4.8f, width = 1.95f, clearance = 0.42f, bodyHeight = 0.85f, wheelRadius = 0.4f, wheelbase = 2.85f, track = 1.65f },
            new Color(0.2f, 0.55f, 0.3f)),
        new("Titan", speed: 0.4f, grib: 0.85f, suspension: 0.8f, durable: 0.95f, mass: 3000f,
            new VehicleShape { length = 6.2f, width = 2.4f, clearance = 0.6f, bodyHeight = 1.0f, wheelRadius = 0.56f, wheelbase = 3.8f, track = 2.0f, axleOffset = -0.2f },
            new Color(0.95f, 0.6f, 0.08f)),
        new("Havoc", speed: 0.95f, grib: 0.95f, suspension: 1.0f, durable: 0.8f, mass: 1700f,
            new VehicleShape { length = 4.3f, width = 1.9f, clearance = 0.85f, bodyHeight = 0.6f, wheelRadius = 0.72f, wheelbase = 2.9f, track = 2.3f },
            new Color(0.55f, 0.15f, 0.75f)),
    ];

    public static VehicleSpec Get(int index) => All[Math.Clamp(index, 0, Count - 1)];

    /// <summary>The garage bars as the menu's scene arrays: speeds, gribs, suspensions, durables.</summary>
    public static readonly float[] speeds = All.Select(v => v.speed).ToArray();

    public static readonly float[] gribs = All.Select(v => v.grib).ToArray();

    public static readonly float[] suspensions = All.Select(v => v.suspension).ToArray();

    public static readonly float[] durables = All.Select(v => v.durable).ToArray();

    /// <summary>Top speed in km/h from the speed bar: 110 to 190.</summary>
    public static float TopSpeed(float speedBar) => 110f + 80f * speedBar;

    /// <summary>The driving tuning that follows from a vehicle's bars and measures.</summary>
    public static VehicleTuning Tuning(int index)
    {
        var v = Get(index);
        var s = v.shape;
        return new VehicleTuning
        {
            mass = v.mass,
            // Low, about the axles, well below the body: the vehicles stay on their wheels in hard turns.
            centerOfMass = new Vector3(0f, s.wheelRadius * 0.9f, s.axleOffset),
            topSpeed = TopSpeed(v.speed),
            reverseTopSpeed = 25f + 10f * v.speed,
            acceleration = 3.5f + 3f * v.speed,
            maxRpm = 5200f + 2000f * v.speed,
            grip = 0.9f + 0.5f * v.grib,
            slideGrip = 0.7f + 0.1f * v.grib,
            suspensionTravel = 0.16f + 0.3f * v.suspension,
            suspensionFrequency = 2.2f - 0.8f * v.suspension,
            suspensionDamping = 0.4f + 0.1f * v.suspension,
            brakeDeceleration = 8f + 2f * v.grib,
            // A longer wheelbase turns wider at the same lock; big trucks get more lock to make up for it.
            maxSteerAngle = Math.Clamp(30f + 2.5f * (s.wheelbase - 2.4f), 30f, 38f),
        };
    }
}
