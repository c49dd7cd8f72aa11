/*
 * Walks a parsed level from top to bottom and throws a LevelFileException at the first field that
 * breaks a rule. Check is the entry point; it passes its local Fail to each helper, and the
 * helpers rely on Fail never returning. Order matters: list sizes come before their contents, the
 * terrain before anything placed on it, and all prop and trigger names before the settings that
 * refer to them. Numeric tests are often written as !(x > 0f), because NaN makes every comparison
 * false and so fails them. The class holds no changing state.
 */
namespace Tarvo.Game.Levels;

/// <summary>
/// The checks a level file must pass before a scene is built from it: shapes of every field,
/// numbers in range, names that other entries refer to, and that the level can be played
/// (the start on the ground, the route ending in the goal, a positive time limit).
/// </summary>
public static partial class LevelValidator
{
    /// <summary>
    /// A mode added here needs an arm in NumberRange too; without one it accepts only the number 0,
    /// as bonus does.
    /// </summary>
    public static readonly string[] Modes = ["offroad", "training", "city", "tricky", "mission", "bonus"];

    /// <summary>
    /// Kinds with extra rules have a case in CheckSettings. Gift and turn have none there and get
    /// just the shared trigger checks, though CheckMission counts the gifts.
    /// </summary>
    public static readonly string[] Kinds =
        ["goal", "checkpoint", "water", "hazard", "mud", "ramp", "unfreeze", "pickup", "gift", "rocks", "turn", "scripted"];

    /// <summary>
    /// CheckMission asks for the last of these when the objective is to pick up Santa and collect
    /// boxes.
    /// </summary>
    public static readonly string[] GoalTags = ["ParkingSpot", "Stop_FinalPark", "ParkingSanta"];
    /// <summary>
    /// Shared by props and by movers of kind loop.
    /// </summary>
    public static readonly string[] Shapes = ["box", "cylinder", "sphere"];

    /// <summary>Largest terrain edge: levels stand this far apart in their scene.</summary>
    public const float MaxTerrainSize = 900f;

    /// <summary>The start pose may float this far above the ground at most (the vehicle settles onto it).</summary>
    public const float MaxStartClearance = 2f;

    // Sane bounds for hand-written numbers: far beyond every shipped level, far below what breaks
    // the physics step or a mesh (a yaw of 1e39, a hill of 1e30 m).
    public const float MaxAngle = 360f, MaxHeight = 500f, MaxSpeed = 400f, MaxDrag = 50f, MaxForce = 100_000f;
    /// <summary>
    /// MaxSeconds limits the level's time, the mission timer, trigger delays and the waits of sound
    /// movers alike.
    /// </summary>
    public const float MaxSeconds = 3600f, MaxFogDistance = 5000f, MaxSunIntensity = 8f, MaxRoadWidth = 100f;

    // Caps on lists and names: a level of a million route points or a 10 MB name is not a level.
    public const int MaxText = 64, MaxPoints = 1000, MaxRoads = 32, MaxProps = 4000, MaxTriggers = 200;
    /// <summary>
    /// LevelTerrain.Height loops over all hills on every call, so MaxHills also limits the cost of
    /// a height query.
    /// </summary>
    public const int MaxHills = 128, MaxTraffic = 32, MaxRocks = 8;

    /// <summary>Throws on the first problem found, naming the field.</summary>
    public static void Check(string file, LevelFile l)
    {
        // Helpers receive this as a plain Action, so the compiler can't tell that it always
        // throws; that is why they write ! after a null test. A version that collected problems
        // and returned would let them index null or short arrays.
        void Fail(string field, string problem) => throw new LevelFileException(file, field, problem);

        // CheckText lets null and blank text through, so a required name needs this separate test.
        if (string.IsNullOrWhiteSpace(l.name)) Fail("name", "is missing");
        CheckText(l.name, "name", Fail);
        // Sizes are refused before any list is walked, so an oversized file costs no work per
        // entry.
        CheckCount(l.roads.Count, MaxRoads, "roads", Fail);
        CheckCount(l.route.Count, MaxPoints, "route", Fail);
        CheckCount(l.props.Count, MaxProps, "props", Fail);
        CheckCount(l.triggers.Count, MaxTriggers, "triggers", Fail);
        CheckCount(l.traffic.Count, MaxTraffic, "traffic", Fail);
        CheckCount(l.terrain.hills.Count, MaxHills, "terrain.hills", Fail);
        // Has to precede NumberRange, which answers (0, 0) for an unknown mode and would put the
        // blame on the number.
        if (!Modes.Contains(l.mode)) Fail("mode", $"'{l.mode}' is not one of {string.Join(", ", Modes)}");
        var (lo, hi) = NumberRange(l.mode);
        // Ranges depend on the mode: number 20 is valid for offroad, but city starts at 21.
        if (l.number < lo || l.number > hi) Fail("number", $"{l.number} is outside {lo}–{hi} for mode {l.mode}");
        // NaN fails the first half and infinity the second; the next check adds the upper limit of
        // 3600.
        if (!(l.timeLeft > 0f) || !float.IsFinite(l.timeLeft)) Fail("timeLeft", $"must be a positive number of seconds, not {l.timeLeft}");
        CheckRange(l.timeLeft, 0f, MaxSeconds, "timeLeft", Fail);

        // Everything placed below is tested with LevelTerrain.Inside, which reads the size, so a
        // bad size must be reported here and not as a misplaced road.
        CheckTerrain(l.terrain, Fail);
        var t = l.terrain;

        for (var i = 0; i < l.roads.Count; i++)
        {
            var r = l.roads[i];
            var f = $"roads[{i}]";
            CheckText(r.name, f + ".name", Fail);
            // Zero needs its own test, as the range below includes it.
            if (!(r.width > 0f)) Fail(f + ".width", "must be positive");
            CheckRange(r.width, 0f, MaxRoadWidth, f + ".width", Fail);
            if (r.points.Count < 2) Fail(f + ".points", "needs at least two points");
            CheckCount(r.points.Count, MaxPoints, f + ".points", Fail);
            CheckPoints(r.points, t, f + ".points", Fail);
            CheckColor(r.color, f + ".color", Fail);
        }

        // The goal and start tests below index the last and first points. The movers' clearance
        // check depends on this as well, since a route without a stretch is infinitely far from
        // everyone.
        if (l.route.Count < 2) Fail("route", "needs at least two points, from the start into the goal");
        CheckPoints(l.route, t, "route", Fail);

        CheckPose(l.start, t, "start", Fail);

        // Filled here and read later: triggers may not reuse these names, while rocks and
        // cut-scenes must refer to them.
        var propNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < l.props.Count; i++)
        {
            var p = l.props[i];
            var f = $"props[{i}]";
            if (string.IsNullOrWhiteSpace(p.name)) Fail(f + ".name", "is missing");
            CheckText(p.name, f + ".name", Fail);
            CheckText(p.tag, f + ".tag", Fail);
            if (!propNames.Add(p.name)) Fail(f + ".name", $"'{p.name}' is used twice");
            if (!Shapes.Contains(p.shape)) Fail(f + ".shape", $"'{p.shape}' is not one of {string.Join(", ", Shapes)}");
            CheckVector(p.position, 3, f + ".position", Fail);
            if (!LevelTerrain.Inside(t, p.position[0], p.position[2])) Fail(f + ".position", "lies outside the terrain");
            CheckRange(p.position[1], -MaxHeight, MaxHeight, f + ".position", Fail);
            CheckSize(p.size, f + ".size", Fail);
            CheckRange(p.yaw, -MaxAngle, MaxAngle, f + ".yaw", Fail);
            CheckRange(p.pitch, -MaxAngle, MaxAngle, f + ".pitch", Fail);
            CheckColor(p.color, f + ".color", Fail);
            if (string.IsNullOrWhiteSpace(p.tag)) Fail(f + ".tag", "is empty (use \"Untagged\")");
            // An untagged surface counts every touch as a hit: whatever the vehicle drives on carries NoFail.
            if (p.drivable && (!p.solid || p.tag != "NoFail")) Fail(f + ".tag", "a drivable prop must be solid and tagged \"NoFail\"");
        }

        // Lets settings find a trigger by name whatever its place in the list.
        var byName = new Dictionary<string, TriggerSpec>(StringComparer.Ordinal);
        for (var i = 0; i < l.triggers.Count; i++)
        {
            var v = l.triggers[i];
            var f = $"triggers[{i}]";
            if (!Kinds.Contains(v.kind)) Fail(f + ".kind", $"'{v.kind}' is not one of {string.Join(", ", Kinds)}");
            if (string.IsNullOrWhiteSpace(v.name)) Fail(f + ".name", "is missing");
            CheckText(v.name, f + ".name", Fail);
            CheckText(v.tag, f + ".tag", Fail);
            // Props and triggers share one set of names, so a trigger called like a prop is
            // refused as well.
            if (!byName.TryAdd(v.name, v) || propNames.Contains(v.name)) Fail(f + ".name", $"'{v.name}' is used twice");
            CheckVector(v.position, 3, f + ".position", Fail);
            if (!LevelTerrain.Inside(t, v.position[0], v.position[2])) Fail(f + ".position", "lies outside the terrain");
            CheckRange(v.position[1], -MaxHeight, MaxHeight, f + ".position", Fail);
            CheckSize(v.size, f + ".size", Fail);
            CheckRange(v.yaw, -MaxAngle, MaxAngle, f + ".yaw", Fail);
            // Sets only wide limits on the optional numbers; the rules that depend on kind follow
            // in CheckSettings.
            CheckNumbers(v, f, Fail);
        }
        // A second loop, because a trigger may refer to a later one: a ramp at index 0 can name
        // the water trigger at index 3 only once byName is full.
        for (var i = 0; i < l.triggers.Count; i++) CheckSettings(l.triggers[i], $"triggers[{i}]", byName, propNames, t, Fail);

        var goals = l.triggers.Where(v => v.kind == "goal").ToList();
        if (goals.Count == 0) Fail("triggers", "the level has no goal volume");
        // The route's last point must lie in the footprint of at least one goal; height plays no
        // part.
        var end = l.route[^1];
        if (!goals.Any(g => Footprint(g, end[0], end[1])))
            Fail("route", $"ends at ({end[0]}, {end[1]}), outside every goal volume");
        // Route points are [x, z] but the start pose is [x, height, z], hence index 1 against
        // index 2. Squares are compared to spare a root: an offset of (6, 8) gives 100 and passes,
        // (6, 9) gives 117 and fails.
        var first = l.route[0];
        var sx = l.start.position[0] - first[0];
        var sz = l.start.position[2] - first[1];
        if (sx * sx + sz * sz > 10f * 10f) Fail("route[0]", "must begin within 10 m of the start pose");

        CheckLook(l.look, Fail);
        // Counts gift and goal triggers, so it comes after the triggers have been checked.
        CheckMission(l, Fail);
        CheckTraffic(l, t, Fail);
        CheckMovers(l, Fail);
        CheckCutscenes(l, propNames, Fail);
        CheckCosmeticOffer(l, Fail);
    }

    /// <summary>Level numbers as the game stores them, by mode.</summary>
    public static (int lo, int hi) NumberRange(string mode) => mode switch
    {
        "offroad" => (1, 20),
        "training" => (1, 8),
        "city" => (21, 30),
        "tricky" => (1, 12),
        "mission" => (1, 7),
        _ => (0, 0),
    };

    /// <summary>Whether level-local (x, z) lies inside the volume's footprint, its turn included.</summary>
    public static bool Footprint(TriggerSpec v, float x, float z)
    {
        // Turns the point by minus the yaw into the volume's own axes, then compares it with half
        // the sides, edges included. A volume 10 wide and 2 deep with yaw 90 turns (0, 4) into
        // (-4, 0), which is inside, and (4, 0) into (0, 4), which is outside.
        var dx = x - v.position[0];
        var dz = z - v.position[2];
        var yaw = -v.yaw * MathF.PI / 180f;
        var lx = dx * MathF.Cos(yaw) + dz * MathF.Sin(yaw);
        var lz = -dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw);
        return MathF.Abs(lx) <= v.size[0] * 0.5f && MathF.Abs(lz) <= v.size[2] * 0.5f;
    }

    /// <summary>
    /// Applies the rules that depend on a trigger's kind. It needs byName and props complete, and
    /// CheckNumbers already passed; a kind without a case has nothing more to check.
    /// </summary>
    private static void CheckSettings(TriggerSpec v, string f, Dictionary<string, TriggerSpec> byName,
        HashSet<string> props, TerrainSpec t, Action<string, string> Fail)
    {
        switch (v.kind)
        {
            case "goal":
                if (v.tag is null || !GoalTags.Contains(v.tag)) Fail(f + ".tag", $"a goal is tagged one of {string.Join(", ", GoalTags)}");
                break;
            case "checkpoint":
                // The respawn pose obeys the same rules as the start pose, including the distance
                // from the terrain's edge.
                if (v.respawn is null) Fail(f + ".respawn", "a checkpoint needs its respawn pose");
                else CheckPose(v.respawn, t, f + ".respawn", Fail);
                break;
            case "water":
                // A "Water" tag would also open the respawn offer at once, spending the free respawns for nothing.
                if (v.tag is not null && v.tag != "Untagged") Fail(f + ".tag", "a water trigger keeps no tag (\"Water\" is the hazard kind)");
                break;
            case "hazard":
                // The reverse of the water rule: here a real tag is required, and \"Untagged\"
                // counts as missing.
                if (string.IsNullOrWhiteSpace(v.tag) || v.tag == "Untagged") Fail(f + ".tag", "a hazard needs its tag, e.g. \"Water\"");
                break;
            case "mud":
                // Missing values pass. Speeds must be above 0, while the drags below may also be
                // 0.
                foreach (var (name, value) in new[] { ("slipperyMaxSpeed", v.slipperyMaxSpeed), ("normalMaxSpeed", v.normalMaxSpeed) })
                    if (value is { } s && !(s > 0f)) Fail($"{f}.{name}", "must be positive");
                foreach (var (name, value) in new[] { ("dragOnSlippery", v.dragOnSlippery), ("normalDrag", v.normalDrag) })
                    if (value is { } d && !(d >= 0f)) Fail($"{f}.{name}", "must not be negative");
                break;
            case "ramp":
                if (v.minStuntSpeed is { } m && !(m >= 0f)) Fail(f + ".minStuntSpeed", "must not be negative");
                // Leaving failIfNotJump out counts as true, so a ramp must name a water trigger
                // unless the file says false.
                if (v.failIfNotJump ?? true)
                {
                    if (v.waterTrigger is null) Fail(f + ".waterTrigger", "a ramp that fails a slow vehicle needs a water trigger to respawn it");
                    else if (!byName.TryGetValue(v.waterTrigger, out var w) || w.kind != "water")
                        Fail(f + ".waterTrigger", $"'{v.waterTrigger}' is not a water trigger of this level");
                }
                break;
            case "unfreeze":
                // The null test guards the lookup, which throws on a null key. Finding the name is
                // not enough; it must belong to a ramp.
                if (v.stuntTrigger is null || !byName.TryGetValue(v.stuntTrigger, out var ramp) || ramp.kind != "ramp")
                    Fail(f + ".stuntTrigger", $"'{v.stuntTrigger}' is not a ramp of this level");
                break;
            case "pickup":
                // The pattern also fails for null, so colType can't be left out.
                if (v.colType is not (>= 0 and <= 3)) Fail(f + ".colType", $"must be 0 gold, 1 gem, 2 timer or 3 boaster, not {v.colType?.ToString() ?? "missing"}");
                break;
            case "rocks":
                if (v.rocks is null || v.rocks.Count < 2) Fail(f + ".rocks", "needs the names of two props");
                else
                {
                    CheckCount(v.rocks.Count, MaxRocks, f + ".rocks", Fail);
                    // The first two names are the ones that must be props; CheckCount has limited
                    // the whole list to 8.
                    foreach (var r in v.rocks.Take(2))
                        if (!props.Contains(r)) Fail(f + ".rocks", $"'{r}' is not a prop of this level");
                }
                break;
            case "scripted":
                if (v.delayTime is { } dt && !(dt >= 0f)) Fail(f + ".delayTime", "must not be negative");
                // Each event is optional, but one that is given must be a known level event.
                foreach (var (field, ev) in new[] { ("onEnter", v.onEnter), ("onExit", v.onExit), ("onWait", v.onWait), ("onWaitExit", v.onWaitExit) })
                    if (ev is not null && !LevelEvents.IsEvent(ev))
                        Fail(f + "." + field, $"'{ev}' is not a level event ({string.Join(", ", LevelEvents.Names)})");
                break;
        }
    }

    /// <summary>
    /// Ties the objective to the mode in both directions: mission levels must have one and other
    /// modes must not. Then it checks that the triggers can satisfy it.
    /// </summary>
    private static void CheckMission(LevelFile l, Action<string, string> Fail)
    {
        if (l.mission is not { } m)
        {
            if (l.mode == "mission") Fail("mission", "a mission day needs its objective");
            return;
        }
        if (l.mode != "mission") Fail("mission", $"only mission days carry an objective, not mode {l.mode}");
        // Names only: a number would parse as any value of the enum.
        if (!Enum.GetNames<Level.OBJECTIVES>().Contains(m.objective))
            Fail("mission.objective", $"'{m.objective}' is not one of {string.Join(", ", Enum.GetNames<Level.OBJECTIVES>())}");
        // A missing timer passes both tests, because comparing null with a number gives false.
        if (m.timerToComplete is { } t && t <= 0) Fail("mission.timerToComplete", "must be a positive number of seconds");
        if (m.timerToComplete > MaxSeconds) Fail("mission.timerToComplete", $"must be at most {MaxSeconds} seconds");
        if (m.boxes > MaxTriggers) Fail("mission.boxes", $"must be at most {MaxTriggers}");
        var gifts = l.triggers.Count(v => v.kind == "gift");
        // Parse can't fail here, as the objective has just been matched to one of the enum's
        // names.
        var o = Enum.Parse<Level.OBJECTIVES>(m.objective);
        // For these objectives boxes must equal the number of gift triggers: with 4 gifts, both 3
        // and 5 are refused. Other objectives skip the comparison.
        var needsBoxes = o is Level.OBJECTIVES.collectBoxes or Level.OBJECTIVES.pickSantaAndCollectBoxes or Level.OBJECTIVES.timeAndBoxes;
        // A box objective the level cannot fill (or overfill) can never be met at the goal.
        if (needsBoxes && (m.boxes <= 0 || m.boxes != gifts)) Fail("mission.boxes", $"is {m.boxes}, but the level has {gifts} gift boxes");
        if (o == Level.OBJECTIVES.pickSantaAndCollectBoxes && !l.triggers.Any(v => v.kind == "goal" && v.tag == "ParkingSanta"))
            Fail("triggers", "a Santa mission ends in a goal tagged \"ParkingSanta\"");
    }

    /// <summary>
    /// Checks the size first, because the cell test divides by it and everything placed later is
    /// measured against it.
    /// </summary>
    private static void CheckTerrain(TerrainSpec t, Action<string, string> Fail)
    {
        CheckVector(t.size, 2, "terrain.size", Fail);
        if (!(t.size[0] > 0f) || !(t.size[1] > 0f) || t.size[0] > MaxTerrainSize || t.size[1] > MaxTerrainSize)
            Fail("terrain.size", $"each side must be above 0 and at most {MaxTerrainSize} m");
        if (!(t.cell >= 0.5f)) Fail("terrain.cell", "must be at least 0.5 m");
        // Limits the grid to 256 cells along each side. A 900 m side with 3.5 m cells needs about
        // 257 and fails; 4 m cells need 225 and pass.
        if (t.size[0] / t.cell > 256f || t.size[1] / t.cell > 256f) Fail("terrain.cell", "too small for the terrain: at most 256 cells a side");
        if (!float.IsFinite(t.baseHeight)) Fail("terrain.baseHeight", "must be a number");
        CheckRange(t.baseHeight, -MaxHeight, MaxHeight, "terrain.baseHeight", Fail);
        for (var i = 0; i < t.hills.Count; i++)
        {
            var h = t.hills[i];
            // A hill's centre need only be finite, so a hill may stand outside the terrain and
            // reach in with its slope.
            CheckVector(h.at, 2, $"terrain.hills[{i}].at", Fail);
            if (!(h.radius > 0f)) Fail($"terrain.hills[{i}].radius", "must be positive");
            CheckRange(h.radius, 0f, 2 * MaxTerrainSize, $"terrain.hills[{i}].radius", Fail);
            if (!float.IsFinite(h.height)) Fail($"terrain.hills[{i}].height", "must be a number");
            CheckRange(h.height, -MaxHeight, MaxHeight, $"terrain.hills[{i}].height", Fail);
        }
        CheckColor(t.color, "terrain.color", Fail);
    }

    /// <summary>
    /// Used for the start and for checkpoint respawns. Element 1 of the position is a height over
    /// the ground from 0 to 2 m, not a level height as it is for props.
    /// </summary>
    private static void CheckPose(PoseSpec p, TerrainSpec t, string f, Action<string, string> Fail)
    {
        CheckVector(p.position, 3, f + ".position", Fail);
        // The margin comes off each half side: on a terrain 100 m wide, x may run from -45 to 45.
        if (!LevelTerrain.Inside(t, p.position[0], p.position[2], 5f)) Fail(f + ".position", "lies outside the terrain (or within 5 m of its edge)");
        if (p.position[1] < 0f || p.position[1] > MaxStartClearance)
            Fail(f + ".position", $"height over the ground must be 0–{MaxStartClearance} m, not {p.position[1]}");
        if (!float.IsFinite(p.yaw)) Fail(f + ".yaw", "must be a number");
        CheckRange(p.yaw, -MaxAngle, MaxAngle, f + ".yaw", Fail);
    }

    /// <summary>The optional numbers of a trigger's settings: finite and within their field's range.</summary>
    private static void CheckNumbers(TriggerSpec v, string f, Action<string, string> Fail)
    {
        // Null means the setting was left out and passes; a given value must be finite, which the
        // range test ensures.
        void Optional(float? x, float lo, float hi, string name)
        {
            if (x is { } value) CheckRange(value, lo, hi, $"{f}.{name}", Fail);
        }
        // The ranges reach below zero because signs are judged by kind: a minStuntSpeed of -5
        // passes here and is refused by the ramp case.
        Optional(v.minStuntSpeed, -MaxSpeed, MaxSpeed, "minStuntSpeed");
        Optional(v.balanceForce, -MaxForce, MaxForce, "balanceForce");
        Optional(v.targetAngle, -MaxAngle, MaxAngle, "targetAngle");
        Optional(v.slipperyMaxSpeed, -MaxSpeed, MaxSpeed, "slipperyMaxSpeed");
        Optional(v.normalMaxSpeed, -MaxSpeed, MaxSpeed, "normalMaxSpeed");
        Optional(v.dragOnSlippery, -MaxDrag, MaxDrag, "dragOnSlippery");
        Optional(v.normalDrag, -MaxDrag, MaxDrag, "normalDrag");
        Optional(v.delayTime, -MaxSeconds, MaxSeconds, "delayTime");
        // Only the length is tested here; whether the names exist is decided in CheckSettings.
        CheckText(v.waterTrigger, f + ".waterTrigger", Fail);
        CheckText(v.stuntTrigger, f + ".stuntTrigger", Fail);
        CheckText(v.onEnter, f + ".onEnter", Fail);
        if (v.rocks is not null) foreach (var r in v.rocks) CheckText(r, f + ".rocks", Fail);
    }

    /// <summary>
    /// Both ends are allowed. The test is negated so that NaN fails: NaN &gt;= lo is false, whereas
    /// x &lt; lo || x &gt; hi would let it through.
    /// </summary>
    private static void CheckRange(float x, float lo, float hi, string f, Action<string, string> Fail)
    {
        if (!(x >= lo && x <= hi)) Fail(f, $"must be a number from {lo} to {hi}, not {x}");
    }

    /// <summary>
    /// Limits the top only, and a count equal to max passes; callers test for a minimum themselves.
    /// </summary>
    private static void CheckCount(int count, int max, string f, Action<string, string> Fail)
    {
        if (count > max) Fail(f, $"holds {count} entries, more than the {max} a level may have");
    }

    /// <summary>
    /// Null passes because the pattern needs an object with a Length. 64 characters are allowed, 65
    /// are not.
    /// </summary>
    private static void CheckText(string? text, string f, Action<string, string> Fail)
    {
        if (text is { Length: > MaxText }) Fail(f, $"is {text.Length} characters long, more than {MaxText}");
    }

    /// <summary>
    /// For lists of [x, z] points. An empty list passes, so callers that need points test the count
    /// first.
    /// </summary>
    private static void CheckPoints(List<float[]> points, TerrainSpec t, string f, Action<string, string> Fail)
    {
        for (var i = 0; i < points.Count; i++)
        {
            CheckVector(points[i], 2, $"{f}[{i}]", Fail);
            if (!LevelTerrain.Inside(t, points[i][0], points[i][1])) Fail($"{f}[{i}]", "lies outside the terrain");
        }
    }

    /// <summary>
    /// The base of all array checks: after it returns, v is not null, has exactly n elements and
    /// holds only finite numbers, so callers may index it freely.
    /// </summary>
    private static void CheckVector(float[]? v, int n, string f, Action<string, string> Fail)
    {
        if (v is null || v.Length != n) Fail(f, $"needs {n} numbers, has {v?.Length ?? 0}");
        foreach (var x in v!)
            if (!float.IsFinite(x)) Fail(f, "holds a value that is not a finite number");
    }

    /// <summary>
    /// Takes three full side lengths, each above 0 and at most 900 m; Footprint halves them when
    /// testing a point.
    /// </summary>
    private static void CheckSize(float[] v, string f, Action<string, string> Fail)
    {
        CheckVector(v, 3, f, Fail);
        if (v.Any(x => !(x > 0f))) Fail(f, "every side must be positive");
        if (v.Any(x => x > MaxTerrainSize)) Fail(f, $"every side must be at most {MaxTerrainSize} m");
    }

    /// <summary>
    /// Three or four channels are accepted, and a fourth obeys the same 0 to 1 range. NaN fails
    /// because the test is negated.
    /// </summary>
    private static void CheckColor(float[] c, string f, Action<string, string> Fail)
    {
        if (c is null || c.Length is not (3 or 4)) Fail(f, $"a colour is 3 or 4 numbers, has {c?.Length ?? 0}");
        if (c!.Any(x => !(x >= 0f && x <= 1f))) Fail(f, "colour channels run from 0 to 1");
    }

    /// <summary>
    /// Guards what LevelLook.Apply reads when the level is switched on, including the two sun
    /// angles it takes by index.
    /// </summary>
    private static void CheckLook(LookSpec k, Action<string, string> Fail)
    {
        CheckColor(k.skyTop, "look.skyTop", Fail);
        CheckColor(k.skyHorizon, "look.skyHorizon", Fail);
        CheckColor(k.fogColor, "look.fogColor", Fail);
        CheckColor(k.sunColor, "look.sunColor", Fail);
        CheckColor(k.ambient, "look.ambient", Fail);
        CheckVector(k.sunAngles, 2, "look.sunAngles", Fail);
        foreach (var a in k.sunAngles) CheckRange(a, -MaxAngle, MaxAngle, "look.sunAngles", Fail);
        // Fog must end strictly beyond its start. The start needs no upper limit of its own, since
        // it lies below fogEnd, which the next line holds to 5000.
        if (!(k.fogStart >= 0f) || !(k.fogEnd > k.fogStart)) Fail("look.fogEnd", "fog must end beyond where it starts");
        CheckRange(k.fogEnd, 0f, MaxFogDistance, "look.fogEnd", Fail);
        if (!(k.sunIntensity >= 0f)) Fail("look.sunIntensity", "must not be negative");
        CheckRange(k.sunIntensity, 0f, MaxSunIntensity, "look.sunIntensity", Fail);
    }
}
