/*
 * Checks the level files, both the good ones that ship with the game and texts broken on purpose,
 * and the scene built from one of them. Shipped feeds the file names to the theories, which load a
 * level and measure its route against goals, props and traffic. For the broken texts, a case name
 * travels from InlineData to Break, which edits one thing in a shipped level's JSON and may hand
 * over to BreakCutscene or BreakTraffic. The text then goes to LevelLoader.Parse, whose exception
 * must carry the right file, field and problem. LevelBuildTests takes a loaded level on to
 * LevelBuilder and inspects the resulting objects.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Levels;

namespace Tarvo.Game.Tests;

/// <summary>
/// Route, path and chain points are [x, z] pairs, while a prop's position is [x, y, z]. That is why
/// the geometry below reads index 1 of a route point but index 2 of a prop position as z.
/// </summary>
public class LevelFileTests
{
    /// <summary>
    /// The names come from the loader, so a newly shipped level joins the three theories that use
    /// this list without an edit here.
    /// </summary>
    public static TheoryData<string> Shipped() => new(LevelLoader.ShippedFiles());

    [Fact]
    public void The_levels_the_game_ships_are_all_there()
    {
        // The theories over Shipped cannot notice a lost file, because it would vanish from their
        // list as well. This fixed list of 58 names does. Extra files are accepted, since the test
        // looks for names and does not compare counts.
        var files = LevelLoader.ShippedFiles();
        foreach (var name in new[] { "offroad1.json", "offroad2.json", "offroad3.json", "city21.json", "city22.json", "tricky1.json", "bonus.json", "mission1.json",
            "city23.json", "city24.json", "city25.json", "city26.json", "city27.json", "city28.json", "city29.json", "city30.json", "tricky2.json", "tricky3.json", "tricky4.json", "tricky5.json", "tricky6.json", "tricky7.json", "tricky8.json", "tricky9.json", "tricky10.json", "tricky11.json", "tricky12.json", "mission2.json", "mission3.json", "mission4.json", "mission5.json", "mission6.json", "mission7.json",
            "offroad4.json", "offroad5.json", "offroad6.json", "offroad7.json", "offroad8.json", "offroad9.json", "offroad10.json", "offroad11.json", "offroad12.json", "offroad13.json", "offroad14.json", "offroad15.json", "offroad16.json", "offroad17.json", "offroad18.json", "offroad19.json", "offroad20.json",
            "training1.json", "training2.json", "training3.json", "training4.json", "training5.json", "training6.json", "training7.json", "training8.json" })
            Assert.Contains(name, files);
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_shipped_level_loads_and_passes_the_validator(string file)
    {
        // Loading is itself part of the check: an exception for a bad field fails the case before
        // the assertions run.
        var level = LevelLoader.LoadShipped(file);
        Assert.True(level.timeLeft > 0f);
        Assert.Contains(level.triggers, t => t.kind == "goal");
        // the goal is where the route leads
        var end = level.route[^1];
        // The route's last point must lie in the footprint of at least one goal. A level with
        // several goals passes if one of them holds it.
        Assert.Contains(level.triggers, t => t.kind == "goal" && LevelValidator.Footprint(t, end[0], end[1]));
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void The_route_stays_on_the_terrain_and_clear_of_solid_props(string file)
    {
        var level = LevelLoader.LoadShipped(file);
        // Sample the route every metre: no solid obstacle may stand within reach of the vehicle on it.
        for (var i = 0; i + 1 < level.route.Count; i++)
        {
            var a = level.route[i];
            var b = level.route[i + 1];
            // Length of the segment on the ground, used below to turn metres into a fraction.
            // Neighbouring route points must differ, as the division needs a length above zero.
            var len = MathF.Sqrt((b[0] - a[0]) * (b[0] - a[0]) + (b[1] - a[1]) * (b[1] - a[1]));
            // A segment of 10.4 m is sampled at 0, 1 and so on up to 10 m. The next segment begins
            // with its own sample at the shared point.
            for (var s = 0f; s <= len; s += 1f)
            {
                var x = a[0] + (b[0] - a[0]) * s / len;
                var z = a[1] + (b[1] - a[1]) * s / len;
                // Drivable props may lie on the route, and props that are not solid or not active
                // are passed over too.
                foreach (var p in level.props.Where(p => p.solid && !p.drivable && p.active))
                {
                    // the prop's footprint, turned by its yaw, widened by the vehicle's half width and a margin
                    var yaw = -p.yaw * MathF.PI / 180f;
                    // Offset from the prop's centre to the sample. Height is not read, so a solid
                    // prop above the road counts as standing on it.
                    var dx = x - p.position[0];
                    var dz = z - p.position[2];
                    // Turns the offset into the prop's own axes, so that its size can be compared
                    // directly. Take a prop 10 m by 2 m with a yaw of 90° and a sample at dx = 4,
                    // dz = 0: lx becomes 0 and lz becomes 4.
                    var lx = dx * MathF.Cos(yaw) + dz * MathF.Sin(yaw);
                    var lz = -dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw);
                    // Being outside on one axis is enough. In that example 4 > 1 + 2.5, so the
                    // point is clear; without the turn it would have lx = 4, within 5 + 2.5, and
                    // lz = 0, and would fail.
                    var clear = MathF.Abs(lx) > p.size[0] * 0.5f + 2.5f || MathF.Abs(lz) > p.size[2] * 0.5f + 2.5f;
                    Assert.True(clear, $"{file}: {p.name} stands on the route near ({x:F0}, {z:F0})");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Traffic_keeps_clear_of_the_autopilots_line(string file)
    {
        var level = LevelLoader.LoadShipped(file);
        // Beside the route, a car's half width and the widest vehicle's leave most of a metre.
        foreach (var car in level.traffic.Where(t => t.kind == TrafficSpec.PathKind))
            Assert.True(Clearance(car.path, level.route) >= 2.9f, $"{file}: {car.name} comes within {Clearance(car.path, level.route):F1} m of the route");
        // The first point is appended to close the chain, so the leg from the last point back to
        // the first is measured as well. The required 10 m is measured from the chain's line, not
        // from the edge of a vehicle.
        foreach (var chain in level.waypoints)
            Assert.True(Clearance([.. chain.points, chain.points[0]], level.route) >= 10f, $"{file}: chain {chain.name} runs within 10 m of the route");
    }

    /// <summary>Least distance from the line, sampled every half metre, to the route.</summary>
    private static float Clearance(List<float[]> line, List<float[]> route)
    {
        // Distance from a point to a segment: p is projected on the line through a and b, and the
        // foot is held between the two ends.
        static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // The fraction along the segment. With a = (0, 0), b = (10, 0) and p = (12, 0) it is
            // 120 / 100 = 1.2, clamped to 1, which gives a distance of 2. A segment without length
            // uses a itself and so avoids dividing by zero.
            var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * t);
        }
        // Remains infinite when the line or the route has fewer than two points, which would
        // satisfy a minimum distance. The loader refuses such routes, paths and chains, as cases
        // below show.
        var least = float.PositiveInfinity;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = new Vector2(line[i][0], line[i][1]);
            var b = new Vector2(line[i + 1][0], line[i + 1][1]);
            // The count is cut to a whole number, so steps can exceed half a metre: 1.7 m gives 3
            // steps of about 0.57 m. The minimum of 1 keeps both ends of a very short piece in the
            // check.
            var n = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.5f));
            for (var s = 0; s <= n; s++)
            {
                var p = Vector2.Lerp(a, b, (float)s / n);
                // Only the first line is sampled; the distance to a route segment is computed
                // exactly. The least distance over the route's segments is kept.
                for (var j = 0; j + 1 < route.Count; j++)
                    least = MathF.Min(least, ToSegment(p, new Vector2(route[j][0], route[j][1]), new Vector2(route[j + 1][0], route[j + 1][1])));
            }
        }
        return least;
    }

    // Each case breaks one thing in a good level; the loader must name the field.
    [Theory]
    [InlineData("timeLeft zero", "timeLeft", "positive")]
    [InlineData("timeLeft text", "timeLeft", "")]
    [InlineData("mode unknown", "mode", "not one of")]
    [InlineData("number out of range", "number", "outside 1–20")]
    [InlineData("misspelt field", "timeleft", "")]
    [InlineData("start floating", "start.position", "height over the ground")]
    [InlineData("start off the map", "start.position", "outside the terrain")]
    [InlineData("route misses the goal", "route", "outside every goal volume")]
    [InlineData("route one point", "route", "at least two points")]
    [InlineData("goal tag wrong", "triggers[6].tag", "a goal is tagged")]
    [InlineData("no goal", "triggers", "no goal volume")]
    [InlineData("ramp without water", "triggers[2].waterTrigger", "needs a water trigger")]
    [InlineData("unfreeze names nothing", "triggers[3].stuntTrigger", "is not a ramp")]
    [InlineData("pickup type 7", "triggers[5].colType", "0 gold")]
    [InlineData("rocks name a missing prop", "triggers[4].rocks", "is not a prop")]
    [InlineData("drivable prop without NoFail", "props[20].tag", "NoFail")]
    [InlineData("terrain size one number", "terrain.size", "needs 2 numbers")]
    [InlineData("duplicate trigger name", "triggers[1].name", "used twice")]
    [InlineData("water tagged Water", "triggers[1].tag", "keeps no tag")]
    [InlineData("negative prop size", "props[0].size", "positive")]
    [InlineData("colour above one", "terrain.color", "0 to 1")]
    [InlineData("fog ends before it starts", "look.fogEnd", "beyond")]
    [InlineData("scripted volume calls an unknown event", "triggers[7].onEnter", "not a level event")]
    [InlineData("scripted volume calls an unknown event on exit", "triggers[7].onExit", "not a level event")]
    [InlineData("scripted volume calls an unknown event after its wait", "triggers[7].onWait", "not a level event")]
    [InlineData("scripted volume calls an unknown event after the exit's wait", "triggers[7].onWaitExit", "not a level event")]
    [InlineData("lessons not a flag", "lessons", "")]
    [InlineData("cosmetic offer of a decal", "cosmeticOffer.kind", "not one of rim, mirror, flag, horn")]
    [InlineData("cosmetic offer of rim 4", "cosmeticOffer.option", "must be 0 to 3 for a rim")]
    [InlineData("not json", "(document)", "")]
    [InlineData("prop turned 1e30 degrees", "props[0].yaw", "from -360 to 360")]
    [InlineData("prop tilted past a turn", "props[0].pitch", "from -360 to 360")]
    [InlineData("start turned 1e20 degrees", "start.yaw", "from -360 to 360")]
    [InlineData("hill 1e30 m high", "terrain.hills[0].height", "from -500 to 500")]
    [InlineData("ground 1e30 m up", "terrain.baseHeight", "from -500 to 500")]
    [InlineData("prop 1e6 m tall", "props[0].size", "at most 900")]
    [InlineData("prop floating 1e9 m up", "props[0].position", "from -500 to 500")]
    [InlineData("time limit of a year", "timeLeft", "from 0 to 3600")]
    [InlineData("road 1 km wide", "roads[0].width", "from 0 to 100")]
    [InlineData("fog a million metres out", "look.fogEnd", "from 0 to 5000")]
    [InlineData("sun a thousand times too bright", "look.sunIntensity", "from 0 to 8")]
    [InlineData("sun angle past a turn", "look.sunAngles", "from -360 to 360")]
    [InlineData("route of 5000 points", "route", "more than the 1000")]
    [InlineData("name of 10 MB", "(document)", "more than the 4194304")]
    [InlineData("name of 65 characters", "name", "more than 64")]
    [InlineData("prop name of 100 characters", "props[0].name", "more than 64")]
    [InlineData("traffic of an unknown kind", "traffic[0].kind", "not one of path, waypoints")]
    [InlineData("traffic speed as text", "traffic[0].speed", "")]
    [InlineData("traffic at 1e9 km/h", "traffic[0].speed", "from 0 to 200")]
    [InlineData("traffic top speed negative", "traffic[0].maxSpeed", "positive number of km/h")]
    [InlineData("traffic acceleration zero", "traffic[0].accSpeed", "positive")]
    [InlineData("traffic accelerate not a flag", "traffic[0].accelerate", "")]
    [InlineData("traffic lookAtTarget not a flag", "traffic[0].lookAtTarget", "")]
    [InlineData("path traffic marked second", "traffic[0].second", "belongs to waypoint traffic")]
    [InlineData("path traffic with one point", "traffic[0].path", "at least two points")]
    [InlineData("waypoint traffic names no chain", "traffic[0].chain", "is not a waypoint chain")]
    [InlineData("waypoint traffic accelerating", "traffic[0].accelerate", "belongs to path traffic")]
    [InlineData("second mover on a first chain", "traffic[0].second", "tagged \"WayPoint\"")]
    [InlineData("waypoint chain of one point", "waypoints[0].points", "at least two points")]
    [InlineData("waypoint chain off the map", "waypoints[0].points[1]", "outside the terrain")]
    [InlineData("waypoint chain tagged wrong", "waypoints[0].tag", "not one of WayPoint, WayPoint2")]
    [InlineData("waypoint volumes of 0 m", "waypoints[0].size", "from 1 to 30")]
    [InlineData("waypoint chain named twice", "waypoints[1].name", "used twice")]
    [InlineData("mover kind unknown", "movers[2].kind", "not one of")]
    [InlineData("mover without a name", "movers[2].name", "is missing")]
    [InlineData("mover name used twice", "movers[1].name", "used twice")]
    [InlineData("mover turned 1e9 degrees", "movers[0].yaw", "from -360 to 360")]
    [InlineData("bird off the map", "movers[0].position", "outside the terrain")]
    [InlineData("bird 1 m up", "movers[0].height", "2 to 100")]
    [InlineData("wanderer with one point", "movers[2].points", "at least 2 points")]
    [InlineData("walker crossing the route", "movers[2].points", "people keep 4 m clear")]
    [InlineData("walker at 50 m/s", "movers[2].speed", "at most 10")]
    [InlineData("walker target out of range", "movers[2].amount", "must index")]
    [InlineData("wanderer seed text", "movers[2].seed", "")]
    [InlineData("attendant hand 10 m up", "movers[2].hand", "from 0 to 3")]
    [InlineData("attendant ikActive text", "movers[2].ikActive", "")]
    [InlineData("sound unknown", "movers[2].sound", "not one of")]
    [InlineData("sound repeats without a wait", "movers[2].loopWaitTime", "positive wait")]
    [InlineData("sound waits a year", "movers[2].waitTime", "from 0 to 3600")]
    [InlineData("sound playOnAwake text", "movers[2].playOnAwake", "")]
    [InlineData("sound loopCheck text", "movers[2].loopCheck", "")]
    [InlineData("loop without rotations", "movers[2].orients", "one rotation per point")]
    [InlineData("loop accuracy zero", "movers[2].accuracy", "above 0")]
    [InlineData("loop shape unknown", "movers[2].shape", "not one of")]
    [InlineData("loop size negative", "movers[2].size", "positive")]
    [InlineData("loop colour above one", "movers[2].color", "0 to 1")]
    [InlineData("loop point off the map", "movers[2].points[0]", "outside the terrain")]
    [InlineData("barrier arm half a metre", "movers[2].width", "1 to 100")]
    [InlineData("barrier without its volume", "movers[2].triggerSize", "needs the size")]
    [InlineData("barrier volume off the map", "movers[2].triggerPosition", "outside the terrain")]
    [InlineData("barrier trueState text", "movers[2].trueState", "")]
    [InlineData("barrier enableObject text", "movers[2].enableObject", "")]
    [InlineData("turntable 1000 degrees a second", "movers[2].rotationAmount", "at most 720")]
    [InlineData("turntable 50 m across", "movers[2].radius", "2 to 20")]
    [InlineData("turntable freeCar text", "movers[2].freeCar", "")]
    [InlineData("movers of 100 entries", "movers", "more than the 64")]
    [InlineData("opening flight in an off-road level", "cutscenes.opening", "only city levels")]
    [InlineData("city: flight of no seconds", "cutscenes.opening.seconds", "positive")]
    [InlineData("city: flight of a year", "cutscenes.opening.seconds", "from 0 to 60")]
    [InlineData("city: flight point of two numbers", "cutscenes.opening.via[0]", "needs 3 numbers")]
    [InlineData("city: flight point off the map", "cutscenes.opening.via[0]", "outside the terrain")]
    [InlineData("city: flight seconds as text", "cutscenes.opening.seconds", "")]
    [InlineData("city: cut-scene name of 65 characters", "cutscenes.scene.name", "more than 64")]
    [InlineData("city: cut-scene volume off the map", "cutscenes.scene.position", "outside the terrain")]
    [InlineData("city: cut-scene volume of negative size", "cutscenes.scene.size", "positive")]
    [InlineData("city: cut-scene volume turned 1e30 degrees", "cutscenes.scene.yaw", "from -360 to 360")]
    [InlineData("city: cut-scene once not a flag", "cutscenes.scene.once", "")]
    [InlineData("city: cut-scene without events", "cutscenes.scene.events", "entry 0")]
    [InlineData("city: cut-scene of 17 events", "cutscenes.scene.events", "more than the 16")]
    [InlineData("city: cut-scene event entry null", "cutscenes.scene.events[0]", "list of level events")]
    [InlineData("city: cut-scene volume calls an unknown event", "cutscenes.scene.events[0][0]", "not a level event")]
    [InlineData("city: cut-scene camera without points", "cutscenes.scene.camera", "at least one point")]
    [InlineData("city: cut-scene camera 1e9 m up", "cutscenes.scene.camera[1]", "from -500 to 500")]
    [InlineData("city: cut-scene looks at nothing", "cutscenes.scene.lookAt", "needs 3 numbers")]
    [InlineData("city: cut-scene of minus one second", "cutscenes.scene.seconds", "positive")]
    [InlineData("city: cut-scene end calls an event the volume lacks", "cutscenes.scene.onEnd[0]", "does not have")]
    [InlineData("city: cut-scene enter calls an unknown event", "cutscenes.scene.onEnter[0]", "not a level event")]
    [InlineData("city: cut-scene skip calls an unknown event", "cutscenes.scene.onSkip[0]", "not a level event")]
    [InlineData("city: cut-scene road block names no prop", "cutscenes.scene.roadBlock", "is not a prop")]
    [InlineData("city: cut-scene first object names no prop", "cutscenes.scene.objOff", "is not a prop")]
    [InlineData("city: cut-scene second object names no prop", "cutscenes.scene.objOn", "is not a prop")]
    [InlineData("scripted volume calls event 99 of the cut-scene volume", "triggers[7].onEnter", "not a level event")]
    public void A_broken_level_file_is_rejected_naming_the_file_and_the_field(string breakage, string field, string problem)
    {
        // Break runs outside Assert.Throws, so a case name it does not know fails the test with
        // its own ArgumentException and cannot pass for a loader error.
        var text = Break(breakage);
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Parse("broken.json", text));
        Assert.Equal("broken.json", e.File);
        // The field must match exactly, index included, while the problem below needs to contain
        // just the given words. Rewording a message is therefore easier than renaming or
        // reordering a field.
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        // Fixes the start of the message as file, field and then problem, so that a reader of a
        // log sees where to look.
        Assert.StartsWith("level file 'broken.json': " + field + ": ", e.Message);
    }

    [Fact]
    public void A_level_file_that_cannot_be_read_is_reported_with_its_path()
    {
        // The fresh Guid makes the name one that does not exist on disk. LoadPath has to turn the
        // failed read into a LevelFileException that carries the full path as its File.
        var path = Path.Combine(Path.GetTempPath(), "tarvo-no-such-level-" + Guid.NewGuid() + ".json");
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadPath(path));
        Assert.Equal(path, e.File);
        Assert.Contains("cannot be read", e.Problem);
    }

    /// <summary>
    /// Returns the text of a level with one thing wrong. It starts from a level that passes the
    /// validator, so the reported error can be put down to the edit. The document is parsed anew on
    /// each call, and edits do not reach other cases.
    /// </summary>
    private static string Break(string breakage)
    {
        // The text stops before its closing brace. It cannot be made by editing a parsed document,
        // so it is returned as it stands.
        if (breakage == "not json") return "{ \"name\": \"Offroad3\", ";
        // The prefix selects the city level and is cut off, so the cases in BreakCutscene are
        // named without it.
        if (breakage.StartsWith("city: ", StringComparison.Ordinal)) return BreakCutscene(breakage["city: ".Length..]);
        var doc = JsonNode.Parse(ShippedText("offroad3.json"))!.AsObject();
        // These arrays are live parts of doc, so changes to them appear in the text returned at
        // the end. The fixed indices in the cases depend on the order of entries in offroad3.json:
        // entry 6 of the triggers must stay the goal, and entry 20 of the props a drivable one.
        var triggers = doc["triggers"]!.AsArray();
        var props = doc["props"]!.AsArray();
        var movers = doc["movers"]!.AsArray();
        // Appends after the level's own two movers, which is why the expected fields say
        // movers[2]. A mover added to offroad3.json would shift that index.
        void Add(JsonObject m) => movers.Add(m);
        // A pavement well clear of the route, for the people of the cases below.
        static JsonArray Sidewalk() => new(new JsonArray(-100, -100), new JsonArray(-90, -100));
        // Changes m in place and returns it. A null value removes the key, which is how a required
        // field is taken out; other values add or replace one.
        static JsonObject With(JsonObject m, (string key, JsonNode? value)[] extra)
        {
            foreach (var (k, v) in extra)
                if (v is null) m.Remove(k);
                else m[k] = v;
            return m;
        }
        // The builders from here on give a complete entry of their kind, and extra then replaces
        // or removes fields. The nodes are created on each call, because a JsonNode can have just
        // one parent.
        static JsonObject Person(string kind, JsonArray points, params (string key, JsonNode? value)[] extra) =>
            With(new() { ["kind"] = kind, ["name"] = "Someone", ["points"] = points }, extra);
        static JsonObject Attendant(params (string key, JsonNode? value)[] extra) =>
            With(new() { ["kind"] = "attendant", ["name"] = "Attendant", ["position"] = new JsonArray(-100, -100) }, extra);
        static JsonObject Sound(params (string key, JsonNode? value)[] extra) =>
            With(new() { ["kind"] = "sound", ["name"] = "Bell", ["position"] = new JsonArray(-100, -100), ["sound"] = "bell" }, extra);
        // Two points go with two rotations, as the loader wants one rotation per point. A case
        // that changes one list must keep the counts equal unless the count is what it tests.
        static JsonObject Loop(params (string key, JsonNode? value)[] extra) =>
            With(new()
            {
                ["kind"] = "loop", ["name"] = "Blimp", ["points"] = new JsonArray(new JsonArray(0, 30, 0), new JsonArray(20, 30, 0)),
                ["orients"] = new JsonArray(new JsonArray(0, 0, 0), new JsonArray(0, 90, 0)),
            }, extra);
        static JsonObject Barrier(params (string key, JsonNode? value)[] extra) =>
            With(new()
            {
                ["kind"] = "barrier", ["name"] = "Barrier", ["position"] = new JsonArray(-5.5, -150), ["width"] = 11,
                ["triggerPosition"] = new JsonArray(0, -165), ["triggerSize"] = new JsonArray(10, 4, 6),
            }, extra);
        static JsonObject Turntable(params (string key, JsonNode? value)[] extra) =>
            With(new() { ["kind"] = "turntable", ["name"] = "Turntable", ["position"] = new JsonArray(0, -150) }, extra);
        // The labels must match the InlineData names letter for letter. A name that matches none
        // reaches the default branch and throws.
        switch (breakage)
        {
            case "timeLeft zero": doc["timeLeft"] = 0; break;
            case "timeLeft text": doc["timeLeft"] = "soon"; break;
            case "mode unknown": doc["mode"] = "race"; break;
            case "number out of range": doc["number"] = 25; break;
            // Adds a second key beside the correct timeLeft. The error therefore comes from the
            // unknown spelling, not from a missing time, and shows that letter case matters in
            // field names.
            case "misspelt field": doc["timeleft"] = 100; break;
            // The middle number is the height: 6 m up is too far above the ground for a start.
            case "start floating": doc["start"]!["position"] = new JsonArray(0, 6, -180); break;
            case "start off the map": doc["start"]!["position"] = new JsonArray(0, 0.2, -500); break;
            // Moves the end of the route sideways but keeps it on the terrain, so the goal rule is
            // the one that answers.
            case "route misses the goal": doc["route"]!.AsArray()[^1] = new JsonArray(60, 170); break;
            case "route one point": doc["route"] = new JsonArray(new JsonArray(0, -180)); break;
            case "goal tag wrong": triggers[6]!["tag"] = "Finish"; break;
            // With the goal gone there is no entry to blame, so the error names the whole triggers
            // list without an index.
            case "no goal": triggers.RemoveAt(6); break;
            case "ramp without water": triggers[2]!.AsObject().Remove("waterTrigger"); break;
            case "unfreeze names nothing": triggers[3]!["stuntTrigger"] = "Ramp9"; break;
            case "pickup type 7": triggers[5]!["colType"] = 7; break;
            case "rocks name a missing prop": triggers[4]!["rocks"] = new JsonArray("FallingRock1", "Boulder"); break;
            case "drivable prop without NoFail": props[20]!["tag"] = "Untagged"; break;
            case "terrain size one number": doc["terrain"]!["size"] = new JsonArray(260); break;
            case "duplicate trigger name": triggers[1]!["name"] = "CheckPoint1"; break;
            case "water tagged Water": triggers[1]!["tag"] = "Water"; break;
            case "negative prop size": props[0]!["size"] = new JsonArray(1, -5, 1); break;
            case "colour above one": doc["terrain"]!["color"] = new JsonArray(0.4, 1.5, 0.2); break;
            // 10 is within the permitted 0 to 5000, so the range check passes and the comparison
            // with the fog's start has to catch it.
            case "fog ends before it starts": doc["look"]!["fogEnd"] = 10; break;
            case "scripted volume calls an unknown event":
                // The level has seven triggers of its own, so the added one is triggers[7] in the
                // expected field. Apart from the event name the volume is valid.
                triggers.Add(new JsonObject
                {
                    ["kind"] = "scripted", ["name"] = "Trap", ["position"] = new JsonArray(0, 0, 0),
                    ["size"] = new JsonArray(4, 4, 4), ["onEnter"] = "Explode",
                });
                break;
            // 1e30 is valid JSON and still a finite float, so parsing accepts it and the range
            // check must refuse it. The other huge values in these cases work the same way.
            case "prop turned 1e30 degrees": props[0]!["yaw"] = 1e30; break;
            case "prop tilted past a turn": props[0]!["pitch"] = 400; break;
            case "start turned 1e20 degrees": doc["start"]!["yaw"] = 1e20; break;
            case "hill 1e30 m high": doc["terrain"]!["hills"]![0]!["height"] = 1e30; break;
            case "ground 1e30 m up": doc["terrain"]!["baseHeight"] = 1e30; break;
            case "prop 1e6 m tall": props[0]!["size"] = new JsonArray(1, 1e6, 1); break;
            // Sets the height inside the existing position and leaves x and z alone, so the prop
            // stays on the map.
            case "prop floating 1e9 m up": props[0]!["position"]![1] = 1e9; break;
            // A year of 365 days in seconds, far over the limit of 3600.
            case "time limit of a year": doc["timeLeft"] = 31_536_000; break;
            case "road 1 km wide": doc["roads"]![0]!["width"] = 1000; break;
            case "fog a million metres out": doc["look"]!["fogEnd"] = 1e6; break;
            case "sun a thousand times too bright": doc["look"]!["sunIntensity"] = 1000; break;
            case "sun angle past a turn": doc["look"]!["sunAngles"] = new JsonArray(50, 1e9); break;
            case "route of 5000 points":
                var route = doc["route"]!.AsArray();
                var goalEnd = route[^1]!.DeepClone();
                // The copies go in before the last point, so the route still ends in the goal and
                // breaks the limit of 1000 points alone. Each insertion needs its own clone, since
                // a node that already has a parent cannot be added again.
                for (var i = 0; i < 5000; i++) route.Insert(route.Count - 1, goalEnd.DeepClone());
                break;
            // 10,485,760 characters exceed the limit of 4,194,304 for the whole text. The expected
            // field is (document) and not name, so the size must be refused before the limit of 64
            // characters on a name is applied.
            case "name of 10 MB": doc["name"] = new string('x', 10 * 1024 * 1024); break;
            // One character past the limit of 64, to test the boundary itself.
            case "name of 65 characters": doc["name"] = new string('x', 65); break;
            case "prop name of 100 characters": props[0]!["name"] = new string('p', 100); break;
            case "scripted volume calls an unknown event on exit":
            case "scripted volume calls an unknown event after its wait":
            case "scripted volume calls an unknown event after the exit's wait":
                // Chooses the field by the end of the case name. The name ending in \"exit's
                // wait\" does not match \"its wait\" because of the apostrophe, so it falls
                // through to onWaitExit. Renaming one of these cases can change the field it
                // breaks.
                var field = breakage.EndsWith("exit") ? "onExit" : breakage.EndsWith("its wait") ? "onWait" : "onWaitExit";
                // onEnter gets an event that exists, so the unknown one in the chosen field is the
                // sole error.
                triggers.Add(new JsonObject
                {
                    ["kind"] = "scripted", ["name"] = "Trap", ["position"] = new JsonArray(0, 0, 0),
                    ["size"] = new JsonArray(4, 4, 4), ["onEnter"] = "callLevel1Demo1", [field] = "Explode",
                });
                break;
            case "lessons not a flag": doc["lessons"] = "yes"; break;
            // Names with one of these four beginnings go to BreakTraffic. A later label that
            // starts the same way would not be reached, so a new traffic case belongs in that
            // method.
            case var b when b.StartsWith("traffic", StringComparison.Ordinal) || b.StartsWith("path traffic", StringComparison.Ordinal)
                || b.StartsWith("waypoint", StringComparison.Ordinal) || b.StartsWith("second mover", StringComparison.Ordinal):
                BreakTraffic(doc, b);
                break;
            case "mover kind unknown": Add(new() { ["kind"] = "dragon", ["name"] = "Smaug" }); break;
            case "mover without a name": Add(new() { ["kind"] = "bird", ["position"] = new JsonArray(-100, -100), ["height"] = 10 }); break;
            // The name is already taken by another mover, and the error is expected at this entry.
            case "mover name used twice": movers[1]!["name"] = "Bird1"; break;
            case "mover turned 1e9 degrees": movers[0]!["yaw"] = 1e9; break;
            case "bird off the map": movers[0]!["position"] = new JsonArray(0, 900); break;
            case "bird 1 m up": movers[0]!["height"] = 1; break;
            case "wanderer with one point": Add(Person("wanderer", new JsonArray(new JsonArray(-100, -100)))); break;
            // The walk leads from x = -20 to x = 20 at z = -150 and so crosses the route, from
            // which people must keep 4 m.
            case "walker crossing the route": Add(Person("walker", new JsonArray(new JsonArray(-20, -150), new JsonArray(20, -150)))); break;
            case "walker at 50 m/s": Add(Person("walker", Sidewalk(), ("speed", 50))); break;
            // The pavement has two points, so the valid indices are 0 and 1, and 5 points at
            // nothing.
            case "walker target out of range": Add(Person("walker", Sidewalk(), ("amount", 5))); break;
            case "wanderer seed text": Add(Person("wanderer", Sidewalk(), ("seed", "lucky"))); break;
            // The hand is [x, y, z] and stays beside the attendant; its height of 10 m is what
            // breaks the range of 0 to 3.
            case "attendant hand 10 m up": Add(Attendant(("hand", new JsonArray(-100, 10, -99)))); break;
            case "attendant ikActive text": Add(Attendant(("ikActive", "yes"))); break;
            case "sound unknown": Add(Sound(("sound", "siren"))); break;
            // Turns repeating on without giving a wait. The error is expected at loopWaitTime, the
            // field that has to be filled in, and not at loopCheck.
            case "sound repeats without a wait": Add(Sound(("loopCheck", true))); break;
            case "sound waits a year": Add(Sound(("waitTime", 31_536_000))); break;
            case "sound playOnAwake text": Add(Sound(("playOnAwake", "on"))); break;
            case "sound loopCheck text": Add(Sound(("loopCheck", "on"))); break;
            // One rotation for two points; the error is laid on orients, not on points.
            case "loop without rotations": Add(Loop(("orients", new JsonArray(new JsonArray(0, 0, 0))))); break;
            case "loop accuracy zero": Add(Loop(("accuracy", 0))); break;
            case "loop shape unknown": Add(Loop(("shape", "torus"))); break;
            case "loop size negative": Add(Loop(("size", new JsonArray(1, -1, 1)))); break;
            case "loop colour above one": Add(Loop(("color", new JsonArray(2, 0, 0)))); break;
            case "loop point off the map": Add(Loop(("points", new JsonArray(new JsonArray(0, 30, 900), new JsonArray(0, 30, 0))))); break;
            case "barrier arm half a metre": Add(Barrier(("width", 0.5))); break;
            // The null makes With remove triggerSize, leaving a barrier that has a place for its
            // volume but no extent.
            case "barrier without its volume": Add(Barrier(("triggerSize", null))); break;
            case "barrier volume off the map": Add(Barrier(("triggerPosition", new JsonArray(900, 0)))); break;
            case "barrier trueState text": Add(Barrier(("trueState", "up"))); break;
            case "barrier enableObject text": Add(Barrier(("enableObject", "up"))); break;
            case "turntable 1000 degrees a second": Add(Turntable(("rotationAmount", 1000))); break;
            case "turntable 50 m across": Add(Turntable(("radius", 50))); break;
            case "turntable freeCar text": Add(Turntable(("freeCar", "no"))); break;
            case "movers of 100 entries":
                // Numbering from 10 gives Bird10 to Bird109, which keeps the names unique and
                // apart from the level's Bird1. The limit of 64 entries is then the one rule
                // broken.
                for (var i = 0; i < 100; i++)
                    Add(new() { ["kind"] = "bird", ["name"] = "Bird" + (i + 10), ["position"] = new JsonArray(-100, -100), ["height"] = 10 });
                break;
            // The flight itself has a valid length; it is refused because the level is an off-road
            // one.
            case "opening flight in an off-road level": doc["cutscenes"] = new JsonObject { ["opening"] = new JsonObject { ["seconds"] = 6 } }; break;
            case "scripted volume calls event 99 of the cut-scene volume":
                // The call has the right form, but an ordinary scripted volume has no event 99. It
                // is therefore refused as not being a level event.
                triggers.Add(new JsonObject
                {
                    ["kind"] = "scripted", ["name"] = "Trap", ["position"] = new JsonArray(0, 0, 0),
                    ["size"] = new JsonArray(4, 4, 4), ["onEnter"] = "CallEvent(99)",
                });
                break;
            case "cosmetic offer of a decal": doc["cosmeticOffer"]!["kind"] = "decal"; break;
            // Rims are numbered 0 to 3, so 4 is the first value past the end. The kind is left as
            // the level has it.
            case "cosmetic offer of rim 4": doc["cosmeticOffer"]!["option"] = 4; break;
            default: throw new ArgumentException(breakage);
        }
        return doc.ToJsonString();
    }

    /// <summary>City 24, whose cut-scene uses every field, with one of them broken.</summary>
    private static string BreakCutscene(string breakage)
    {
        // As in Break, flight and scene are live parts of doc, and editing them edits the text
        // that is returned. The case names arrive here without their city prefix.
        var doc = JsonNode.Parse(ShippedText("city24.json"))!.AsObject();
        var flight = doc["cutscenes"]!["opening"]!.AsObject();
        var scene = doc["cutscenes"]!["scene"]!.AsObject();
        switch (breakage)
        {
            case "flight of no seconds": flight["seconds"] = 0; break;
            case "flight of a year": flight["seconds"] = 31_536_000; break;
            // Replaces the flight's points with a single one that lacks its third number, so the
            // error carries the index via[0].
            case "flight point of two numbers": flight["via"] = new JsonArray(new JsonArray(0, 30)); break;
            case "flight point off the map": flight["via"] = new JsonArray(new JsonArray(0, 30, 900)); break;
            case "flight seconds as text": flight["seconds"] = "six"; break;
            case "cut-scene name of 65 characters": scene["name"] = new string('c', 65); break;
            case "cut-scene volume off the map": scene["position"] = new JsonArray(0, 0, -600); break;
            case "cut-scene volume of negative size": scene["size"] = new JsonArray(10, -4, 3); break;
            case "cut-scene volume turned 1e30 degrees": scene["yaw"] = 1e30; break;
            case "cut-scene once not a flag": scene["once"] = "twice"; break;
            case "cut-scene without events": scene["events"] = new JsonArray(); break;
            case "cut-scene of 17 events":
                // Seventeen lists with a known event in each, one more than the 16 allowed. As the
                // entries themselves are valid, the count has to be what the loader reports.
                var many = new JsonArray();
                for (var i = 0; i < 17; i++) many.Add(new JsonArray("AnimationTrigger"));
                scene["events"] = many;
                break;
            // The cast makes this an array holding one null entry. A bare null could be taken as
            // the argument list or the options and would not give that entry.
            case "cut-scene event entry null": scene["events"] = new JsonArray((JsonNode?)null); break;
            case "cut-scene volume calls an unknown event": scene["events"] = new JsonArray(new JsonArray("Explode")); break;
            case "cut-scene camera without points": scene["camera"] = new JsonArray(); break;
            // Raises the second camera point, so the expected field has index 1 and shows that
            // points after the first are checked too.
            case "cut-scene camera 1e9 m up": scene["camera"]![1]![1] = 1e9; break;
            case "cut-scene looks at nothing": scene.Remove("lookAt"); break;
            case "cut-scene of minus one second": scene["seconds"] = -1; break;
            // The form is right but the volume has no such event, so the message differs from the
            // one for an unknown name. In the onSkip case below, x is not a number and the call is
            // not recognised at all.
            case "cut-scene end calls an event the volume lacks": scene["onEnd"] = new JsonArray("CallEvent(1)"); break;
            case "cut-scene enter calls an unknown event": scene["onEnter"] = new JsonArray("Explode"); break;
            case "cut-scene skip calls an unknown event": scene["onSkip"] = new JsonArray("CallEvent(x)"); break;
            case "cut-scene road block names no prop": scene["roadBlock"] = "Wall"; break;
            case "cut-scene first object names no prop": scene["objOff"] = "Crane"; break;
            case "cut-scene second object names no prop": scene["objOn"] = "Crane"; break;
            default: throw new ArgumentException(breakage);
        }
        return doc.ToJsonString();
    }

    /// <summary>Gives the level a path car and a waypoint chain with its mover, then breaks one of their fields.</summary>
    private static void BreakTraffic(JsonObject doc, string breakage)
    {
        // The car has no kind and is held to the rules for path traffic, which several cases rely
        // on. Car, mover and chain are valid until a case changes them.
        var path = new JsonObject { ["name"] = "Car", ["path"] = new JsonArray(new JsonArray(20, -150), new JsonArray(20, -100)), ["speed"] = 25 };
        var mover = new JsonObject { ["name"] = "Tractor", ["kind"] = "waypoints", ["chain"] = "Loop" };
        var chain = new JsonObject { ["name"] = "Loop", ["points"] = new JsonArray(new JsonArray(40, -150), new JsonArray(60, -150)) };
        var traffic = new JsonArray();
        var chains = new JsonArray(chain);
        // Replaces the level's own traffic and chains, so the entry under test has index 0. The
        // chain is in place from the start, while the traffic list stays empty until a case adds
        // its vehicle.
        doc["traffic"] = traffic;
        doc["waypoints"] = chains;
        switch (breakage)
        {
            case "traffic of an unknown kind": path["kind"] = "bus"; traffic.Add(path); break;
            case "traffic speed as text": path["speed"] = "fast"; traffic.Add(path); break;
            case "traffic at 1e9 km/h": path["speed"] = 1e9; traffic.Add(path); break;
            // Accelerating is switched on with a valid flag, which leaves maxSpeed as the one bad
            // value.
            case "traffic top speed negative": path["accelerate"] = true; path["maxSpeed"] = -5; traffic.Add(path); break;
            case "traffic acceleration zero": path["accelerate"] = true; path["accSpeed"] = 0; traffic.Add(path); break;
            case "traffic accelerate not a flag": path["accelerate"] = "yes"; traffic.Add(path); break;
            // The number 1 is not accepted in place of true.
            case "traffic lookAtTarget not a flag": path["lookAtTarget"] = 1; traffic.Add(path); break;
            case "path traffic marked second": path["second"] = true; traffic.Add(path); break;
            case "path traffic with one point": path["path"] = new JsonArray(new JsonArray(20, -150)); traffic.Add(path); break;
            case "waypoint traffic names no chain": mover["chain"] = "Ring"; traffic.Add(mover); break;
            case "waypoint traffic accelerating": mover["accelerate"] = true; traffic.Add(mover); break;
            // The chain carries no tag and counts as a first chain, so a mover marked second may
            // not use it.
            case "second mover on a first chain": mover["second"] = true; traffic.Add(mover); break;
            // No vehicle is added in the chain cases: a chain is checked even if nothing drives
            // along it.
            case "waypoint chain of one point": chain["points"] = new JsonArray(new JsonArray(40, -150)); break;
            case "waypoint chain off the map": chain["points"]![1] = new JsonArray(40, -900); break;
            // Differs from the permitted WayPoint in the case of one letter, so the tag comparison
            // must be case-sensitive.
            case "waypoint chain tagged wrong": chain["tag"] = "Waypoint"; break;
            case "waypoint volumes of 0 m": chain["size"] = 0; break;
            // The clone is needed because the chain already belongs to the array. The error names
            // the second holder of the name, at index 1.
            case "waypoint chain named twice": chains.Add(chain.DeepClone()); break;
            default: throw new ArgumentException(breakage);
        }
    }

    /// <summary>
    /// Reads the level as raw text from the resources embedded in the assembly that holds
    /// LevelLoader, so that it can be edited before parsing. An unknown name gives a null stream,
    /// and the StreamReader constructor throws on it.
    /// </summary>
    private static string ShippedText(string file)
    {
        using var s = typeof(LevelLoader).Assembly.GetManifestResourceStream("Tarvo.Game.Levels.Data." + file)!;
        return new StreamReader(s).ReadToEnd();
    }
}

/// <summary>
/// Builds one level without a window and checks how the work of drawing is divided: falling rocks
/// draw themselves, and the other props are drawn by merged meshes.
/// </summary>
public class LevelBuildTests
{
    [Fact]
    public void A_built_level_draws_its_scenery_in_merged_cells_while_falling_rocks_keep_their_own_renderers_and_every_prop_its_collider()
    {
        // Created for what its constructor sets up, hence the discarded result. It comes before
        // the build, which creates engine objects.
        _ = new HeadlessHost();
        var file = LevelLoader.LoadShipped("offroad10.json");
        var root = LevelBuilder.Build(file, System.Numerics.Vector3.Zero, new LevelBuilder.SceneLinks());

        // Looks the props up by name under the root in the order of the file, so that Zip below
        // pairs an object with its own entry.
        var props = file.props.Select(p => root.transform.Find(p.name)!.gameObject).ToList();
        var rocks = root.GetComponentsInChildren<RocksActive>(true).SelectMany(r => r.rocks).OfType<GameObject>().ToHashSet();
        // Without rocks the comparison below would test just the merged props, so the chosen level
        // must contain some.
        Assert.NotEmpty(rocks);
        foreach (var (p, spec) in props.Zip(file.props))
        {
            // Checks both directions: a rock must keep its renderer on, because it moves by
            // itself, and another prop must have it off, or it would be drawn a second time with
            // its merged cell.
            Assert.Equal(rocks.Contains(p), p.GetComponent<MeshRenderer>()!.enabled);
            // Merging concerns drawing alone, so a solid prop keeps its collider even though its
            // renderer is off.
            if (spec.solid) Assert.NotNull(p.GetComponent<Collider>());
        }
        var batches = root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.gameObject.name.StartsWith(StaticBatching.BatchName, StringComparison.Ordinal)).ToList();
        // At least two cells show that the level is not merged into a single mesh, and the upper
        // bound shows that merging saves draws: 40 props may give at most 10 cells.
        Assert.InRange(batches.Count, 2, props.Count / 4);
    }
}
