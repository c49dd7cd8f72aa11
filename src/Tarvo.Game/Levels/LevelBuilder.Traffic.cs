using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Levels;

// The waypoint chains and the traffic vehicles of a level.
public static partial class LevelBuilder
{
    public const string TrafficPrefix = "Traffic_", ChainPrefix = "Waypoints_";

    /// <summary>The city level whose first traffic car waits for the tutorial to release it.</summary>
    public const int TutorialCarLevel = 21;

    public const float TyreRadius = 0.36f;

    // A plain palette by order in the file: no random choice, so every run looks the same.
    private static readonly Color[] TrafficColors =
        [new(0.55f, 0.2f, 0.75f), new(0.95f, 0.95f, 0.92f), new(0.16f, 0.35f, 0.75f), new(0.95f, 0.75f, 0.15f), new(0.2f, 0.55f, 0.3f)];

    private static readonly Color Tyre = new(0.09f, 0.09f, 0.1f), Glass = new(0.35f, 0.5f, 0.62f), Hub = new(0.75f, 0.75f, 0.78f);

    private static void Traffic(GameObject root, LevelFile file)
    {
        var chains = new Dictionary<string, WaypointsHolder>(StringComparer.Ordinal);
        foreach (var c in file.waypoints) chains[c.name] = Chain(root, file.terrain, c);
        for (var i = 0; i < file.traffic.Count; i++)
        {
            var spec = file.traffic[i];
            var car = TrafficVehicle(root, spec, TrafficColors[i % TrafficColors.Length]);
            if (spec.kind == TrafficSpec.WaypointsKind) WaypointTraffic(car, file.terrain, spec, chains[spec.chain!]);
            else PathTraffic(root, car, file.terrain, spec, tutorialCar: i == 0 && file.mode == "city" && file.number == TutorialCarLevel);
        }
        LinkTutorialCar(root);
    }

    /// <summary>A teaching level's director takes its first traffic car, whichever of the two is built first.</summary>
    public static void LinkTutorialCar(GameObject root)
    {
        if (root.GetComponent<tetorial>() is not { } director || director.aiCar is not null) return;
        var file = root.GetComponent<LevelInfo>()?.file;
        if (file is not { mode: "city", number: TutorialCarLevel }) return;
        director.aiCar = root.GetComponentsInChildren<TruckMoving>(true).FirstOrDefault();
    }

    private static WaypointsHolder Chain(GameObject root, TerrainSpec t, WaypointChainSpec spec)
    {
        var go = new GameObject(ChainPrefix + spec.name, root.transform);
        var holder = go.AddComponent<WaypointsHolder>();
        for (var i = 0; i < spec.points.Count; i++)
        {
            var p = spec.points[i];
            // The volume's object sits on the ground, where the mover drives; its box stands above it.
            var w = new GameObject("Waypoint" + i, go.transform) { tag = spec.tag };
            w.transform.localPosition = new Vector3(p[0], LevelTerrain.Height(t, p[0], p[1]), p[1]);
            var box = w.AddComponent<BoxCollider>();
            box.size = new Vector3(spec.size, spec.size, spec.size);
            box.center = new Vector3(0f, spec.size * 0.5f, 0f);
            box.isTrigger = true;
            holder.waypoints.Add(w.AddComponent<Waypoint>());
        }
        return holder;
    }

    private static void PathTraffic(GameObject root, GameObject car, TerrainSpec t, TrafficSpec spec, bool tutorialCar)
    {
        var points = spec.path.Select(p => new Vector3(p[0], LevelTerrain.Height(t, p[0], p[1]), p[1])).ToList();
        var line = new GameObject(car.name + "_Path", root.transform);
        var mover = car.AddComponent<TruckMoving>();
        mover.truck = car;
        // It stands on the first point and drives through the rest; each point faces along the road.
        for (var i = 1; i < points.Count; i++)
        {
            var pt = new GameObject("Point" + i, line.transform);
            pt.transform.localPosition = points[i];
            var along = i + 1 < points.Count ? points[i + 1] - points[i] : points[i] - points[i - 1];
            pt.transform.localRotation = Heading(along);
            mover.path.Add(pt);
        }
        car.transform.localPosition = points[0];
        car.transform.localRotation = Heading(points[1] - points[0]);
        var top = (spec.maxSpeed ?? spec.speed) * TrafficSpec.KmhToMetresPerSecond;
        mover.speed = spec.speed * TrafficSpec.KmhToMetresPerSecond;
        mover.maxSpeed = top;
        mover.accelarateSpeed = spec.accelerate;
        mover.accSpeed = spec.accSpeed;
        mover.lookAtTarget = spec.lookAtTarget;
        mover.stopAnimations = true;
        var spinners = Wheels(car, top);
        mover.tyreRotation.AddRange(spinners);
        if (!tutorialCar) return;
        // The tutorial's car waits, wheels still, until the director releases it.
        mover.enabled = false;
        mover.stopRotation = true;
        foreach (var s in spinners) s.enabled = false;
    }

    private static void WaypointTraffic(GameObject car, TerrainSpec t, TrafficSpec spec, WaypointsHolder chain)
    {
        var first = chain.waypoints[0]!.transform.localPosition;
        car.transform.localPosition = first;
        var next = chain.waypoints.Count > 1 ? chain.waypoints[1]!.transform.localPosition : first + Vector3.UnitZ;
        car.transform.localRotation = Heading(next - first);
        var mover = car.AddComponent<WaypointMover>();
        mover.waypointsHolder = chain;
        mover.movementSpeed = spec.speed * TrafficSpec.KmhToMetresPerSecond;
        mover.isSecondTruck = spec.second;
        mover.move = !spec.waits;
        Wheels(car, mover.movementSpeed);
    }

    private static Quaternion Heading(Vector3 along) =>
        along.X * along.X + along.Z * along.Z > 1e-6f ? MathUtil.FromEuler(0f, MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg, 0f) : Quaternion.Identity;

    /// <summary>
    /// A small car on a kinematic body, solid and untagged, so hitting it counts. One box holds
    /// it all: the vehicle counts each collider it touches as a hit of its own.
    /// </summary>
    private static GameObject TrafficVehicle(GameObject root, TrafficSpec spec, Color paint)
    {
        var car = new GameObject(TrafficPrefix + spec.name, root.transform);
        var body = car.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var lower = Solid(car, "Body", Cube, new Vector3(1.8f, 0.8f, 4.2f), paint);
        lower.transform.localPosition = new Vector3(0f, 0.75f, 0f);
        var cabin = Solid(car, "Cabin", Cube, new Vector3(1.6f, 0.65f, 2.1f), Glass);
        cabin.transform.localPosition = new Vector3(0f, 1.47f, -0.3f);
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.45f, 4.2f);
        box.center = new Vector3(0f, 1.075f, 0f);
        return car;
    }

    /// <summary>Four wheels straight under the body, each a spinner turning at the car's top speed.</summary>
    private static List<RotateBehaviour> Wheels(GameObject car, float metresPerSecond)
    {
        var spinners = new List<RotateBehaviour>();
        var rate = metresPerSecond / TyreRadius * MathUtil.Rad2Deg;
        foreach (var (x, z) in new[] { (-0.92f, 1.35f), (0.92f, 1.35f), (-0.92f, -1.35f), (0.92f, -1.35f) })
        {
            var pivot = new GameObject(z > 0 ? (x < 0 ? "WheelFL" : "WheelFR") : (x < 0 ? "WheelRL" : "WheelRR"), car.transform);
            pivot.transform.localPosition = new Vector3(x, TyreRadius, z);
            var spinner = pivot.AddComponent<RotateBehaviour>();
            spinner.RotationAmount = new Vector3(rate, 0f, 0f);
            spinners.Add(spinner);
            var tyre = Solid(pivot, "Tyre", Cylinder, new Vector3(TyreRadius * 2f, 0.13f, TyreRadius * 2f), Tyre);
            tyre.transform.localRotation = MathUtil.FromEuler(0f, 0f, 90f);
            // A bar across the hub shows the turning.
            var hub = Solid(pivot, "Hub", Cube, new Vector3(0.3f, TyreRadius * 1.5f, 0.12f), Hub);
            hub.transform.localPosition = new Vector3(x < 0 ? -0.14f : 0.14f, 0f, 0f);
        }
        return spinners;
    }
}
