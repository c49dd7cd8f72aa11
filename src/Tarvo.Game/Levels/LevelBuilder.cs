using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Levels;

/// <summary>
/// Turns a level file into objects under one inactive root: terrain, roads, props, trigger
/// volumes with their components and settings, the start pose, the waypoint chains and the traffic.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>What the volumes of a level need from the scene around it.</summary>
    public sealed class SceneLinks
    {
        public GameObject? drivingCam;
    }

    public const string StartPoseName = "StartPose";

    /// <summary>Name stem of the terrain's drawn tiles, children of its "Terrain" object.</summary>
    public const string TileName = "Tile";

    private static Mesh? cube, cylinder, sphere;
    private static Mesh Cube => cube ??= Mesh.Cube();
    // Scenery is low-poly: a level can hold a thousand of these, and every vertex costs each frame.
    public const int PropSegments = 12;
    private static Mesh Cylinder => cylinder ??= Mesh.Cylinder(PropSegments);
    private static Mesh Sphere => sphere ??= Mesh.Sphere(PropSegments);

    public static GameObject Build(LevelFile file, Vector3 origin, SceneLinks links)
    {
        var root = Shell(file, origin);
        Content(root, file, links);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A level's root with its start pose and route but none of its content, which it builds
    /// when it is first switched on: a scene keeps only the level it plays built.
    /// </summary>
    public static GameObject Deferred(LevelFile file, Vector3 origin, SceneLinks links)
    {
        var root = Shell(file, origin);
        root.SetActive(false); // before the component: an active root would wake it, and build, at once
        root.AddComponent<DeferredLevelContent>().links = links;
        return root;
    }

    /// <summary>The root, its info and look, the start pose and the route.</summary>
    private static GameObject Shell(LevelFile file, Vector3 origin)
    {
        var root = new GameObject(file.name);
        root.transform.position = origin;
        var info = root.AddComponent<LevelInfo>();
        info.file = file;
        info.origin = origin;
        root.AddComponent<LevelLook>().look = file.look;
        foreach (var pt in file.route)
            info.route.Add(origin + new Vector3(pt[0], LevelTerrain.Height(file.terrain, pt[0], pt[1]), pt[1]));
        info.startPose = Pose(root, file.terrain, StartPoseName, file.start).transform;
        info.opening = Opening(root, file);
        return root;
    }

    /// <summary>What a level is made of: weather, ground, roads, props, volumes, traffic.</summary>
    internal static void Content(GameObject root, LevelFile file, SceneLinks links)
    {
        var info = root.GetComponent<LevelInfo>()!;
        LevelWeather.Attach(root, file, RenderSettings.sun?.gameObject, links.drivingCam);

        Terrain(root, file.terrain);
        foreach (var road in file.roads) Road(root, file.terrain, road);
        var props = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var p in file.props) props[p.name] = Prop(root, file.terrain, p);
        Volumes(root, file, props, links, info);
        Traffic(root, file);
        Movers(root, file, links, info);
        Cutscene(root, file, props, links);
        Bounds(root, file.terrain, info.origin);
        // Scenery draws in merged cells; the falling rocks move and cut-scene props come and go, so they keep their own renderers.
        var moving = new HashSet<GameObject>(root.GetComponentsInChildren<RocksActive>(true).SelectMany(r => r.rocks).OfType<GameObject>());
        foreach (var name in CutsceneProps(file))
            if (props.TryGetValue(name, out var p)) moving.Add(p);
        var still = props.Values.Where(p => !moving.Contains(p)).Select(p => p.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList();
        StaticBatching.Combine(root, still, coarser: FarProp, coarserFrom: PropLodFrom);
        BatchShared(root, still);
    }

    /// <summary>The out-of-bounds watch around the terrain: its extents and its lowest point.</summary>
    private static void Bounds(GameObject root, TerrainSpec t, Vector3 origin)
    {
        if (t.size.Length != 2) return;
        var hx = t.size[0] * 0.5f;
        var hz = t.size[1] * 0.5f;
        var step = MathF.Max(1f, t.cell);
        var lowest = float.PositiveInfinity;
        for (var x = -hx; x <= hx; x += step)
        for (var z = -hz; z <= hz; z += step)
            lowest = MathF.Min(lowest, LevelTerrain.Height(t, x, z));
        var oob = root.AddComponent<Content.OutOfBounds>();
        oob.min = origin + new Vector3(-hx, lowest, -hz);
        oob.max = origin + new Vector3(hx, lowest, hz);
    }

    public static Color ColorOf(float[] c) => c.Length >= 4 ? new Color(c[0], c[1], c[2], c[3]) : new Color(c[0], c[1], c[2]);

    private static Vector3 Local(TerrainSpec t, float[] p) => new(p[0], LevelTerrain.Height(t, p[0], p[2]) + p[1], p[2]);

    private static void Terrain(GameObject root, TerrainSpec t)
    {
        var cellsX = Math.Max(1, (int)MathF.Round(t.size[0] / t.cell));
        var cellsZ = Math.Max(1, (int)MathF.Round(t.size[1] / t.cell));
        var mesh = MeshBuilder.TerrainGrid(t.size[0], t.size[1], cellsX, cellsZ, (x, z) => LevelTerrain.Height(t, x, z));
        var go = new GameObject("Terrain", root.transform) { tag = "NoFail" };
        // The wheels roll on the whole grid; the eye sees tiles, culled one by one and coarser far away.
        go.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);
        var material = new Material(ColorOf(t.color));
        foreach (var tile in TerrainTiles.Cut(mesh, cellsX, cellsZ, t.size[0] / cellsX))
        {
            var r = new GameObject($"{TileName}_{tile.I0}_{tile.J0}", go.transform).AddComponent<MeshRenderer>();
            r.mesh = tile.Meshes[0];
            r.lods = tile.Meshes.Skip(1).Select((m, i) => new LodLevel(m, tile.FromDistance[i + 1])).ToArray();
            r.material = material;
        }
    }

    /// <summary>Metres a road runs on behind its first point, so the chase camera at the start looks along it.</summary>
    public const float RoadLeadIn = 12f;

    /// <summary>A strip laid on the terrain, drawn only: the terrain under it is what the wheels touch.</summary>
    private static void Road(GameObject root, TerrainSpec t, RoadSpec road)
    {
        var points = road.points.Select(q => new Vector2(q[0], q[1])).ToList();
        // The run-on behind the start continues the first segment backwards.
        if (points.Count >= 2 && Vector2.DistanceSquared(points[0], points[1]) > 1e-6f)
            points.Insert(0, points[0] - Vector2.Normalize(points[1] - points[0]) * RoadLeadIn);
        Vector3 OnGround(Vector2 q) => new(q.X, LevelTerrain.Height(t, q.X, q.Y) + 0.06f, q.Y);
        var line = new List<Vector3>();
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var steps = Math.Max(1, (int)(Vector2.Distance(points[i], points[i + 1]) / 2f));
            for (var s = 0; s < steps; s++) line.Add(OnGround(Vector2.Lerp(points[i], points[i + 1], (float)s / steps)));
        }
        line.Add(OnGround(points[^1]));
        var go = new GameObject(road.name, root.transform) { tag = "NoFail" };
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.RoadRibbon(line, road.width, closed: false);
        r.material = new Material(ColorOf(road.color));
    }

    private static GameObject Prop(GameObject root, TerrainSpec t, PropSpec p)
    {
        var go = new GameObject(p.name, root.transform) { tag = p.tag };
        var size = new Vector3(p.size[0], p.size[1], p.size[2]);
        var rot = MathUtil.FromEuler(p.pitch, p.yaw, 0f);
        // The base sits on the given point; a tilted box turns about its base centre.
        go.transform.localPosition = Local(t, p.position) + Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), rot);
        go.transform.localRotation = rot;
        var r = go.AddComponent<MeshRenderer>();
        r.material = new Material(ColorOf(p.color)) { transparent = p.color.Length == 4 && p.color[3] < 1f };
        switch (p.shape)
        {
            case "cylinder":
                go.transform.localScale = new Vector3(size.X, size.Y * 0.5f, size.Z);
                r.mesh = Cylinder;
                if (p.solid) go.AddComponent<CylinderCollider>();
                break;
            case "sphere":
                go.transform.localScale = size;
                r.mesh = Sphere;
                if (p.solid) go.AddComponent<SphereCollider>();
                break;
            default:
                go.transform.localScale = size;
                r.mesh = Cube;
                if (p.solid) go.AddComponent<BoxCollider>();
                break;
        }
        if (!p.active) go.SetActive(false);
        return go;
    }

    private static GameObject Pose(GameObject parent, TerrainSpec t, string name, PoseSpec pose)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.position = parent.transform.root.position + Local(t, pose.position);
        go.transform.rotation = MathUtil.FromEuler(0f, pose.yaw, 0f);
        return go;
    }

    // ---- trigger volumes ----

    private static void Volumes(GameObject root, LevelFile file, Dictionary<string, GameObject> props, SceneLinks links, LevelInfo info)
    {
        var made = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var v in file.triggers) made[v.name] = Volume(root, file.terrain, v, props, info);
        // Second pass: volumes that point at others.
        foreach (var v in file.triggers)
        {
            var go = made[v.name];
            if (go.GetComponentInChildren<StuntTrigger>(true) is { } ramp)
            {
                ramp.drivingCam = links.drivingCam;
                if (v.waterTrigger is not null && made.TryGetValue(v.waterTrigger, out var w)) ramp.waterT = w.GetComponent<WaterTrigger>();
            }
            if (go.GetComponent<UnFreeze>() is { } landing && v.stuntTrigger is not null && made.TryGetValue(v.stuntTrigger, out var r))
                landing.stuntTrigger = r.GetComponent<StuntTrigger>();
        }
    }

    private static readonly Color GoalColor = new(0.2f, 0.9f, 0.3f, 0.35f);
    private static readonly Color CheckColor = new(0.25f, 0.55f, 1f, 0.3f);
    private static readonly Color WaterColor = new(0.15f, 0.35f, 0.6f, 0.75f);
    private static readonly Color MudColor = new(0.3f, 0.22f, 0.14f);

    private static GameObject Volume(GameObject root, TerrainSpec t, TriggerSpec v, Dictionary<string, GameObject> props, LevelInfo info)
    {
        var parent = root.transform;
        if (v.kind == "goal")
        {
            // The goal deactivates its parent when reached, so it gets one of its own.
            parent = new GameObject(v.name, root.transform).transform;
        }
        var go = new GameObject(v.kind == "goal" ? v.name + "Volume" : v.name, parent) { tag = v.tag ?? "Untagged" };
        var size = new Vector3(v.size[0], v.size[1], v.size[2]);
        go.transform.localPosition = Local(t, v.position) + new Vector3(0f, size.Y * 0.5f, 0f);
        go.transform.localRotation = MathUtil.FromEuler(0f, v.yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;

        switch (v.kind)
        {
            case "goal":
                Patch(go, size, GoalColor);
                info.goal = box;
                break;
            case "checkpoint":
                var cp = go.AddComponent<CheckPoints>();
                var pose = new GameObject("RespawnPose", go.transform);
                pose.transform.position = info.origin + Local(t, v.respawn!.position);
                pose.transform.rotation = MathUtil.FromEuler(0f, v.respawn.yaw, 0f);
                cp.TriggeredCheckPoint = pose;
                Arch(go, size, CheckColor);
                break;
            case "water":
                go.AddComponent<WaterTrigger>();
                Patch(go, size, WaterColor, top: true);
                break;
            case "hazard":
                Patch(go, size, v.tag == "Water" ? WaterColor : new Color(0.8f, 0.2f, 0.1f, 0.4f), top: true);
                break;
            case "mud":
                var mud = go.AddComponent<SlipperySurface>();
                if (v.slipperyMaxSpeed is { } sm) mud.slipperyMaxSpeed = sm;
                if (v.normalMaxSpeed is { } nm) mud.normalMaxSpeed = nm;
                if (v.dragOnSlippery is { } ds) mud.dragOnSlippery = ds;
                if (v.normalDrag is { } nd) mud.normalDrag = nd;
                Patch(go, size, MudColor);
                break;
            case "ramp":
                var ramp = go.AddComponent<StuntTrigger>();
                if (v.minStuntSpeed is { } ms) ramp.minStuntSpeed = ms;
                if (v.failIfNotJump is { } fj) ramp.failIfNotJump = fj;
                if (v.balanceForce is { } bf) ramp.balanceForce = bf;
                if (v.targetAngle is { } ta) ramp.targetAngle = ta;
                break;
            case "unfreeze":
                go.AddComponent<UnFreeze>();
                break;
            case "pickup":
                var pick = go.AddComponent<Collectables>();
                pick.colType = v.colType ?? 0;
                PickupLook(go, pick.colType);
                break;
            case "gift":
                go.AddComponent<GetGift>();
                Solid(go, "Box", Cube, Vector3.One * 0.9f, new Color(0.85f, 0.15f, 0.2f));
                break;
            case "rocks":
                var rocks = go.AddComponent<RocksActive>();
                foreach (var name in v.rocks ?? []) rocks.rocks.Add(props.GetValueOrDefault(name));
                break;
            case "turn":
                go.AddComponent<Turn>();
                break;
            case "scripted":
                var s = go.AddComponent<OntriggerCollision>();
                if (v.doOnce is { } once) s.doOnce = once;
                if (v.scaleDownTimeScale is { } sd) s.scaleDownTimeScale = sd;
                if (v.freezeCar is { } fc) s.freezeCar = fc;
                if (v.delayTime is { } dt) s.DelayTime = dt;
                if (v.onEnter is { } ev) LevelEvents.Wire(s.EnterEvent, ev);
                if (v.onExit is { } ex) LevelEvents.Wire(s.ExitEvent, ex);
                if (v.onWait is { } wt) LevelEvents.Wire(s.WaitForSec, wt);
                if (v.onWaitExit is { } we) LevelEvents.Wire(s.WaitForSecOnexit, we);
                break;
        }
        return v.kind == "goal" ? parent.gameObject : go;
    }

    /// <summary>Child 0 the pick-up itself, child 1 its collect effect (hidden until collected).</summary>
    private static void PickupLook(GameObject go, int colType)
    {
        var (mesh, color) = colType switch
        {
            1 => (Cube, new Color(0.3f, 0.85f, 1f)),
            2 => (Cylinder, new Color(0.95f, 0.95f, 0.95f)),
            3 => (Cube, new Color(1f, 0.45f, 0.1f)),
            _ => (Cylinder, new Color(1f, 0.8f, 0.15f)),
        };
        var shown = Solid(go, "Pickup", mesh, colType is 0 or 2 ? new Vector3(1.2f, 0.1f, 1.2f) : new Vector3(0.8f, 0.8f, 0.8f), color);
        if (colType is 0 or 2) shown.transform.localRotation = MathUtil.FromEuler(90f, 0f, 0f);
        shown.GetComponent<MeshRenderer>()!.material.emissionColor = color * 0.4f;
        var effect = Solid(go, "CollectEffect", Sphere, Vector3.One * 1.6f, new Color(color.r, color.g, color.b, 0.4f));
        effect.SetActive(false);
    }

    private static GameObject Solid(GameObject parent, string name, Mesh mesh, Vector3 scale, Color color)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color) { transparent = color.a < 1f };
        return go;
    }

    /// <summary>A flat coloured patch at the bottom (or the top) of a volume.</summary>
    private static void Patch(GameObject volume, Vector3 size, Color color, bool top = false)
    {
        var p = Solid(volume, "Surface", Cube, new Vector3(size.X, 0.04f, size.Z), color);
        p.transform.localPosition = new Vector3(0f, top ? size.Y * 0.5f - 0.3f : -size.Y * 0.5f + 0.08f, 0f);
    }

    /// <summary>Two posts and a banner over the road.</summary>
    private static void Arch(GameObject volume, Vector3 size, Color color)
    {
        foreach (var side in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            var post = Solid(volume, "Post", Cube, new Vector3(0.3f, size.Y, 0.3f), new Color(0.9f, 0.9f, 0.9f));
            post.transform.localPosition = new Vector3(side * size.X, 0f, 0f);
        }
        var banner = Solid(volume, "Banner", Cube, new Vector3(size.X, 0.6f, 0.1f), new Color(color.r, color.g, color.b));
        banner.transform.localPosition = new Vector3(0f, size.Y * 0.5f - 0.3f, 0f);
    }
}
