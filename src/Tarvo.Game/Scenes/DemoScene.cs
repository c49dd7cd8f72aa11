/*
 * Builds a demo scene entirely in code, with Build as the entry point. GroundHeight shapes the
 * terrain mesh and also places the solid objects, so both follow the same surface. The crate falls
 * by physics and Redropper returns it to its starting pose at intervals, while Spinner turns the
 * sphere. The button's handler updates the status text inside the title bar.
 */
using System.Numerics;
using Tarvo.Engine;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

/// <summary>
/// A small scene that exercises the whole stack: lit terrain with a mesh collider, a few
/// coloured objects, a crate dropped onto the terrain by physics, and a button that changes a label.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color GroundColor = new(0.42f, 0.55f, 0.24f);
    public static readonly Color BoxColor = new(0.85f, 0.16f, 0.12f);
    public static readonly Color CylinderColor = new(0.15f, 0.35f, 0.9f);
    public static readonly Color SphereColor = new(0.95f, 0.8f, 0.1f);

    /// <summary>
    /// Waves of at most 0.6 up or down, plus a slope of 0.02 per unit of x. At x = 10, z = 0 the
    /// height is about 0.6 + 0.2 = 0.8; at x = 0 it is 0 for every z. Coordinates are local to the
    /// ground object.
    /// </summary>
    public static float GroundHeight(float x, float z) =>
        0.6f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f) + 0.02f * x;

    public static void Build(Scene scene)
    {
        BuildLighting();
        BuildGround();
        Solid("RedBox", Mesh.Cube(), BoxColor, new Vector3(-4f, 0f, 10f), new Vector3(2f, 2f, 2f), box: true);
        Solid("BlueCylinder", Mesh.Cylinder(), CylinderColor, new Vector3(3.5f, 0f, 12f), new Vector3(1.6f, 3f, 1.6f), box: false);
        Solid("YellowSphere", Mesh.Sphere(), SphereColor, new Vector3(0f, 0f, 16f), new Vector3(2.4f, 2.4f, 2.4f), box: false)
            .AddComponent<Spinner>();
        BuildCrate();
        BuildCamera();
        BuildUi();
    }

    private static void BuildLighting() => SceneLighting.Daylight(new Color(0.36f, 0.4f, 0.46f), 40f, 160f);

    private static void BuildGround()
    {
        var mesh = MeshBuilder.TerrainGrid(120f, 120f, 60, 60, GroundHeight);
        var ground = new GameObject("Ground");
        // Solid subtracts this same 20 from z when it looks up a height, so the two must change
        // together.
        ground.transform.position = new Vector3(0f, 0f, 20f);
        var r = ground.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(GroundColor);
        // The collider takes the vertices and triangles of the rendered mesh, so objects land on
        // the surface that is seen.
        ground.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);
    }

    /// <summary>
    /// Places an object standing on the terrain. The Y of the given position is ignored and
    /// computed from the ground height, and box selects the collider: a box, or otherwise a sphere,
    /// which the cylinder gets too.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Color color, Vector3 at, Vector3 scale, bool box)
    {
        var go = new GameObject(name);
        go.transform.localScale = scale;
        // World z becomes ground-local z, and half the height lifts the centre so the base meets
        // the ground. The sphere at x = 0 has ground height 0 and scale 2.4, so its centre is at Y
        // = 1.2.
        go.transform.position = at with { Y = GroundHeight(at.X, at.Z - 20f) + scale.Y / 2f };
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color);
        if (box) go.AddComponent<BoxCollider>();
        else go.AddComponent<SphereCollider>().radius = 0.5f;
        return go;
    }

    private static void BuildCrate()
    {
        var crate = new GameObject("Crate");
        // High above the terrain and tilted, so the crate falls and lands on an edge or corner.
        // Redropper stores this pose in its Start and reuses it for each later drop.
        crate.transform.position = new Vector3(0.5f, 9f, 8f);
        crate.transform.rotation = MathUtil.FromEuler(20f, 30f, 10f);
        var r = crate.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube();
        r.material = new Material(new Color(0.6f, 0.4f, 0.2f));
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 20f;
        crate.AddComponent<Redropper>();
    }

    private static void BuildCamera()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 5f, -6f);
        // Looks from behind and above towards z = 12, in the middle of the objects, which stand
        // between z = 8 and 16.
        cam.transform.LookAt(new Vector3(0f, 1f, 12f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
    }

    private static void BuildUi()
    {
        var ui = UiBuilder.Canvas("Canvas");
        ui.Image("TitleBar", new Color(0.08f, 0.1f, 0.14f, 0.85f)).Anchor(UiAnchor.Top).At(0f, -20f).Size(720f, 110f).Rounded(16f).Child(bar =>
        {
            bar.Text("Title", "TARVO ENGINE DEMO", 44, color: Color.white).Inset(0f, 8f, 0f, 50f);
            bar.Text("Status", "Press the button", 28, color: new Color(0.85f, 0.9f, 1f)).Inset(0f, 58f, 0f, 6f);
        });
        // Looked up by path, so it needs the title bar and its children built first and their
        // names unchanged.
        var status = ui["TitleBar/Status"].gameObject.GetComponent<Text>()!;
        // Captured by the click handler, so the count lasts as long as the button does.
        var clicks = 0;
        ui.Button("PressMe", "Press me", new Color(0.9f, 0.45f, 0.1f), onClick: () =>
        {
            clicks++;
            status.text = clicks == 1 ? "Button pressed!" : $"Button pressed {clicks} times";
        }).Anchor(UiAnchor.Bottom).At(0f, 40f).Size(300f, 84f);
    }

    /// <summary>Turns its object slowly about the vertical.</summary>
    public sealed class Spinner : Behaviour
    {
        public float degreesPerSecond = 45f;

        /// <summary>
        /// Scaling by frame time keeps the speed independent of the frame rate: 45 degrees a second
        /// make a full turn in 8 seconds.
        /// </summary>
        public override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
    }

    /// <summary>Lifts the crate back up and drops it again every few seconds.</summary>
    public sealed class Redropper : Behaviour
    {
        /// <summary>
        /// Seconds between drops, read once in Start; a later change has no effect on the running
        /// repeat.
        /// </summary>
        public float period = 6f;
        private Vector3 start;
        private Quaternion startRotation;

        public override void Start()
        {
            start = transform.position;
            startRotation = transform.rotation;
            // The first call comes after one full period, which leaves the initial fall
            // undisturbed.
            InvokeRepeating(nameof(Drop), period, period);
        }

        private void Drop()
        {
            var body = GetComponent<Rigidbody>();
            transform.SetPositionAndRotation(start, startRotation);
            if (body is not null)
            {
                // Moving the transform does not cancel motion, so without this the crate would
                // start the next drop with the speed and spin it had.
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
        }
    }
}
