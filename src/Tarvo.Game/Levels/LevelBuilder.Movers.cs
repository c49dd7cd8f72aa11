/*
 * Turns a level file's mover entries into objects under the level root, giving them the components
 * that move or play them at run time; nothing moves during the build itself. Movers walks the
 * entries in file order and builds people and sounds in place, while the other kinds go to their
 * own helpers. People are also gathered in a list, because the pass that stops them colliding
 * needs the full set. A city level ends with Dressing, which reaches only renderers already under
 * the root, so its buildings must exist before Movers runs.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Levels;

// Moving scenery and city life, from the level file's "movers" entries, and the dressing of
// city levels by day or night.
public static partial class LevelBuilder
{
    /// <summary>
    /// Set on walkers, wanderers and attendants alike, since Person builds all three.
    /// </summary>
    public const string PersonTag = "Character_fail";
    /// <summary>
    /// One string does three jobs: the animator's state name, the bool that plays that state, and
    /// the bool name given to the trigger's ActiveAnim. They have to stay equal for the trigger to
    /// reach the arm.
    /// </summary>
    public const string BarrierParameter = "Open";

    /// <summary>Seconds the barrier arm takes to rise.</summary>
    public const float BarrierOpenSeconds = 0.8f;

    /// <summary>
    /// Nothing here catches a bad entry: a field marked with "!" that is missing from the file
    /// throws, and the movers after it are not built. Optional fields fall back to a value here or
    /// leave the component's own default.
    /// </summary>
    private static void Movers(GameObject root, LevelFile file, SceneLinks links, LevelInfo info)
    {
        var t = file.terrain;
        var people = new List<GameObject>();
        for (var i = 0; i < file.movers.Count; i++)
        {
            var m = file.movers[i];
            // Takes a file point as [x, z], samples the terrain there and returns a world
            // position. The level's origin is added last, so the height lookup stays in the
            // level's own coordinates.
            Vector3 Ground(float[] p, float up = 0f) => info.origin + new Vector3(p[0], LevelTerrain.Height(t, p[0], p[1]) + up, p[1]);
            // There is no default case, so an entry of an unknown kind is passed over silently.
            switch (m.kind)
            {
                case "walker":
                    // The look number mixes level and entry index, so a rebuilt level gets the
                    // same people: entry 3 of level 21 gives 2103. Inserting an entry earlier in
                    // the file shifts the looks after it.
                    var walker = Person(root, m, file.number * 100 + i, Ground(m.points![0]));
                    var move = walker.AddComponent<CharacterMove>();
                    foreach (var p in m.points) move.movePoints.Add(Ground(p));
                    // An index into the points, not a count. The walker stands on point 0 and by
                    // default heads for the last one: four points give 3. A value from the file
                    // must lie within the list, or the next line throws.
                    move.amount = m.amount ?? m.points.Count - 1;
                    move.currentTarget = move.movePoints[move.amount];
                    if (m.speed is { } ws) move.speed = ws;
                    Body(walker, kinematic: true);
                    WalkCycle.On(walker);
                    people.Add(walker);
                    break;
                case "wanderer":
                    // Starts 0.02 above the ground because this body is not kinematic, so it does
                    // not begin in contact with the terrain. The waypoints themselves stay at
                    // ground height.
                    var wanderer = Person(root, m, file.number * 100 + i, Ground(m.points![0], 0.02f));
                    Body(wanderer, kinematic: false);
                    var wander = wanderer.AddComponent<SkinnedMeshMovements>();
                    foreach (var p in m.points) wander.waypoints.Add(Ground(p));
                    wander.seed = m.seed ?? file.number * 100 + i;
                    if (m.speed is { } ns) wander.speed = ns;
                    WalkCycle.On(wanderer);
                    people.Add(wanderer);
                    break;
                case "attendant":
                    var attendant = Person(root, m, file.number * 100 + i, Ground(m.position!), shirt: new Color(1f, 0.55f, 0.1f));
                    var ik = attendant.AddComponent<IKControl>();
                    ik.ikActive = m.ikActive ?? true;
                    ik.lookAtPlayer = true;
                    // The file gives the hand as [x, height, z], while Ground wants [x, z] and a
                    // lift, hence the reordering: [4, 1.2, 9] becomes point (4, 9) raised by 1.2.
                    // Without a hand entry no goal is assigned.
                    if (m.hand is { } h)
                    {
                        var goal = new GameObject(m.name + "_HandGoal", root.transform);
                        goal.transform.position = Ground([h[0], h[2]], h[1]);
                        goal.transform.rotation = attendant.transform.rotation;
                        ik.rightHandObj = goal.transform;
                    }
                    people.Add(attendant);
                    break;
                case "sound":
                    var speaker = new GameObject(m.name, root.transform);
                    speaker.transform.position = Ground(m.position!, 2f);
                    var source = speaker.AddComponent<AudioSource>();
                    source.spatialBlend = 1f;
                    source.minDistance = 15f;
                    source.maxDistance = 150f;
                    var timer = speaker.AddComponent<SoundPlayTime>();
                    timer.sound01 = CitySounds.ByName(m.sound!);
                    timer.playOnAwake = m.playOnAwake ?? false;
                    timer.loopCheck = m.loopCheck ?? false;
                    // Only this delay keeps the component's default when the file omits it; the
                    // loop delay below is overwritten with 0.
                    if (m.waitTime is { } wt) timer.waitTime = wt;
                    timer.loopWaitTime = m.loopWaitTime ?? 0f;
                    break;
                case "loop":
                    LoopMover(root, m, info.origin, t);
                    break;
                case "bird":
                    Bird(root, m, Ground(m.position!, m.height ?? 12f));
                    break;
                case "barrier":
                    Barrier(root, m, Ground(m.position!), Ground(m.triggerPosition!));
                    break;
                case "turntable":
                    Turntable(root, m, Ground(m.position!), links);
                    break;
            }
        }
        // People walk through one another rather than shove.
        foreach (var p in people)
        {
            // Runs after the loop so that each person's list also holds those built later. A
            // person is left out of their own list.
            var ignore = p.AddComponent<IgnoreCollisions>();
            ignore.ignoreCollisionWith.AddRange(people.Where(o => o != p).Select(o => (Component?)o.GetComponent<Collider>()));
        }
        if (file.mode == "city") Dressing(root, file);
    }

    private static GameObject Person(GameObject root, MoverSpec m, int look, Vector3 at, Color? shirt = null)
    {
        var person = PersonModel.Build(m.name, root.transform, look, shirt);
        person.tag = PersonTag;
        person.transform.position = at;
        person.transform.rotation = MathUtil.FromEuler(0f, m.yaw, 0f);
        return person;
    }

    private static void Body(GameObject person, bool kinematic)
    {
        var rb = person.AddComponent<Rigidbody>();
        rb.mass = 70f;
        rb.isKinematic = kinematic;
        // Keeps a physics-driven person upright: a push can shift them but not tip them over.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
    }

    private static void LoopMover(GameObject root, MoverSpec m, Vector3 origin, TerrainSpec t)
    {
        // Loop points have three numbers, unlike a walker's two: [10, 1.5, 40] lies 1.5 above the
        // terrain at x 10, z 40.
        Vector3 At(float[] p) => origin + new Vector3(p[0], LevelTerrain.Height(t, p[0], p[2]) + p[1], p[2]);
        var go = new GameObject(m.name, root.transform);
        go.transform.position = At(m.points![0]);
        // The first orientation belongs to the first point, so the mover starts in the pose its
        // path begins with. At least one point and one orientation are required.
        go.transform.rotation = MathUtil.FromEuler(m.orients![0][0], m.orients[0][1], m.orients[0][2]);
        var size = m.size is { } s ? new Vector3(s[0], s[1], s[2]) : Vector3.One;
        // A missing or unknown shape name falls back to a box.
        var shown = Solid(go, "Shape", m.shape switch { "cylinder" => Cylinder, "sphere" => Sphere, _ => Cube }, size,
            m.color is { } c ? ColorOf(c) : new Color(0.9f, 0.3f, 0.3f));
        shown.transform.localPosition = Vector3.Zero;
        var move = go.AddComponent<Move>();
        foreach (var p in m.points) move.points.Add(At(p));
        foreach (var o in m.orients) move.orients.Add(new Vector3(o[0], o[1], o[2]));
        if (m.accuracy is { } a) move.accuracy = a;
    }

    private static void Bird(GameObject root, MoverSpec m, Vector3 at)
    {
        var bird = new GameObject(m.name, root.transform);
        bird.transform.position = at;
        bird.transform.rotation = MathUtil.FromEuler(0f, m.yaw, 0f);
        var dark = new Color(0.15f, 0.15f, 0.18f);
        Solid(bird, "Body", Sphere, new Vector3(0.25f, 0.2f, 0.55f), dark);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var wing = Solid(bird, "Wing", Cube, new Vector3(0.7f, 0.04f, 0.25f), dark);
            wing.transform.localPosition = new Vector3(side * 0.38f, 0.06f, 0f);
            // The sign follows the side, so both wings droop at the outer end by 18 degrees
            // instead of leaning the same way.
            wing.transform.localRotation = MathUtil.FromEuler(0f, 0f, side * -18f);
        }
        bird.AddComponent<RG_RotateAround>();
    }

    private static void Barrier(GameObject root, MoverSpec m, Vector3 at, Vector3 volumeAt)
    {
        var barrier = new GameObject(m.name, root.transform);
        barrier.transform.position = at;
        barrier.transform.rotation = MathUtil.FromEuler(0f, m.yaw, 0f);
        var post = Solid(barrier, "Post", Cube, new Vector3(0.35f, 1.3f, 0.35f), new Color(0.85f, 0.85f, 0.85f));
        post.transform.localPosition = new Vector3(0f, 0.65f, 0f);
        post.tag = "NoFail";
        post.AddComponent<BoxCollider>();
        // The arm turns about the post's top; it lies along +X and rises about +Z.
        var arm = new GameObject("Arm", barrier.transform);
        arm.transform.localPosition = new Vector3(0f, 1.15f, 0f);
        var width = m.width ?? 8f;
        for (var k = 0; k < 4; k++)
        {
            var stripe = Solid(arm, "Stripe", Cube, new Vector3(width / 4f, 0.14f, 0.1f), k % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f) : Color.white);
            // Centres are offset by half a stripe so the arm begins exactly at its pivot: a width
            // of 8 gives stripes 2 long, centred at 1, 3, 5 and 7.
            stripe.transform.localPosition = new Vector3(width / 4f * (k + 0.5f), 0f, 0f);
        }
        var raise = arm.AddComponent<TweenAnimation>();
        raise.animationType = TweenAnimationType.LocalRotate;
        raise.endValueV3 = new Vector3(0f, 0f, 80f);
        raise.duration = BarrierOpenSeconds;
        raise.autoPlay = false;
        var animator = arm.AddComponent<Animator>();
        animator.AddState(BarrierParameter, raise);
        animator.PlayOnBool(BarrierParameter, BarrierParameter);
        var trueState = m.trueState ?? true;
        // Two ways to open. Normally the bool plays the raise; with trueState false the raise is
        // the default state of a switched-off animator, so the arm waits for the animator to be
        // enabled. The volume's ActiveAnim gets the same flag and must agree with this setup.
        if (!trueState)
        {
            animator.defaultState = BarrierParameter;
            animator.enabled = false;
        }

        var volume = new GameObject(m.name + "_Volume", root.transform);
        var size = new Vector3(m.triggerSize![0], m.triggerSize[1], m.triggerSize[2]);
        // The file position is on the ground, so the box is lifted by half its height to stand
        // there: a height of 4 puts the centre 2 up.
        volume.transform.position = volumeAt + new Vector3(0f, size.Y * 0.5f, 0f);
        volume.transform.rotation = barrier.transform.rotation;
        var box = volume.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        var starter = volume.AddComponent<ActiveAnim>();
        starter.animtoplay = arm;
        starter.trueState = trueState;
        starter.enableObject = m.enableObject ?? false;
        starter.boolName = BarrierParameter;
    }

    private static void Turntable(GameObject root, MoverSpec m, Vector3 at, SceneLinks links)
    {
        var table = new GameObject(m.name, root.transform);
        table.transform.position = at;
        table.transform.rotation = MathUtil.FromEuler(0f, m.yaw, 0f);
        var radius = m.radius ?? 4f;
        var disc = Solid(table, "Disc", Cylinder, new Vector3(radius * 2f, 0.06f, radius * 2f), new Color(0.35f, 0.36f, 0.4f));
        disc.transform.localPosition = new Vector3(0f, 0.14f, 0f);
        foreach (var yaw in (ReadOnlySpan<float>)[0f, 90f])
        {
            // Slightly shorter than the disc is wide, so the ends stay inside the rim: radius 4
            // gives 7.6 across a disc of 8. The second pass crosses the first at a right angle.
            var stripe = Solid(table, "Stripe", Cube, new Vector3(0.4f, 0.02f, radius * 1.9f), new Color(0.95f, 0.8f, 0.1f));
            stripe.transform.localPosition = new Vector3(0f, 0.19f, 0f);
            stripe.transform.localRotation = MathUtil.FromEuler(0f, yaw, 0f);
        }
        var box = table.AddComponent<BoxCollider>();
        // The footprint stays 2 by 2 whatever the radius, so on a default table a vehicle has to
        // reach the middle, not just the rim, to enter the trigger.
        box.size = new Vector3(2f, 3f, 2f);
        box.center = new Vector3(0f, 1.5f, 0f);
        box.isTrigger = true;
        var turn = table.AddComponent<ActivateAnimationForRotation>();
        // The root of the table is what turns, so disc, stripes and trigger go round together.
        turn.rotatingObj = table;
        turn.RotationAmount = new Vector3(0f, m.rotationAmount ?? 90f, 0f);
        turn.freeCar = m.freeCar ?? true;
        turn.drivingCam = links.drivingCam;
    }

    /// <summary>
    /// Matched as case-sensitive name prefixes on direct children of the root, so "House_3" counts
    /// while a part nested inside a building does not. A new building type needs its prefix here to
    /// get the facade.
    /// </summary>
    private static readonly string[] BuildingNames = ["House", "Shop", "Block"];

    /// <summary>City buildings share one facade material that the level's dressing sets by day or night.</summary>
    private static void Dressing(GameObject root, LevelFile file)
    {
        var dress = root.AddComponent<LvlScript>();
        dress.isNight = file.look.night;
        dress.buildingTextures = [Facades.Day, Facades.Night];
        // Textured from the start: scenery batching leaves textured surfaces on their own renderers.
        dress.buildingMat = new Material(Color.white) { name = "Buildings", mainTexture = Facades.Day };
        // Inactive objects are included, so a building hidden at build time still gets the shared
        // material.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            if (r.transform.parent == root.transform && BuildingNames.Any(n => r.gameObject.name.StartsWith(n, StringComparison.Ordinal)))
                r.material = dress.buildingMat;
        dress.ground = root.transform.Find("Terrain")?.gameObject;
        var c = ColorOf(file.terrain.color);
        // Three ground shades from the level's terrain colour: unchanged, 8 percent darker, and
        // slightly cooler. For the last, (0.4, 0.5, 0.2) becomes (0.38, 0.5, 0.21).
        dress.groundMats = [new Material(c), new Material(c * 0.92f), new Material(new Color(c.r * 0.95f, c.g, c.b * 1.05f))];
        dress.seed = file.number;
    }
}
