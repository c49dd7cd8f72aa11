using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Scenes;

namespace Tarvo.Game.Content;

/// <summary>
/// A vehicle (or an animal) that drives straight from waypoint to waypoint of its chain. A
/// waypoint counts when the mover's body enters its volume; a body of several boxes counts it
/// once. In the daily missions the chain loops for ever; elsewhere each waypoint serves one pass.
/// </summary>
public sealed class WaypointMover : Behaviour
{
    public WaypointsHolder? waypointsHolder;
    public List<Vector3> waypoints = new();
    public int wayPointNo;
    public Vector3 target;

    /// <summary>Metres per second.</summary>
    public float movementSpeed = 5f;

    public bool isSecondTruck;
    public bool move = true;

    // Each box of the body reports its own entry: a waypoint counts on the first.
    private readonly TouchCounter<Collider> touching = new();

    public static bool InDailyMissions => SceneManager.GetActiveScene().buildIndex == GameplayScene.MissionIndex;

    public override void Start()
    {
        if (waypointsHolder is null) return;
        waypointsHolder.Fill();
        foreach (var w in waypointsHolder.waypoints)
            if (w is not null) waypoints.Add(w.transform.position);
        if (waypoints.Count > 0) target = waypoints[Math.Clamp(wayPointNo, 0, waypoints.Count - 1)];
    }

    public void MoveT() => move = true;

    public override void Update()
    {
        if (Ads_Manager.stopAllProcess || !move || waypoints.Count == 0) return;
        var t = transform;
        t.position = MathUtil.MoveTowards(t.position, target, movementSpeed * Time.deltaTime);
        var to = target - t.position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f) t.rotation = MathUtil.LookRotation(to, Vector3.UnitY);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!touching.Begin(other)) return;
        if (!other.gameObject.CompareTag(isSecondTruck ? Waypoint.SecondTag : Waypoint.Tag)) return;
        if (other.GetComponent<Waypoint>() is not { } point || point.triggeredonce || waypoints.Count == 0) return;
        var missions = InDailyMissions;
        if (!missions) point.triggeredonce = true;
        if (wayPointNo < waypoints.Count - 1) wayPointNo++;
        else if (missions) wayPointNo = 0;
        target = waypoints[wayPointNo];
    }

    public override void OnTriggerExit(Collider other) => touching.End(other);

    public override void OnDisable() => touching.Clear();
}
