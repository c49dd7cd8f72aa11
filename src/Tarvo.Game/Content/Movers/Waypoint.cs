using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>A waypoint volume, tagged "WayPoint" or "WayPoint2"; outside the daily missions the first mover through uses it up.</summary>
public sealed class Waypoint : Behaviour
{
    public const string Tag = "WayPoint", SecondTag = "WayPoint2";

    public bool triggeredonce;
}
