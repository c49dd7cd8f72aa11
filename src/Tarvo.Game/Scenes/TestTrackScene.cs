using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Platform.Vehicles;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

/// <summary>
/// A proving ground for the vehicle before the levels exist: flat ground, mud, a narrow gate, a
/// 15° hill on the route, a 20° climb and a jump ramp beside it, water, a wall to drive round,
/// and a goal volume at the end of the route the autopilot follows.
/// </summary>
public static class TestTrackScene
{
    public const int BuildIndex = 10;
    public const string Name = "TestTrack";

    public const string VehicleName = "PlayerVehicle";
    public const string GoalName = "Goal";

    /// <summary>Route from the start to the goal, through the gate, over the hill and round the wall.</summary>
    public static readonly Vector3[] Route =
    [
        new(0f, 0f, 0f), new(0f, 0f, 60f), new(0f, 0f, 95f), new(0f, 0f, 160f),
        new(6f, 0f, 170f), new(18f, 0f, 176f), new(28f, 0f, 188f), new(30f, 0f, 205f), new(30f, 0f, 240f),
    ];

    public static readonly Vector3 GoalCentre = new(30f, 0f, 240f);

    public static readonly Vector3 GatePosition = new(0f, 0f, 80f);

    /// <summary>Half the clear width between the gate posts.</summary>
    public const float GateHalfWidth = 2.6f;

    // The hill on the route: up at 15°, a flat top, down at 15°.
    public const float HillSlope = 15f;
    public const float HillUpStart = 100f, HillTopLength = 15f, HillRise = 5f;

    public static readonly Color Grass = new(0.4f, 0.55f, 0.26f);
    public static readonly Color Dirt = new(0.55f, 0.45f, 0.32f);
    public static readonly Color MudColor = new(0.3f, 0.22f, 0.14f);
    public static readonly Color WaterColor = new(0.15f, 0.35f, 0.6f, 0.7f);
    public static readonly Color Concrete = new(0.62f, 0.62f, 0.6f);
    public static readonly Color Stripe = new(0.95f, 0.8f, 0.1f);

    public static void Build(Scene scene)
    {
        Lighting();
        Ground();
        Hill();
        Volume("Mud", "Mud", new Vector3(0f, 0.02f, 47f), new Vector3(16f, 1.2f, 14f), MudColor);
        Volume("Water", "Water", new Vector3(-24f, 0.02f, 60f), new Vector3(12f, 1.5f, 12f), WaterColor);
        Gate();
        Wall();
        Ramp("JumpRamp", new Vector3(-25f, 0f, 120f), 12f, 10f, 6f);
        Ramp("Climb20", new Vector3(-50f, 0f, 20f), 20f, 30f, 8f);
        var goal = Volume(GoalName, "Stop_FinalPark", GoalCentre, new Vector3(10f, 3f, 10f), new Color(0.2f, 0.9f, 0.3f, 0.35f));

        var index = DrivingOptions.ChosenVehicle();
        var car = VehicleModels.Build(index, Route[0] + new Vector3(0f, 0.1f, 0f));
        car.name = VehicleName;
        var controller = car.GetComponent<VehicleController>()!;
        controller.StartEngine();

        var autopilot = DrivingOptions.autopilot;
        if (autopilot)
        {
            var pilot = car.AddComponent<Autopilot>();
            pilot.route.AddRange(Route);
            pilot.goal = goal.GetComponent<Collider>();
        }
        ChaseView(car.transform);
        Hud(controller, autopilot);
    }

    private static void Lighting() => SceneLighting.Daylight(new Color(0.38f, 0.42f, 0.48f), 60f, 260f);

    private static void Ground()
    {
        Block("Ground", new Vector3(0f, -1f, 100f), new Vector3(400f, 2f, 400f), Grass, "NoFail");
        // A dirt strip along the route, drawn only.
        Visual("Track", new Vector3(0f, 0.005f, 80f), new Vector3(8f, 0.01f, 170f), Dirt);
        Visual("TrackEnd", new Vector3(30f, 0.005f, 215f), new Vector3(8f, 0.01f, 60f), Dirt);
    }

    /// <summary>Up at 15°, a flat top, and down again, on the route.</summary>
    private static void Hill()
    {
        var run = HillRise / MathF.Tan(HillSlope * MathUtil.Deg2Rad);
        var top = HillUpStart + run;
        Slab("HillUp", new Vector3(0f, 0f, HillUpStart), new Vector3(0f, HillRise, top), 14f, Dirt);
        Block("HillTop", new Vector3(0f, HillRise - 1f, top + HillTopLength * 0.5f), new Vector3(14f, 2f, HillTopLength), Dirt, "NoFail");
        Slab("HillDown", new Vector3(0f, HillRise, top + HillTopLength), new Vector3(0f, 0f, top + HillTopLength + run), 14f, Dirt);
    }

    /// <summary>The hill's far end, where the route is back on flat ground.</summary>
    public static float HillEnd => HillUpStart + 2f * HillRise / MathF.Tan(HillSlope * MathUtil.Deg2Rad) + HillTopLength;

    private static void Gate()
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Block("GatePost", GatePosition + new Vector3(side * (GateHalfWidth + 0.25f), 2f, 0f), new Vector3(0.5f, 4f, 0.5f), Stripe);
        Block("GateBar", GatePosition + new Vector3(0f, 4.2f, 0f), new Vector3(2f * GateHalfWidth + 1f, 0.4f, 0.5f), Stripe);
    }

    private static void Wall()
    {
        Block("Wall", new Vector3(0f, 1.5f, 182f), new Vector3(26f, 3f, 0.3f), Concrete);
    }

    /// <summary>A ramp rising at the angle over the length, from the given foot toward +Z.</summary>
    private static void Ramp(string name, Vector3 foot, float degrees, float length, float width)
    {
        var rise = length * MathF.Tan(degrees * MathUtil.Deg2Rad);
        Slab(name, foot, foot + new Vector3(0f, rise, length), width, Dirt);
    }

    /// <summary>A box whose top face runs from one point to another (both on the centre line).</summary>
    private static void Slab(string name, Vector3 from, Vector3 to, float width, Color color)
    {
        var d = to - from;
        var length = d.Length();
        var pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length());
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        const float thickness = 2f;
        var centre = (from + to) * 0.5f - Vector3.Transform(new Vector3(0f, thickness * 0.5f, 0f), rot);
        var go = Block(name, centre, new Vector3(width, thickness, length), color, "NoFail");
        go.transform.rotation = rot;
    }

    private static GameObject Block(string name, Vector3 centre, Vector3 size, Color color, string tag = "Untagged")
    {
        var go = Visual(name, centre, size, color);
        go.tag = tag;
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static GameObject Visual(string name, Vector3 centre, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = CubeMesh;
        r.material = new Material(color) { transparent = color.a < 1f };
        return go;
    }

    /// <summary>A plain trigger volume with a tag, drawn as a flat patch.</summary>
    private static GameObject Volume(string name, string tag, Vector3 centre, Vector3 size, Color color)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = centre + new Vector3(0f, size.Y * 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        var patch = Visual(name + "Surface", centre + new Vector3(0f, 0.01f, 0f), new Vector3(size.X, 0.02f, size.Z), color);
        patch.transform.SetParent(go.transform, worldPositionStays: true);
        return go;
    }

    private static void ChaseView(Transform target)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        var chase = cam.AddComponent<ChaseCamera>();
        chase.target = target;
        chase.Snap();
    }

    private static void Hud(VehicleController controller, bool autopilot)
    {
        var ui = UiBuilder.Canvas("Canvas");
        // The autopilot drives through these controls' input as the player does.
        OnScreenControlsBuilder.Build(ui, controller.inputs);
        var speed = ui.Text("Speed", "0 km/h", 34, color: Color.white).Anchor(UiAnchor.Top).At(0f, -20f).Size(320f, 50f);
        speed.gameObject.AddComponent<SpeedReadout>().Show(controller, autopilot);
    }

    private static Mesh? cube;

    private static Mesh CubeMesh => cube ??= Mesh.Cube();

    /// <summary>Speed and driver on the HUD, rewritten only when the shown number changes.</summary>
    public sealed class SpeedReadout : Behaviour
    {
        private VehicleController? car;
        private Text? label;
        private int shown = -1;
        private string suffix = " km/h";

        public void Show(VehicleController controller, bool autopilot)
        {
            car = controller;
            suffix = autopilot ? " km/h  AUTOPILOT" : " km/h";
        }

        public override void Start() => label = GetComponent<Text>();

        public override void Update()
        {
            if (car is null || label is null) return;
            var v = (int)MathF.Round(car.currentSpeed);
            if (v == shown) return;
            shown = v;
            label.text = v + suffix;
        }
    }
}
