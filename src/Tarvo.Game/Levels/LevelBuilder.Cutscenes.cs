using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;

namespace Tarvo.Game.Levels;

public static partial class LevelBuilder
{
    public const string OpeningName = "StartCutScene", FlightCamName = "FlightCam", FlightAimName = "FlightAim";
    public const string CutsceneName = "Cutscene", CutsceneCamName = "CutsceneCam", CutsceneAimName = "CutsceneAim";
    public const string FlightClip = "Flight", CutsceneClip = "Cutscene";

    /// <summary>The driving camera's resting view behind the vehicle: distance, height and pitch.</summary>
    private const float ChaseDistance = 5.7f, ChaseHeight = 2f, ChasePitch = 20f;

    /// <summary>
    /// A city level's opening flight, inactive until the level start shows it: the camera starts
    /// high over the parking spot looking down at it, passes over the way there and comes down to
    /// the driving camera's view behind the vehicle, in the clip's seconds.
    /// </summary>
    internal static GameObject? Opening(GameObject root, LevelFile file)
    {
        if (file.cutscenes?.opening is not { } o || file.triggers.FirstOrDefault(v => v.kind == "goal") is not { } goal) return null;
        var t = file.terrain;
        var go = new GameObject(OpeningName, root.transform);
        go.SetActive(false);

        var forward = new Vector3(MathF.Sin(file.start.yaw * MathUtil.Deg2Rad), 0f, MathF.Cos(file.start.yaw * MathUtil.Deg2Rad));
        var start = Local(t, file.start.position);
        var parking = Local(t, [goal.position[0], 0f, goal.position[2]]);
        var camEnd = start - forward * ChaseDistance + new Vector3(0f, ChaseHeight, 0f);
        var look = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(ChasePitch, file.start.yaw, 0f));
        var aimEnd = camEnd + look * 10f;
        var middle = (parking + start) * 0.5f;

        var camPath = new List<Vector3>();
        if (o.via.Count > 0) camPath.AddRange(o.via.Select(p => Local(t, p)));
        else camPath.Add(middle + new Vector3(0f, 34f, 0f));
        camPath.Add(start - forward * 16f + new Vector3(0f, 9f, 0f));
        camPath.Add(camEnd);
        // The eye runs on past the parking spot and back, so half way it still looks down the
        // street at the goal before it comes round to the road ahead of the vehicle.
        var beyond = parking + forward * (0.4f * Vector3.Distance(parking with { Y = 0f }, start with { Y = 0f }));
        var aimPath = new[] { beyond, start + forward * 4f, aimEnd };

        var aim = new GameObject(FlightAimName, go.transform);
        aim.transform.localPosition = parking;
        var cam = new GameObject(FlightCamName, go.transform);
        cam.transform.localPosition = parking - forward * 12f + new Vector3(0f, 24f, 0f);
        cam.AddComponent<Camera>().depth = 2f;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<CameraAim>().target = aim.transform;
        go.AddComponent<Animation>().AddClip(FlightClip, PathTween(cam, camPath, o.seconds), PathTween(aim, aimPath, o.seconds));
        return go;
    }

    /// <summary>
    /// The in-level cut-scene: its controller, the camera and the point it looks at, and the volume
    /// whose events start it. The props it names become its road block and its skip's pair.
    /// </summary>
    private static void Cutscene(GameObject root, LevelFile file, Dictionary<string, GameObject> props, SceneLinks links)
    {
        if (file.cutscenes?.scene is not { } c) return;
        var t = file.terrain;
        var go = new GameObject(CutsceneName, root.transform);
        var ctl = go.AddComponent<AnimationControler>();
        ctl.vehicleCam = links.drivingCam?.GetComponent<Camera>();
        ctl.RoadBlock = c.roadBlock is null ? null : props.GetValueOrDefault(c.roadBlock);
        ctl.CutSceneObjOff = c.objOff is null ? null : props.GetValueOrDefault(c.objOff);
        ctl.CutSceneObjOn = c.objOn is null ? null : props.GetValueOrDefault(c.objOn);
        WireAll(ctl.OnSkip, c.onSkip);
        WireAll(ctl.EnterEvent, c.onEnter);

        var aim = new GameObject(CutsceneAimName, go.transform);
        aim.transform.localPosition = Local(t, c.lookAt);
        var cam = new GameObject(CutsceneCamName, go.transform);
        cam.SetActive(false);
        var points = c.camera.Select(p => Local(t, p)).ToList();
        cam.transform.localPosition = points[0];
        cam.AddComponent<Camera>().depth = 2f;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<CameraAim>().target = aim.transform;
        var anim = cam.AddComponent<Animation>();
        anim.AddClip(CutsceneClip, PathTween(cam, points.Count > 1 ? points.Skip(1) : points, c.seconds));
        var end = new SceneEvent();
        WireAll(end, c.onEnd);
        anim.onEnd.AddListener(_ => end.Invoke());
        ctl.Camera_Anim = cam;

        var volume = new GameObject(c.name + "Volume", go.transform);
        var size = new Vector3(c.size[0], c.size[1], c.size[2]);
        volume.transform.localPosition = Local(t, c.position) + new Vector3(0f, size.Y * 0.5f, 0f);
        volume.transform.localRotation = MathUtil.FromEuler(0f, c.yaw, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        var mange = volume.AddComponent<CutsceneMange>();
        foreach (var list in c.events)
        {
            var entry = new CutsceneMange.Entry();
            WireAll(entry.DelayOptions, list);
            mange.OntriggerEvent.Add(entry);
        }
        if (c.once && mange.OntriggerEvent.Count > 0) mange.OntriggerEvent[0].DelayOptions.AddListener(() => volume.SetActive(false));
    }

    /// <summary>The props a cut-scene shows and hides: they keep their own renderers.</summary>
    private static IEnumerable<string> CutsceneProps(LevelFile file) =>
        file.cutscenes?.scene is { } c ? new[] { c.roadBlock, c.objOff, c.objOn }.OfType<string>() : [];

    private static void WireAll(SceneEvent e, IEnumerable<string> names)
    {
        foreach (var n in names) LevelEvents.Wire(e, n);
    }

    private static TweenAnimation PathTween(GameObject go, IEnumerable<Vector3> waypoints, float seconds)
    {
        var a = go.AddComponent<TweenAnimation>();
        a.animationType = TweenAnimationType.Path;
        a.path = [.. waypoints];
        a.duration = seconds;
        a.autoPlay = false;
        return a;
    }
}
