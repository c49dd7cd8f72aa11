using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Platform.Vehicles;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

/// <summary>
/// The five gameplay scenes. Each holds its mode's levels side by side as inactive roots made
/// from their level files (the chosen level built whole, the others with their start poses,
/// building their content if switched on), one inactive instance of each garage vehicle, the
/// level manager, the level UI and the driving camera; the level start picks what to switch on.
/// </summary>
public static partial class GameplayScene
{
    public const int OffroadIndex = 2, MissionIndex = 3, BonusIndex = 4, CityIndex = 5, TrickyIndex = 6;

    /// <summary>Distance between level roots along x: no level reaches into its neighbour.</summary>
    public const float LevelSpacing = 1000f;

    public const string CameraName = "Main Camera";

    public static void BuildOffroad(Scene scene)
    {
        var s = Begin();
        var slots = Levels(s, "offroad", 1, 20);
        s.gui.levels = slots.Select(l => (GameObject?)l.gameObject).ToArray();
        s.gui.OffroadPos = slots.Select(l => (GameObject?)l.startPose!.gameObject).ToArray();
        s.gm.particleOnComplete = Confetti(slots);
        s.training = Levels(s, "training", 1, 8);
        Finish(s);
    }

    public static void BuildTricky(Scene scene)
    {
        var s = Begin();
        var slots = Levels(s, "tricky", 1, 12);
        s.gui.levels = slots.Select(l => (GameObject?)l.gameObject).ToArray();
        s.gui.OffroadPos = slots.Select(l => (GameObject?)l.startPose!.gameObject).ToArray();
        s.gm.particleOnComplete = Confetti(slots);
        Finish(s);
    }

    public static void BuildCity(Scene scene)
    {
        var s = Begin();
        var slots = Levels(s, "city", 21, 30);
        s.gui.levels = slots.Select(l => (GameObject?)l.gameObject).ToArray();
        s.gui.carPosition = slots.Select(l => (GameObject?)l.startPose!.gameObject).ToArray();
        s.gm.startCutScene = slots.Select(l => l.opening).ToArray();
        s.gm.particleOnComplete = Confetti(slots);
        Finish(s);
    }

    public static void BuildMission(Scene scene)
    {
        var s = Begin();
        var slots = Levels(s, "mission", 1, 7);
        s.gui.dailyMissions = slots.Select(l => (GameObject?)l.gameObject).ToArray();
        s.gui.dailyMissionsPositions = slots.Select(l => (GameObject?)l.startPose!.gameObject).ToArray();
        s.gui.missionUIEachLevel = new GameObject?[slots.Count];
        s.gm.particleOnComplete = Confetti(slots);
        Finish(s);
    }

    public static void BuildBonus(Scene scene)
    {
        var s = Begin();
        // The level start reads slot Main.bonusLevelLoaded (3); every slot holds the one bonus level.
        var bonus = Levels(s, "bonus", 0, 0)[0];
        var slots = Enumerable.Repeat(bonus, Math.Max(4, Menu.Main.bonusLevelLoaded + 1)).ToList();
        s.gui.dailyMissions = slots.Select(l => (GameObject?)l.gameObject).ToArray();
        s.gui.dailyMissionsPositions = slots.Select(l => (GameObject?)l.startPose!.gameObject).ToArray();
        s.gm.particleOnComplete = Confetti([bonus]);
        Finish(s);
    }

    private static readonly Color[] ConfettiColors = [new(1f, 0.82f, 0.2f), new(0.95f, 0.25f, 0.3f), new(0.25f, 0.6f, 1f)];

    /// <summary>
    /// One burst of confetti over each level's goal, switched on by the completion; a level that
    /// shares its root with another shares its burst too.
    /// </summary>
    private static GameObject?[] Confetti(List<LevelInfo> slots)
    {
        var made = new Dictionary<LevelInfo, GameObject?>();
        return slots.Select(l =>
        {
            if (made.TryGetValue(l, out var done)) return done;
            GameObject? burst = null;
            if (l.goal is { } goal)
            {
                burst = new GameObject("Confetti", l.transform);
                burst.transform.position = goal.transform.position + new Vector3(0f, 1.5f, 0f);
                for (var i = 0; i < ConfettiColors.Length; i++)
                {
                    var part = new GameObject("Burst" + i, burst.transform);
                    part.transform.rotation = MathUtil.FromEuler(-90f, 0f, 0f);
                    var ps = part.AddComponent<ParticleSystem>();
                    ps.loop = false;
                    ps.duration = 2f;
                    ps.emissionRate = 0f;
                    ps.bursts.Add(new ParticleBurst(0f, 60));
                    ps.maxParticles = 60;
                    ps.shape = ParticleShape.Cone;
                    ps.coneAngle = 40f;
                    ps.shapeSize = new Vector3(0.5f, 0.5f, 0.5f);
                    ps.startSpeed = 6.5f;
                    ps.startSpeedVariation = 0.35f;
                    ps.startSize = 0.28f;
                    ps.startSizeVariation = 0.3f;
                    ps.startLifetime = 2.6f;
                    ps.gravityModifier = 0.55f;
                    ps.fadeOverLifetime = true;
                    ps.startColor = ConfettiColors[i];
                    ps.simulationSpace = ParticleSpace.World;
                    ps.seed = 1000u + (uint)i;
                }
                burst.SetActive(false);
            }
            made[l] = burst;
            return burst;
        }).ToArray();
    }

    /// <summary>What a scene builder has made so far.</summary>
    private sealed class Build
    {
        public required GameManager gm;
        public required GuiManager gui;
        public required GameObject cam;
        public readonly Dictionary<string, LevelInfo> built = new(StringComparer.Ordinal);
        /// <summary>The file of the level the saved keys choose: the one level built whole now.</summary>
        public required string chosenFile;
        public List<LevelInfo> training = new();
        public int nextSlot;
    }

    private static Build Begin()
    {
        Lighting();
        var cam = new GameObject(CameraName) { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 60f;
        cam.AddComponent<AudioListener>();
        var chase = cam.AddComponent<ChaseCamera>();
        // The level UI starts first: the level manager's start reads what it settles (the level
        // number clamped to the mode's last, the menu's loaded level).
        var gui = new GameObject("GuiManager").AddComponent<GuiManager>();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.Cam = cam;
        gui.chaseCamera = chase;
        DashboardView(chase);
        // Short sounds of the level: a gift box picked up, a button pressed.
        gm.oneShotAudioSource = gm.gameObject.AddComponent<AudioSource>();
        gm.oneShotAudioSource.playOnAwake = false;
        gm.giftCollectSFX = Synth.Pickup();
        // The driven vehicle's horn sounds here, never over itself.
        gm.playHornAudioSource = new GameObject("HornSource", gm.transform).AddComponent<AudioSource>();
        gm.playHornAudioSource.playOnAwake = false;
        var (mode, number) = LevelChoice.Current();
        return new Build { gm = gm, gui = gui, cam = cam, chosenFile = LevelChoice.FileFor(mode, number) };
    }

    /// <summary>One slot per level number; numbers without a file of their own share the root of the layout they play.</summary>
    private static List<LevelInfo> Levels(Build s, string mode, int first, int last)
    {
        var list = new List<LevelInfo>();
        for (var n = first; n <= last; n++)
        {
            var file = LevelChoice.FileFor(mode, n);
            if (!s.built.TryGetValue(file, out var info))
            {
                info = Load(s, file);
                s.built[file] = info;
            }
            list.Add(info);
        }
        return list;
    }

    private static LevelInfo Load(Build s, string file)
    {
        var origin = new Vector3(s.nextSlot++ * LevelSpacing, 0f, 0f);
        try
        {
            var level = LevelLoader.LoadShipped(file);
            var links = new LevelBuilder.SceneLinks { drivingCam = s.cam };
            // The others keep their roots and start poses, and build themselves if switched on.
            var root = file == s.chosenFile ? LevelBuilder.Build(level, origin, links) : LevelBuilder.Deferred(level, origin, links);
            return root.GetComponent<LevelInfo>()!;
        }
        catch (LevelFileException e)
        {
            // A broken file leaves its slot as an empty ground with a start pose: the rest of the scene goes on.
            Debug.Log(e.Message);
            return Fallback(file, origin);
        }
    }

    private static LevelInfo Fallback(string file, Vector3 origin)
    {
        var root = new GameObject("Broken_" + file);
        root.transform.position = origin;
        var ground = new GameObject("Ground", root.transform) { tag = "NoFail" };
        ground.transform.localPosition = new Vector3(0f, -1f, 0f);
        ground.transform.localScale = new Vector3(200f, 2f, 200f);
        ground.AddComponent<BoxCollider>();
        var info = root.AddComponent<LevelInfo>();
        info.origin = origin;
        var pose = new GameObject(LevelBuilder.StartPoseName, root.transform);
        pose.transform.position = origin + new Vector3(0f, 0.2f, 0f);
        info.startPose = pose.transform;
        root.SetActive(false);
        return info;
    }

    private static void Finish(Build s)
    {
        var (mode, number) = LevelChoice.Current();
        var chosen = Chosen(s, mode, number);
        if (chosen?.file is { } f) s.gm.timeLeft = f.timeLeft;
        else s.gm.timeLeft = 180f;

        var autopilot = DrivingOptions.autopilot;
        var shared = new VehicleInputs();
        var cars = new GameObject?[VehicleCatalog.Count];
        for (var i = 0; i < cars.Length; i++)
        {
            var car = Vehicle(i, s.cam);
            var controller = car.GetComponent<VehicleController>()!;
            // The autopilot drives through the same hands as the player: it feeds the driver's input.
            controller.inputs = shared;
            if (autopilot && chosen is not null) Pilot(car, chosen);
            cars[i] = car;
        }
        s.gui.playerCars = cars;
        s.gm.AnimatedCam = CompletionCamera();
        var canvas = LevelUi.Build(s.gm, s.gui, shared);
        foreach (var car in cars) WatchCutscenes(car?.GetComponent<Autopilot>(), s.gui);
        LevelUi.BuildCosmeticOffer(canvas, chosen?.file?.cosmeticOffer);
        // Each teaching level gets its own director; only the one switched on registers.
        foreach (var level in s.built.Values.Distinct())
            if (level.file is { lessons: true }) LevelUi.Teach(level.gameObject, canvas, s.gm);

        var starter = new GameObject("LevelStarter").AddComponent<LevelStarter>();
        starter.gui = s.gui;
        starter.chase = s.cam.GetComponent<ChaseCamera>();
        starter.level = chosen;
        if (mode == "training" && s.training.Count > 0) starter.trainingLevel = s.training[Math.Clamp(number, 1, s.training.Count) - 1];
    }

    private static LevelInfo? Chosen(Build s, string mode, int number)
    {
        var file = LevelChoice.FileFor(mode, number);
        return s.built.GetValueOrDefault(file);
    }

    private static void Pilot(GameObject car, LevelInfo level)
    {
        var pilot = car.AddComponent<Autopilot>();
        pilot.route.AddRange(level.route);
        pilot.goal = level.goal;
    }

    /// <summary>The autopilot watches the level's cut-scenes as a player would, and presses their SKIP.</summary>
    private static void WatchCutscenes(Autopilot? pilot, GuiManager gui)
    {
        if (pilot is null) return;
        pilot.skipControl = gui.skip_panal?.transform.Find(LevelUi.SkipName)?.gameObject;
        pilot.watching = () => gui.startCutScenePlaying || AnimationControler.Instance is { isPlaying: true };
    }

    private static GameObject Vehicle(int index, GameObject drivingCam)
    {
        var car = VehicleModels.Build(index);
        var trigger = car.AddComponent<PlayerTrigger>();
        trigger.headLights = car.transform.Find(VehicleModels.HeadLightsName)?.gameObject;
        trigger.brakeLights = car.transform.Find(VehicleModels.BrakeLightsName)?.gameObject;
        var action = new GameObject("ActionCam", car.transform);
        action.transform.localPosition = new Vector3(6f, 3f, 4f);
        action.transform.localRotation = MathUtil.FromEuler(15f, -120f, 0f);
        action.AddComponent<Camera>().fieldOfView = 70f;
        action.SetActive(false);
        trigger.actionCam = action;
        var mud = new GameObject("MudParticle", car.transform);
        mud.transform.localPosition = new Vector3(0f, 0.3f, -2f);
        mud.SetActive(false);
        trigger.mudParticle = mud;
        car.SetActive(false);
        return car;
    }

    public const string DashboardName = "DashboardCam";

    /// <summary>
    /// The dashboard view and the switch between it and the chase view (the camera action, C).
    /// It draws below every other camera, so the completion camera still takes over when it comes.
    /// </summary>
    private static void DashboardView(ChaseCamera chase)
    {
        var dash = new GameObject(DashboardName);
        var camera = dash.AddComponent<Camera>();
        camera.fieldOfView = 65f;
        camera.depth = -1f;
        var view = dash.AddComponent<DashboardCamera>();
        dash.SetActive(false);
        var switcher = new GameObject("CameraSwitcher").AddComponent<VehicleCameraSwitcher>();
        switcher.chase = chase;
        switcher.dashboard = view;
        // The level's handle on the view: the completion closes it.
        var handle = switcher.gameObject.AddComponent<Content.DashboardView>();
        handle.switcher = switcher;
        handle.dashboard = [dash];
    }

    /// <summary>The completion camera: a rig that circles the vehicle from where the driving camera was.</summary>
    private static GameObject CompletionCamera()
    {
        var rig = new GameObject("CompletionCam");
        rig.AddComponent<CamRotation>();
        var eye = new GameObject("Camera", rig.transform);
        eye.AddComponent<Camera>().fieldOfView = 55f;
        rig.SetActive(false);
        return rig;
    }

    private static void Lighting() => SceneLighting.SunAndSky();
}
