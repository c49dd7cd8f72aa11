using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>An ordered chain of waypoints; left empty, it takes the waypoints among its children in order.</summary>
public sealed class WaypointsHolder : Behaviour
{
    public List<Waypoint?> waypoints = new();

    public override void Awake() => Fill();

    /// <summary>Fills an empty chain from the children; a mover that starts first asks for it too.</summary>
    public void Fill()
    {
        if (waypoints.Count > 0) return;
        foreach (var w in GetComponentsInChildren<Waypoint>(true)) waypoints.Add(w);
    }
}
