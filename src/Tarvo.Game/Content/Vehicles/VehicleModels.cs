/*
 * Builds one vehicle as a tree of game objects under a root that the rig creates together with its
 * controller. A body method chosen by catalogue index draws the shape into a Parts collector and
 * leaves there the heights and mirror position that the lamps and attachment points are placed by,
 * so it has to run before them. Parts.Finish then merges the collected pieces into a body mesh and
 * a glass mesh, while wheels and lamps stay separate objects because they move or switch. Custom
 * parts and the light component come last, since they look up children by name. Sizes mix vehicle
 * proportions with fixed offsets; +z is the nose and -x the driver's side.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Platform.Vehicles;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Content;

/// <summary>
/// Builds a garage vehicle, drivable, from generated meshes: painted body and cabin, glass,
/// four wheels that steer and spin, brake lights and head lights (spot lights) as switchable
/// children, and the customization attachment points.
/// </summary>
public static class VehicleModels
{
    public const string BodyName = "Body";
    public const string GlassName = "Glass";
    public const string BrakeLightsName = "BrakeLights";
    public const string HeadLightsName = "HeadLights";
    public const string MirrorPoint = "MirrorPoint";
    public const string FlagPoint = "FlagPoint";
    public const string HornPoint = "HornPoint";
    public const string RimName = "Rim";

    /// <summary>The driver's eyes, where the dashboard view sits.</summary>
    public const string DriverEyePoint = "DriverEye";

    /// <summary>
    /// The number is the wheel's position in controller.wheels, so the third wheel is "Wheel2".
    /// </summary>
    public static string WheelName(int i) => "Wheel" + i;

    /// <summary>
    /// This point hangs below its wheel, not the root, so a plain Find by name from the root does
    /// not reach it; FindDeep does.
    /// </summary>
    public static string RimPoint(int i) => "RimPoint" + i;

    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color GlassTint = new(0.2f, 0.3f, 0.4f, 0.75f);
    private static readonly Color Trim = new(0.14f, 0.14f, 0.15f);

    /// <summary>Vehicle <paramref name="index"/> of the catalogue at a pose, engine off, head lights off.</summary>
    public static GameObject Build(int index, Vector3 position = default, Quaternion? rotation = null)
    {
        var spec = VehicleCatalog.Get(index);
        var s = spec.shape;
        var controller = VehicleRig.Create("Vehicle" + index + "_" + spec.name, VehicleCatalog.Tuning(index), s, position, rotation);
        var root = controller.gameObject;
        root.tag = "Player";
        // Collects pieces in the root's local space, so the pose given to the rig carries them
        // along.
        var parts = new Parts(root.transform, spec.paint);

        // The body method also sets beltLine, roofTop, topAtFront and mirrorZ, which stay zero
        // without it and would drop the lamps and points to ground level. An index outside 0 to 3
        // that the catalogue accepts gets the buggy.
        switch (index)
        {
            case 0: Hatchback(parts, s); break;
            case 1: Pickup(parts, s); break;
            case 2: Suv(parts, s); break;
            case 3: Truck(parts, s); break;
            default: Buggy(parts, s); break;
        }
        // Pieces added after this call would not appear, because the meshes are combined here.
        parts.Finish();
        var rims = Wheels(controller, s);
        Lamps(root, s, parts.topAtFront);
        // 5 cm outside the left flank and 15 cm above the belt line.
        Point(root.transform, MirrorPoint, new Vector3(-s.width * 0.5f - 0.05f, parts.beltLine + 0.15f, parts.mirrorZ));
        Point(root.transform, FlagPoint, new Vector3(s.width * 0.35f, parts.roofTop, -s.length * 0.4f));
        Point(root.transform, HornPoint, new Vector3(0f, s.clearance + s.bodyHeight * 0.5f, s.length * 0.5f));
        // Behind the windscreen on the driver's side, between the belt line and the roof.
        Point(root.transform, DriverEyePoint, new Vector3(-s.width * 0.2f, (parts.beltLine + parts.roofTop) * 0.5f, parts.mirrorZ - 0.35f));

        // The mirror and flag points must already exist, since the lookups assume a result. The
        // rims from Wheels are handed over so the chosen rim can be shown on them.
        VehicleCustomParts.Attach(root, index, rims, root.transform.Find(MirrorPoint)!.localPosition,
            root.transform.Find(FlagPoint)!.localPosition, s.width * 0.5f);

        var lights = root.AddComponent<VehicleLights>();
        // Lamps has created both groups as direct children of the root, which these lookups rely
        // on.
        lights.brakeLights = root.transform.Find(BrakeLightsName)!.gameObject;
        lights.headLights = root.transform.Find(HeadLightsName)!.gameObject;
        // Zero blend plays the sound flat, without distance or direction.
        root.AddComponent<AudioSource>().spatialBlend = 0f;
        root.AddComponent<EngineSound>();
        return root;
    }

    /// <summary>A child anywhere below the root by name (attachment points sit on the wheels too).</summary>
    public static Transform? FindDeep(Transform root, string name)
    {
        // Searches depth first and counts the root itself. Where a name repeats, as "Rim" does
        // under the wheels, the first match in child order wins.
        if (root.name == name) return root;
        for (var i = 0; i < root.childCount; i++)
            if (FindDeep(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    // ---- bodies, each a side profile (z forward, y up) extruded across the width ----

    private static void Hatchback(Parts p, VehicleShape s)
    {
        // b is the underside, t the belt line and h half the length. With clearance 0.3, body
        // height 0.6 and length 4 they are 0.3, 0.9 and 2, so the body runs from z -2 to 2.
        float b = s.clearance, t = s.clearance + s.bodyHeight, h = s.length * 0.5f;
        // Points are (z, y) and run counter-clockwise with the nose to the right, as in the other
        // outlines here; keep that order when adding corners. The last three points slope the
        // bonnet edge and close the flat top.
        p.Paint([new(-h, b), new(h, b), new(h, t - 0.2f), new(h - 0.35f, t), new(-h, t)], s.width);
        // The windscreen's foot is a fixed 0.7 ahead of the centre, so a longer vehicle gains
        // bonnet and tail while the windscreen stays put.
        p.Glass([new(-h + 0.1f, t), new(0.7f, t), new(-0.1f, t + 0.5f), new(-h + 0.25f, t + 0.5f)], s.width * 0.92f);
        p.Box(new Vector3(0f, t + 0.53f, -0.9f), new Vector3(s.width * 0.9f, 0.06f, 1.8f), p.paint);
        // The roof value is the top of the highest piece: the roof panel is centred at t + 0.53
        // and 0.06 thick, so it ends at t + 0.56. Change both together, or the flag point leaves
        // the roof.
        p.Profile(t, t + 0.56f);
        p.mirrorZ = 0.55f;
    }

    private static void Pickup(Parts p, VehicleShape s)
    {
        float b = s.clearance, t = s.clearance + s.bodyHeight, h = s.length * 0.5f;
        p.Paint([new(-h, b), new(h, b), new(h, t - 0.15f), new(h - 0.3f, t), new(-h, t)], s.width);
        p.Glass([new(-0.55f, t), new(1.05f, t), new(0.5f, t + 0.62f), new(-0.5f, t + 0.62f)], s.width * 0.92f);
        p.Box(new Vector3(0f, t + 0.65f, 0f), new Vector3(s.width * 0.92f, 0.07f, 1.05f), p.paint);
        // The open bed: two side walls and a tailgate.
        p.Box(new Vector3(-s.width * 0.47f, t + 0.22f, -h * 0.55f - 0.25f), new Vector3(0.08f, 0.45f, h - 0.5f), p.paint);
        // The walls' front end works out at -0.05h - 0.5, which for h = 2.5 is -0.625, just behind
        // the cab glass that ends at -0.55.
        p.Box(new Vector3(s.width * 0.47f, t + 0.22f, -h * 0.55f - 0.25f), new Vector3(0.08f, 0.45f, h - 0.5f), p.paint);
        p.Box(new Vector3(0f, t + 0.22f, -h + 0.04f), new Vector3(s.width, 0.45f, 0.08f), p.paint);
        // Matches the cab glass: z from -0.55 to 1.05, and y from the belt line to t + 0.62.
        p.Solid(new Vector3(0f, t + 0.31f, 0.25f), new Vector3(s.width * 0.92f, 0.62f, 1.6f));
        p.Profile(t, t + 0.69f);
        p.mirrorZ = 0.9f;
    }

    private static void Suv(Parts p, VehicleShape s)
    {
        float b = s.clearance, t = s.clearance + s.bodyHeight, h = s.length * 0.5f;
        p.Paint([new(-h, b), new(h, b), new(h, t - 0.25f), new(h - 0.45f, t), new(-h, t)], s.width);
        p.Glass([new(-h + 0.1f, t), new(1.0f, t), new(0.3f, t + 0.66f), new(-h + 0.12f, t + 0.66f)], s.width * 0.93f);
        p.Box(new Vector3(0f, t + 0.7f, -0.65f), new Vector3(s.width * 0.93f, 0.08f, 3.0f), p.paint);
        // Roof rails and a spare wheel on the tailgate.
        p.Box(new Vector3(-s.width * 0.4f, t + 0.78f, -0.65f), new Vector3(0.05f, 0.06f, 2.6f), Trim);
        p.Box(new Vector3(s.width * 0.4f, t + 0.78f, -0.65f), new Vector3(0.05f, 0.06f, 2.6f), Trim);
        // The matrices apply left to right: flatten the cylinder into a disc, tip its axis from y
        // to z so it faces backwards, then move it behind the tail. Another order would skew or
        // misplace it.
        p.Piece(Mesh.Cylinder(), Matrix4x4.CreateScale(0.7f, 0.12f, 0.7f) * Matrix4x4.CreateRotationX(MathF.PI / 2f)
            * Matrix4x4.CreateTranslation(0f, t - 0.1f, -h - 0.1f), Tyre);
        p.Solid(new Vector3(0f, t + 0.33f, -0.6f), new Vector3(s.width * 0.93f, 0.66f, 3.0f));
        // Measured to the roof rails, not the roof panel, which ends lower at t + 0.74.
        p.Profile(t, t + 0.82f);
        p.mirrorZ = 0.85f;
    }

    private static void Truck(Parts p, VehicleShape s)
    {
        float b = s.clearance, t = s.clearance + s.bodyHeight, h = s.length * 0.5f;
        p.Paint([new(-h, b), new(h, b), new(h, t), new(-h, t)], s.width);
        // Tall cab over the front axle, a cargo box behind it.
        p.Box(new Vector3(0f, t + 0.55f, h - 0.95f), new Vector3(s.width, 1.1f, 1.7f), p.paint);
        p.Glass([new(h - 1.75f, t + 1.1f), new(h - 0.12f, t + 1.1f), new(h - 0.2f, t + 1.75f), new(h - 1.7f, t + 1.75f)], s.width * 0.96f);
        p.Box(new Vector3(0f, t + 1.8f, h - 0.95f), new Vector3(s.width, 0.1f, 1.7f), p.paint);
        // Being 2 shorter than the vehicle and centred at -0.9, the box runs from -h + 0.1 to h -
        // 1.9 at whatever length. That leaves a gap of 0.1 to the cab, whose back is at h - 1.8.
        p.Box(new Vector3(0f, t + 0.75f, -0.9f), new Vector3(s.width, 1.5f, s.length - 2.0f), Trim);
        p.Box(new Vector3(0f, b + 0.2f, h + 0.08f), new Vector3(s.width * 0.95f, 0.25f, 0.2f), Trim);
        // Covers the lower cab, its glass and the roof panel in one box.
        p.Solid(new Vector3(0f, t + 0.92f, h - 0.95f), new Vector3(s.width, 1.85f, 1.7f));
        // Same centre and size as the drawn cargo box; keep the two in step.
        p.Solid(new Vector3(0f, t + 0.75f, -0.9f), new Vector3(s.width, 1.5f, s.length - 2.0f));
        p.Profile(t, t + 1.85f);
        p.mirrorZ = h - 0.3f;
    }

    private static void Buggy(Parts p, VehicleShape s)
    {
        float b = s.clearance, t = s.clearance + s.bodyHeight, h = s.length * 0.5f;
        // Two extra corners cut the underside away at nose and tail.
        p.Paint([new(-h + 0.2f, b), new(h - 0.4f, b), new(h, t - 0.1f), new(h - 0.2f, t), new(-h, t), new(-h, b + 0.2f)], s.width);
        p.Glass([new(0.3f, t), new(0.9f, t), new(0.4f, t + 0.55f), new(0.2f, t + 0.55f)], s.width * 0.8f);
        // Roll cage: hoops and a roof bar.
        var bar = new Vector3(0.08f, 0.9f, 0.08f);
        foreach (var x in (ReadOnlySpan<float>)[-0.8f, 0.8f])
        {
            // Posts stand at 0.4 of the width either side, so the cross bars of 0.8 width below
            // reach exactly from post to post.
            p.Box(new Vector3(x * s.width * 0.5f, t + 0.45f, 0.25f), bar, Trim);
            p.Box(new Vector3(x * s.width * 0.5f, t + 0.45f, -1.2f), bar, Trim);
            // Runs from z -1.245 to 0.305, just covering the posts at -1.2 and 0.25.
            p.Box(new Vector3(x * s.width * 0.5f, t + 0.9f, -0.47f), new Vector3(0.08f, 0.08f, 1.55f), Trim);
        }
        p.Box(new Vector3(0f, t + 0.9f, 0.25f), new Vector3(s.width * 0.8f, 0.08f, 0.08f), Trim);
        p.Box(new Vector3(0f, t + 0.9f, -1.2f), new Vector3(s.width * 0.8f, 0.08f, 0.08f), Trim);
        // A wing at the back.
        p.Box(new Vector3(0f, t + 0.5f, -h + 0.15f), new Vector3(s.width * 0.9f, 0.06f, 0.4f), p.paint);
        p.Profile(t, t + 0.95f);
        p.mirrorZ = 0.3f;
    }

    // ---- wheels ----

    /// <summary>The wheels; returns their rim renderers, which show the vehicle's chosen rim.</summary>
    private static MeshRenderer[] Wheels(VehicleController controller, VehicleShape s)
    {
        var tyreMesh = Mesh.Cylinder(20);
        var rims = new MeshRenderer[controller.wheels.Count];
        // Tyre width grows with the radius: a radius of 0.4 gives 0.22 + 0.072 = 0.292.
        var width = 0.22f + 0.18f * s.wheelRadius;
        for (var i = 0; i < controller.wheels.Count; i++)
        {
            var w = controller.wheels[i];
            var wheel = new GameObject(WheelName(i), controller.transform);
            // Hangs the wheel 70% of the suspension travel below its mount, as a starting pose.
            wheel.transform.localPosition = w.mount - new Vector3(0f, controller.tuning.suspensionTravel * 0.7f, 0f);
            // Points outward from the body; a mount at exactly x = 0 counts as right.
            var side = w.mount.X < 0f ? -1f : 1f;
            var tyre = Renderer(wheel.transform, "Tyre", tyreMesh, Tyre);
            // Lays the cylinder's axis along the axle. The turn sits on the tyre child, so the
            // wheel object above it can steer and spin without undoing it.
            tyre.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            tyre.transform.localScale = new Vector3(2f * w.radius, width * 0.5f, 2f * w.radius);
            // The rim's mesh is one of the rim options, each made in this unit-cylinder frame and
            // coloured by its vertices; it turns with the wheel.
            var rim = Renderer(wheel.transform, RimName, VehicleCustomParts.RimMeshes()[0], Color.white);
            rim.transform.localRotation = tyre.transform.localRotation;
            rim.transform.localPosition = new Vector3(side * 0.01f, 0f, 0f);
            // 60% of the tyre's diameter but slightly wider, so the rim shows at the tyre's face
            // instead of being buried in it.
            rim.transform.localScale = new Vector3(1.2f * w.radius, width * 0.52f, 1.2f * w.radius);
            rims[i] = rim;
            Point(wheel.transform, RimPoint(i), new Vector3(side * width * 0.55f, 0f, 0f));
            // Gives the controller the holder object, so tyre, rim and rim point move as one.
            w.visual = wheel.transform;
        }
        return rims;
    }

    // ---- lights ----

    private static void Lamps(GameObject root, VehicleShape s, float lampHeight)
    {
        var cube = Mesh.Cube();
        var h = s.length * 0.5f;
        var brake = new GameObject(BrakeLightsName, root.transform);
        var head = new GameObject(HeadLightsName, root.transform);
        var tail = new Material(new Color(0.5f, 0.05f, 0.05f));
        var glow = new Material(new Color(1f, 0.1f, 0.08f)) { emissionColor = new Color(1f, 0.1f, 0.05f) };
        var lamp = new Material(new Color(0.95f, 0.95f, 0.85f)) { emissionColor = new Color(0.3f, 0.3f, 0.25f) };
        var beam = new Material(new Color(1f, 0.98f, 0.85f)) { emissionColor = new Color(1f, 0.95f, 0.8f) };
        // Three quarters up the body side. Head lamps are also kept 0.1 below the front edge's
        // height, which matters when the body is under 0.4 high: at 0.3 the cap is 0.2 above the
        // underside, not 0.225.
        var y = s.clearance + s.bodyHeight * 0.75f;
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var lx = x * s.width * 0.36f;
            // Unlit tail lamps and head lamps belong to the body; the glow and the beams are the switchable parts.
            Renderer(root.transform, "TailLamp", cube, tail.color).transform.localPosition = new Vector3(lx, y, -h - 0.01f);
            Renderer(root.transform, "HeadLamp", cube, lamp.color).transform.localPosition = new Vector3(lx, MathF.Min(y, lampHeight - 0.1f), h + 0.01f);
            var g = Renderer(brake.transform, "Glow", cube, glow.color);
            // Renderer sets only a plain colour, so the material is replaced with one made from
            // glow, which has the emission. Each lamp gets its own instance.
            g.material = new Material(glow);
            // Sits further out than the unlit tail lamp and is a little larger, so it hides that
            // lamp when switched on.
            g.transform.localPosition = new Vector3(lx, y, -h - 0.03f);
            g.transform.localScale = new Vector3(0.34f, 0.14f, 0.04f);
            var spot = new GameObject("Spot", head.transform);
            spot.transform.localPosition = new Vector3(lx, MathF.Min(y, lampHeight - 0.1f), h + 0.05f);
            // A positive turn about x tips the forward axis down, dipping the beam by 6 degrees.
            spot.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 6f * MathUtil.Deg2Rad);
            var light = spot.AddComponent<Light>();
            light.type = LightType.Spot;
            light.color = new Color(1f, 0.96f, 0.85f);
            light.intensity = 2.2f;
            light.range = 45f;
            light.spotAngle = 55f;
            var b = Renderer(spot.transform, "Beam", cube, beam.color);
            b.material = new Material(beam);
            b.transform.localScale = new Vector3(0.3f, 0.12f, 0.03f);
        }
        // Sizes the unlit lamps by name, so these strings must match the ones used in the loop
        // above.
        foreach (var t in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (t.gameObject.name is "TailLamp" or "HeadLamp") t.transform.localScale = new Vector3(0.32f, 0.12f, 0.03f);
        // Only the two parent groups are switched; their children stay active themselves and
        // follow the parent.
        brake.SetActive(false);
        head.SetActive(false);
    }

    // ---- small helpers ----

    private static MeshRenderer Renderer(Transform parent, string name, Mesh mesh, Color color)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color);
        return r;
    }

    private static void Point(Transform parent, string name, Vector3 local) =>
        new GameObject(name, parent).transform.localPosition = local;

    /// <summary>Collects the painted and glass pieces into one mesh each, and the extra body colliders.</summary>
    private sealed class Parts(Transform root, Color paintColor)
    {
        private readonly List<MeshPiece> painted = new();
        private readonly List<MeshPiece> glass = new();
        public readonly Color paint = paintColor;
        /// <summary>
        /// Set through Profile, apart from mirrorZ, which each body method assigns itself.
        /// </summary>
        public float beltLine, roofTop, topAtFront;
        public float mirrorZ;

        // An outline drawn in (z, y) and extruded along x: rotate so the outline's x runs along the nose.
        private static readonly Matrix4x4 SideOn = Matrix4x4.CreateRotationY(-MathF.PI / 2f);

        public void Paint(Vector2[] profile, float width) =>
            painted.Add(new MeshPiece(MeshBuilder.Extrude(profile, width), SideOn, paint));

        /// <summary>
        /// Carries no colour of its own; the tint comes from the glass material in Finish.
        /// </summary>
        public void Glass(Vector2[] profile, float width) =>
            glass.Add(new MeshPiece(MeshBuilder.Extrude(profile, width), SideOn));

        /// <summary>
        /// Scales before moving, so the centre is taken as given. The other way round, a centre at
        /// y = 1 with height 0.5 would land at 0.5.
        /// </summary>
        public void Box(Vector3 centre, Vector3 size, Color color) =>
            Piece(Mesh.Cube(), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color);

        public void Piece(Mesh mesh, Matrix4x4 placement, Color color) => painted.Add(new MeshPiece(mesh, placement, color));

        /// <summary>An extra solid box of the compound collider (a cabin, a cargo box).</summary>
        public void Solid(Vector3 centre, Vector3 size)
        {
            // Collision only: it has no renderer, so the visible shape must be added separately.
            var go = new GameObject("Collider", root);
            go.transform.localPosition = centre;
            go.AddComponent<BoxCollider>().size = size;
        }

        /// <summary>Heights the lamps and attachment points are placed by.</summary>
        public void Profile(float belt, float roof)
        {
            beltLine = belt;
            roofTop = roof;
            topAtFront = belt;
        }

        public void Finish()
        {
            var body = new GameObject(BodyName, root).AddComponent<MeshRenderer>();
            body.mesh = MeshBuilder.Combine(painted, BodyName);
            // White, so the colours given to the pieces show unchanged and paint, trim and tyre
            // can share one mesh.
            body.material = new Material(Color.white);
            var g = new GameObject(GlassName, root).AddComponent<MeshRenderer>();
            g.mesh = MeshBuilder.Combine(glass, GlassName);
            // Glass needs its own renderer because its material is transparent while the body's is
            // not.
            g.material = new Material(GlassTint) { transparent = true };
        }
    }
}
