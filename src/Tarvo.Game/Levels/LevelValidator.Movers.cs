/*
 * Validates a level's movers: fields shared by several kinds first, then a switch on kind for the
 * rest. For walkers, wanderers and attendants it also measures how near they come to the route:
 * Walked lists the stretches they may cover, ClearOfRoute samples points along them, and
 * DistanceToLine measures each sample. Check calls CheckMovers after terrain and route have
 * passed, as both are used here untested. Fail throws, so later lines can rely on what earlier
 * ones tested.
 */
using Tarvo.Game.Content;

namespace Tarvo.Game.Levels;

public static partial class LevelValidator
{
    /// <summary>
    /// A kind added here also needs a case in CheckMovers; without one, only the shared fields are
    /// checked.
    /// </summary>
    public static readonly string[] MoverKinds = ["walker", "wanderer", "attendant", "sound", "loop", "bird", "barrier", "turntable"];

    /// <summary>People stay at least this far from the autopilot's line, metres, wherever they walk.</summary>
    public const float PeopleClearOfRoute = 4f;

    /// <summary>
    /// Each mover can hold up to MaxPoints points, so this cap also bounds the clearance work
    /// below.
    /// </summary>
    public const int MaxMovers = 64;
    public const float MaxWalkSpeed = 10f, MaxTurnRate = 720f;

    private static void CheckMovers(LevelFile l, Action<string, string> Fail)
    {
        CheckCount(l.movers.Count, MaxMovers, "movers", Fail);
        // Names need to be unique among movers only; props and triggers are not consulted.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var t = l.terrain;
        for (var i = 0; i < l.movers.Count; i++)
        {
            var m = l.movers[i];
            var f = $"movers[{i}]";
            if (!MoverKinds.Contains(m.kind)) Fail(f + ".kind", $"'{m.kind}' is not one of {string.Join(", ", MoverKinds)}");
            if (string.IsNullOrWhiteSpace(m.name)) Fail(f + ".name", "is missing");
            CheckText(m.name, f + ".name", Fail);
            if (!names.Add(m.name)) Fail(f + ".name", $"'{m.name}' is used twice");
            CheckRange(m.yaw, -MaxAngle, MaxAngle, f + ".yaw", Fail);
            // Walkers, wanderers and loops are placed by their points, so their position is left
            // unchecked; the other kinds need an [x, z] inside the terrain.
            if (m.kind is not ("walker" or "wanderer" or "loop")) OnGround(m.position, t, f + ".position", Fail);
            switch (m.kind)
            {
                case "walker":
                case "wanderer":
                    // One point is enough for a walker, whose start and target are then the same
                    // spot; a wanderer needs two to move between.
                    var least = m.kind == "walker" ? 1 : 2;
                    if (m.points is null || m.points.Count < least) Fail(f + ".points", $"a {m.kind} needs at least {least} points");
                    CheckCount(m.points!.Count, MaxPoints, f + ".points", Fail);
                    CheckPoints(m.points, t, f + ".points", Fail);
                    Speed(m.speed, f + ".speed", Fail);
                    // Must come before Walked, which uses amount as an index. With 4 points, 0 to
                    // 3 pass; leaving it out is allowed.
                    if (m.amount is { } a && (a < 0 || a >= m.points.Count)) Fail(f + ".amount", $"must index one of the {m.points.Count} points");
                    ClearOfRoute(l.route, Walked(m), f + ".points", Fail);
                    break;
                case "attendant":
                    if (m.hand is not null)
                    {
                        CheckVector(m.hand, 3, f + ".hand", Fail);
                        // The middle number of hand is held to 0 to 3; the other two need only be
                        // finite.
                        CheckRange(m.hand[1], 0f, 3f, f + ".hand", Fail);
                    }
                    // An attendant is checked as a stretch of zero length, so the same clearance
                    // rule covers a person who stands still.
                    ClearOfRoute(l.route, [(m.position![0], m.position[1], m.position[0], m.position[1])], f + ".position", Fail);
                    break;
                case "sound":
                    if (m.sound is null || !CitySounds.Names.Contains(m.sound)) Fail(f + ".sound", $"'{m.sound}' is not one of {string.Join(", ", CitySounds.Names)}");
                    if (m.waitTime is { } w) CheckRange(w, 0f, MaxSeconds, f + ".waitTime", Fail);
                    if (m.loopWaitTime is { } lw) CheckRange(lw, 0f, MaxSeconds, f + ".loopWaitTime", Fail);
                    // A missing loopWaitTime fails here too, because comparing null with 0 gives
                    // false and the test is negated.
                    if (m.loopCheck == true && !(m.loopWaitTime > 0f)) Fail(f + ".loopWaitTime", "a repeating sound needs a positive wait between plays");
                    break;
                case "loop":
                    if (m.points is null || m.points.Count < 1) Fail(f + ".points", "a loop needs at least one point");
                    CheckCount(m.points!.Count, MaxPoints, f + ".points", Fail);
                    // Loop points are [x, height, z], unlike the [x, z] points of walkers, so the
                    // terrain test reads elements 0 and 2.
                    for (var j = 0; j < m.points.Count; j++)
                    {
                        CheckVector(m.points[j], 3, $"{f}.points[{j}]", Fail);
                        if (!LevelTerrain.Inside(t, m.points[j][0], m.points[j][2])) Fail($"{f}.points[{j}]", "lies outside the terrain");
                        CheckRange(m.points[j][1], -MaxHeight, MaxHeight, $"{f}.points[{j}]", Fail);
                    }
                    // Having fewer rotations than points is refused before the list is walked, and
                    // a missing list fails the same way.
                    if (m.orients is null || m.orients.Count < m.points.Count) Fail(f + ".orients", "needs one rotation per point");
                    for (var j = 0; j < m.orients!.Count; j++)
                    {
                        CheckVector(m.orients[j], 3, $"{f}.orients[{j}]", Fail);
                        foreach (var x in m.orients[j]) CheckRange(x, -MaxAngle, MaxAngle, $"{f}.orients[{j}]", Fail);
                    }
                    if (m.accuracy is { } acc && !(acc > 0f && acc <= 100f)) Fail(f + ".accuracy", "must be above 0 and at most 100 m²");
                    if (m.shape is not null && !Shapes.Contains(m.shape)) Fail(f + ".shape", $"'{m.shape}' is not one of {string.Join(", ", Shapes)}");
                    if (m.size is not null) CheckSize(m.size, f + ".size", Fail);
                    if (m.color is not null) CheckColor(m.color, f + ".color", Fail);
                    break;
                case "bird":
                    // Height is required here: a null fails the pattern. The turntable's numbers
                    // below use the opposite form, where null passes.
                    if (m.height is not { } h || !(h >= 2f && h <= 100f)) Fail(f + ".height", "a bird flies 2 to 100 m over the ground");
                    break;
                case "barrier":
                    if (m.width is not { } bw || !(bw >= 1f && bw <= MaxRoadWidth)) Fail(f + ".width", $"the arm is 1 to {MaxRoadWidth} m long");
                    OnGround(m.triggerPosition, t, f + ".triggerPosition", Fail);
                    // Tested apart from CheckSize so that a missing size gets a message saying
                    // what it is for.
                    if (m.triggerSize is null) Fail(f + ".triggerSize", "a barrier needs the size of the volume that raises it");
                    CheckSize(m.triggerSize!, f + ".triggerSize", Fail);
                    break;
                case "turntable":
                    if (m.rotationAmount is { } r && !(r > 0f && r <= MaxTurnRate)) Fail(f + ".rotationAmount", $"must be above 0 and at most {MaxTurnRate} degrees per second");
                    if (m.radius is { } rad && !(rad >= 2f && rad <= 20f)) Fail(f + ".radius", "must be 2 to 20 m");
                    break;
            }
        }
    }

    /// <summary>
    /// Takes an [x, z] pair and refuses null through CheckVector. Points exactly on the terrain's
    /// edge pass.
    /// </summary>
    private static void OnGround(float[]? p, TerrainSpec t, string f, Action<string, string> Fail)
    {
        CheckVector(p, 2, f, Fail);
        if (!LevelTerrain.Inside(t, p![0], p[1])) Fail(f, "lies outside the terrain");
    }

    /// <summary>
    /// Null passes, leaving the speed unset; a given speed must be above 0 and at most 10, and NaN
    /// fails because the test is negated.
    /// </summary>
    private static void Speed(float? speed, string f, Action<string, string> Fail)
    {
        if (speed is { } s && !(s > 0f && s <= MaxWalkSpeed)) Fail(f, $"must be above 0 and at most {MaxWalkSpeed} m/s");
    }

    /// <summary>The stretches a person may walk: a walker from its start to its target, a wanderer between any two of its points.</summary>
    private static List<(float, float, float, float)> Walked(MoverSpec m)
    {
        // Needs a non-empty list and a valid amount, both tested by the caller.
        var p = m.points!;
        var runs = new List<(float, float, float, float)>();
        if (m.kind == "walker")
        {
            // Without an amount the target is the last point. Only the straight line from the
            // first point to the target counts; points between them add no stretch.
            var to = p[m.amount ?? p.Count - 1];
            runs.Add((p[0][0], p[0][1], to[0], to[1]));
            return runs;
        }
        // Starting b at a lists each pair once, in one direction, plus each point by itself: 3
        // points give 6 stretches.
        for (var a = 0; a < p.Count; a++)
        for (var b = a; b < p.Count; b++)
            runs.Add((p[a][0], p[a][1], p[b][0], p[b][1]));
        return runs;
    }

    /// <summary>
    /// Walks each stretch in steps of at most 0.5 m and fails at the first sample nearer than 4 m
    /// to the route; exactly 4 m passes.
    /// </summary>
    private static void ClearOfRoute(List<float[]> route, List<(float ax, float az, float bx, float bz)> runs, string f, Action<string, string> Fail)
    {
        foreach (var (ax, az, bx, bz) in runs)
        {
            var len = MathF.Sqrt((bx - ax) * (bx - ax) + (bz - az) * (bz - az));
            // A stretch of 1.2 m gives 2.4, rounded up to 3 steps of 0.4 m and so 4 samples. The
            // minimum of 1 keeps a zero-length stretch from dividing by zero.
            var steps = Math.Max(1, (int)MathF.Ceiling(len / 0.5f));
            for (var s = 0; s <= steps; s++)
            {
                // Multiplying before dividing keeps this in floats; s / steps alone would be
                // integer division and give 0 until the last step.
                var x = ax + (bx - ax) * s / steps;
                var z = az + (bz - az) * s / steps;
                var d = DistanceToLine(route, x, z);
                if (d < PeopleClearOfRoute) Fail(f, $"comes within {d:F1} m of the route near ({x:F0}, {z:F0}); people keep {PeopleClearOfRoute} m clear");
            }
        }
    }

    /// <summary>Distance from level-local (x, z) to the nearest stretch of the route.</summary>
    public static float DistanceToLine(List<float[]> route, float x, float z)
    {
        // Stays infinite for a route of fewer than two points, which has no stretch to measure.
        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < route.Count; i++)
        {
            float ax = route[i][0], az = route[i][1], bx = route[i + 1][0], bz = route[i + 1][1];
            var dx = bx - ax;
            var dz = bz - az;
            var l2 = dx * dx + dz * dz;
            // u is how far along the stretch the nearest point lies, held between its ends. For
            // (0, 0) to (10, 0) and the point (13, 4), 1.3 becomes 1, the offset is (-3, -4) and
            // the distance 5. Two equal route points give u = 0, avoiding a division by zero.
            var u = l2 > 0f ? Math.Clamp(((x - ax) * dx + (z - az) * dz) / l2, 0f, 1f) : 0f;
            var px = ax + u * dx - x;
            var pz = az + u * dz - z;
            best = MathF.Min(best, MathF.Sqrt(px * px + pz * pz));
        }
        return best;
    }
}
