/*
 * Validates waypoint chains and the traffic that uses them. CheckTraffic reads the chains first
 * and keeps them by name, so that traffic entries in the second loop can be matched to a chain and
 * its tag. Each traffic entry is either path traffic or waypoint traffic, and settings that belong
 * to the other kind are refused rather than ignored. Check calls it once the terrain has passed,
 * and Fail throws at the first problem.
 */
namespace Tarvo.Game.Levels;

public static partial class LevelValidator
{
    /// <summary>
    /// CheckTraffic treats every kind other than PathKind as waypoint traffic, so a third kind
    /// would need its own branch.
    /// </summary>
    public static readonly string[] TrafficKinds = [TrafficSpec.PathKind, TrafficSpec.WaypointsKind];
    public static readonly string[] WaypointTags = [Content.Waypoint.Tag, Content.Waypoint.SecondTag];

    /// <summary>Traffic speeds, km/h; acceleration, m/s².</summary>
    public const float MaxTrafficSpeed = 200f, MaxAcceleration = 20f;

    /// <summary>
    /// MaxVolumeSize limits the size of a chain's volumes, in metres; the smallest allowed is 1.
    /// </summary>
    public const int MaxChains = 16, MaxVolumeSize = 30;

    private static void CheckTraffic(LevelFile l, TerrainSpec t, Action<string, string> Fail)
    {
        CheckCount(l.waypoints.Count, MaxChains, "waypoints", Fail);
        // Lookups are ordinal, so a traffic entry must spell its chain's name in the same case.
        var chains = new Dictionary<string, WaypointChainSpec>(StringComparer.Ordinal);
        for (var i = 0; i < l.waypoints.Count; i++)
        {
            var c = l.waypoints[i];
            var f = $"waypoints[{i}]";
            if (string.IsNullOrWhiteSpace(c.name)) Fail(f + ".name", "is missing");
            CheckText(c.name, f + ".name", Fail);
            // TryAdd both registers the chain and detects a repeated name.
            if (!chains.TryAdd(c.name, c)) Fail(f + ".name", $"'{c.name}' is used twice");
            if (!WaypointTags.Contains(c.tag)) Fail(f + ".tag", $"'{c.tag}' is not one of {string.Join(", ", WaypointTags)}");
            if (c.points.Count < 2) Fail(f + ".points", "needs at least two points");
            CheckCount(c.points.Count, MaxPoints, f + ".points", Fail);
            CheckPoints(c.points, t, f + ".points", Fail);
            if (!(c.size >= 1f && c.size <= MaxVolumeSize)) Fail(f + ".size", $"must be a number from 1 to {MaxVolumeSize} m, not {c.size}");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < l.traffic.Count; i++)
        {
            var tr = l.traffic[i];
            var f = $"traffic[{i}]";
            if (string.IsNullOrWhiteSpace(tr.name)) Fail(f + ".name", "is missing");
            CheckText(tr.name, f + ".name", Fail);
            if (!names.Add(tr.name)) Fail(f + ".name", $"'{tr.name}' is used twice");
            if (!TrafficKinds.Contains(tr.kind)) Fail(f + ".kind", $"'{tr.kind}' is not one of {string.Join(", ", TrafficKinds)}");
            // CheckRange lets 0 through, so a standing mover has to be refused here.
            if (!(tr.speed > 0f)) Fail(f + ".speed", "must be a positive number of km/h");
            CheckRange(tr.speed, 0f, MaxTrafficSpeed, f + ".speed", Fail);
            // Checked before the lookup below, so the message there quotes at most 64 characters.
            CheckText(tr.chain, f + ".chain", Fail);
            if (tr.kind == TrafficSpec.PathKind)
            {
                if (tr.path.Count < 2) Fail(f + ".path", "needs at least two points");
                CheckCount(tr.path.Count, MaxPoints, f + ".path", Fail);
                CheckPoints(tr.path, t, f + ".path", Fail);
                if (tr.chain is not null) Fail(f + ".chain", "only waypoint traffic follows a chain");
                // When both flags are set, the message names second.
                if (tr.second || tr.waits) Fail(f + (tr.second ? ".second" : ".waits"), "belongs to waypoint traffic");
                if (tr.maxSpeed is { } max)
                {
                    if (!(max > 0f)) Fail(f + ".maxSpeed", "must be a positive number of km/h");
                    CheckRange(max, 0f, MaxTrafficSpeed, f + ".maxSpeed", Fail);
                }
                // Tested for all path traffic, even when accelerate is off.
                if (!(tr.accSpeed > 0f)) Fail(f + ".accSpeed", "must be a positive number of m/s²");
                CheckRange(tr.accSpeed, 0f, MaxAcceleration, f + ".accSpeed", Fail);
            }
            else
            {
                if (tr.path.Count > 0) Fail(f + ".path", "waypoint traffic follows its chain, not a path");
                if (tr.accelerate || tr.maxSpeed is not null) Fail(f + (tr.accelerate ? ".accelerate" : ".maxSpeed"), "belongs to path traffic");
                // Null is ruled out before the lookup, which throws on a null key. Once a chain is
                // found, its tag must agree with the second flag: a mover marked second needs
                // SecondTag, any other needs Tag.
                if (tr.chain is null || !chains.TryGetValue(tr.chain, out var chain)) Fail(f + ".chain", $"'{tr.chain}' is not a waypoint chain of this level");
                else if (chain.tag != (tr.second ? Content.Waypoint.SecondTag : Content.Waypoint.Tag))
                    Fail(f + ".second", $"a mover {(tr.second ? "marked" : "not marked")} second counts only volumes tagged \"{(tr.second ? Content.Waypoint.SecondTag : Content.Waypoint.Tag)}\", and chain '{chain.name}' is tagged \"{chain.tag}\"");
            }
        }
    }
}
