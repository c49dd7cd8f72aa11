namespace Tarvo.Game.Levels;

// Traffic and the waypoint chains some of it follows.

public sealed partial class LevelFile
{
    /// <summary>Chains of waypoint volumes that waypoint traffic drives along.</summary>
    public List<WaypointChainSpec> waypoints { get; set; } = new();
}

/// <summary>
/// A traffic vehicle. A "path" vehicle stands at the first point of its path and drives
/// through the others, parking at the last; a "waypoints" vehicle drives from waypoint to
/// waypoint of a chain. Speeds are km/h.
/// </summary>
public sealed class TrafficSpec
{
    public const string PathKind = "path", WaypointsKind = "waypoints";

    public string name { get; set; } = "";

    /// <summary>path or waypoints.</summary>
    public string kind { get; set; } = PathKind;

    /// <summary>Path: [x, z] points, from where it stands.</summary>
    public List<float[]> path { get; set; } = new();

    /// <summary>Waypoints: the chain it follows.</summary>
    public string? chain { get; set; }

    /// <summary>Waypoints: it follows the volumes tagged "WayPoint2" (the chain must be so tagged).</summary>
    public bool second { get; set; }

    /// <summary>Waypoints: it waits where it stands until a MoveT level event.</summary>
    public bool waits { get; set; }

    /// <summary>km/h: the path speed (when not accelerating) or the waypoint speed.</summary>
    public float speed { get; set; } = 25f;

    /// <summary>Path: start from rest and accelerate to maxSpeed.</summary>
    public bool accelerate { get; set; }

    /// <summary>Path: km/h, the top speed while accelerating (speed when missing).</summary>
    public float? maxSpeed { get; set; }

    /// <summary>Path: metres per second per second while accelerating.</summary>
    public float accSpeed { get; set; } = 2f;

    /// <summary>Path: face the next point (true) or turn to each point's heading along the path.</summary>
    public bool lookAtTarget { get; set; } = true;

    public const float KmhToMetresPerSecond = 1f / 3.6f;
}

/// <summary>A chain of waypoint volumes, [x, z] points in order.</summary>
public sealed class WaypointChainSpec
{
    public string name { get; set; } = "";

    /// <summary>"WayPoint", or "WayPoint2" for the movers marked second.</summary>
    public string tag { get; set; } = "WayPoint";

    public List<float[]> points { get; set; } = new();

    /// <summary>Edge of each volume, metres.</summary>
    public float size { get; set; } = 3f;
}
