/*
 * Validates the optional opening flight and the optional triggered scene of a level.
 * CheckCutscenes runs from Check after the terrain and props have passed, because it tests points
 * against the terrain and names against the finished set of prop names. It hands event lists,
 * durations and 3D points to the small helpers below. Those go on to use a value right after
 * testing it, which works only because Fail throws.
 */
namespace Tarvo.Game.Levels;

public static partial class LevelValidator
{
    /// <summary>Longest a cut-scene or flight may hold the screen.</summary>
    public const float MaxCutsceneSeconds = 60f;

    private static void CheckCutscenes(LevelFile l, HashSet<string> props, Action<string, string> Fail)
    {
        // Both halves are optional and independent: a level may have a scene without an opening,
        // and only the opening is tied to city mode.
        if (l.cutscenes is not { } cs) return;
        var t = l.terrain;
        if (cs.opening is { } o)
        {
            const string f = "cutscenes.opening";
            if (l.mode != "city") Fail(f, $"only city levels open with a flight, not mode {l.mode}");
            CheckSeconds(o.seconds, f + ".seconds", Fail);
            CheckCount(o.via.Count, MaxPoints, f + ".via", Fail);
            for (var i = 0; i < o.via.Count; i++) CheckPoint3(o.via[i], t, $"{f}.via[{i}]", Fail);
        }
        if (cs.scene is not { } c) return;
        const string s = "cutscenes.scene";
        if (string.IsNullOrWhiteSpace(c.name)) Fail(s + ".name", "is missing");
        CheckText(c.name, s + ".name", Fail);
        CheckPoint3(c.position, t, s + ".position", Fail);
        CheckSize(c.size, s + ".size", Fail);
        CheckRange(c.yaw, -MaxAngle, MaxAngle, s + ".yaw", Fail);
        CheckSeconds(c.seconds, s + ".seconds", Fail);
        if (c.camera.Count == 0) Fail(s + ".camera", "needs at least one point, where the camera starts");
        CheckCount(c.camera.Count, MaxPoints, s + ".camera", Fail);
        for (var i = 0; i < c.camera.Count; i++) CheckPoint3(c.camera[i], t, $"{s}.camera[{i}]", Fail);
        CheckPoint3(c.lookAt, t, s + ".lookAt", Fail);
        if (c.events.Count == 0) Fail(s + ".events", "needs entry 0, fired when the volume is entered");
        CheckCount(c.events.Count, LevelEvents.MaxVolumeEvents, s + ".events", Fail);
        // Every list is checked against the total number of lists, so an event in entry 0 may call
        // a later entry.
        for (var i = 0; i < c.events.Count; i++)
        {
            if (c.events[i] is null) Fail($"{s}.events[{i}]", "must be a list of level events");
            CheckEvents(c.events[i], $"{s}.events[{i}]", c.events.Count, Fail);
        }
        CheckEvents(c.onEnd, s + ".onEnd", c.events.Count, Fail);
        CheckEvents(c.onEnter, s + ".onEnter", c.events.Count, Fail);
        CheckEvents(c.onSkip, s + ".onSkip", c.events.Count, Fail);
        // These three are optional, so null passes; a name that is given must match a prop
        // exactly, including case.
        foreach (var (field, name) in new[] { ("roadBlock", c.roadBlock), ("objOff", c.objOff), ("objOn", c.objOn) })
        {
            CheckText(name, $"{s}.{field}", Fail);
            if (name is not null && !props.Contains(name)) Fail($"{s}.{field}", $"'{name}' is not a prop of this level");
        }
    }

    /// <summary>
    /// Accepts an empty list but not null. An event that calls one of the volume's own entries must
    /// point at an existing one: with 3 entries, index 2 passes and 3 is refused.
    /// </summary>
    private static void CheckEvents(List<string>? names, string f, int volumeEvents, Action<string, string> Fail)
    {
        if (names is null) Fail(f, "must be a list of level events");
        CheckCount(names!.Count, MaxPoints, f, Fail);
        for (var i = 0; i < names.Count; i++)
        {
            var n = names[i];
            if (n is null || !LevelEvents.IsEvent(n))
                Fail($"{f}[{i}]", $"'{n}' is not a level event ({string.Join(", ", LevelEvents.Names)})");
            if (LevelEvents.CallEventIndex(n!) is { } k && k >= volumeEvents)
                Fail($"{f}[{i}]", $"{n} names an event the volume does not have (it has {volumeEvents})");
        }
    }

    /// <summary>
    /// Allows values above 0 and up to 60. The first test is needed because CheckRange accepts its
    /// lower bound, 0.
    /// </summary>
    private static void CheckSeconds(float seconds, string f, Action<string, string> Fail)
    {
        if (!(seconds > 0f)) Fail(f, $"must be a positive number of seconds, not {seconds}");
        CheckRange(seconds, 0f, MaxCutsceneSeconds, f, Fail);
    }

    /// <summary>[x, y, z] over the terrain, inside it, at a sane height.</summary>
    private static void CheckPoint3(float[]? p, TerrainSpec t, string f, Action<string, string> Fail)
    {
        // The length test comes first, since the next lines index x, height and z without testing
        // again.
        CheckVector(p, 3, f, Fail);
        if (!LevelTerrain.Inside(t, p![0], p[2])) Fail(f, "lies outside the terrain");
        CheckRange(p[1], -MaxHeight, MaxHeight, f, Fail);
    }
}
