using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// On the player's vehicle: the goal and water volumes it enters, and the hits it takes. Every
/// third counted hit opens the respawn offer; the tricky mode counts none.
/// </summary>
public sealed class PlayerTrigger : Behaviour
{
    public GameObject? headLights, actionCam, brakeLights, mudParticle;
    public int failIndex;
    public Text? live;

    public static readonly string[] GoalTags = ["ParkingSanta", "Stop_FinalPark", "ParkingSpot"];

    /// <summary>Tags whose touch opens the respawn offer at once.</summary>
    public static readonly string[] InstantFailTags = ["Character_fail", "labour", "Police", "Fail"];

    /// <summary>Drag that brings the vehicle to rest inside the goal.</summary>
    public const float GoalDrag = 20f;

    // Each of the vehicle's boxes reports its own touch: a volume or a prop counts once.
    private readonly TouchCounter<Collider> volumes = new(), props = new();

    public override void OnTriggerEnter(Collider other)
    {
        var volume = other.gameObject;
        // A goal put away by an earlier box's enter in the same step is not reached again.
        if (!volumes.Begin(other) || !volume.activeInHierarchy) return;
        if (GoalTags.Contains(volume.tag))
        {
            // Parent first: the goal cannot fire a second time.
            var goal = volume.transform.parent?.gameObject;
            goal?.SetActive(false);
            if (SaveStore.GetString(SaveKeys.DailyMissionMode) != "1") GameManager.instance?.CompleteLevel();
            else if (GameManager.instance is { } gm)
            {
                // Reached without its objective: the respawn offer opens, and the goal comes back
                // with the respawn so the mission can still be finished.
                if (!gm.CheckIfDailyMissionAchieved()) gm.missedGoal = goal;
                gm.CheckIfDailyMissionCompleted();
            }
            if (GetComponent<Rigidbody>() is { } rb) rb.drag = GoalDrag;
        }
        if (volume.CompareTag("Water")) GameManager.instance?.callRespawnPanel();
    }

    public override void OnTriggerExit(Collider other) => volumes.End(other);

    public override void OnDisable()
    {
        volumes.Clear();
        props.Clear();
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (collision.collider is { } c) props.End(c);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider is { } c && !props.Begin(c)) return;
        var gm = GameManager.instance;
        if (gm is null || gm.isFailed) return;
        var tag = collision.gameObject.tag;
        if (InstantFailTags.Contains(tag))
        {
            gm.callRespawnPanel();
            return;
        }
        if (tag == "NoFail" || SaveStore.GetString(SaveKeys.TrickyMode) == "1") return;
        failIndex++;
        if (failIndex > 2)
        {
            gm.callRespawnPanel();
            failIndex = 0;
        }
        if (live is not null) live.text = failIndex.ToString();
    }
}
