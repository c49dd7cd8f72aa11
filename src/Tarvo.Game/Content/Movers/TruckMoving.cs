using System.Collections;
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// A traffic vehicle on a path of points: it drives to each in turn and parks at the last. The
/// routine steps every 0.01 s of game time, so a time scale of 0 holds it, and moves by the
/// game time since its previous step, so it covers the same road at any frame rate.
/// </summary>
public sealed class TruckMoving : Behaviour
{
    public const float StepSeconds = 0.01f, ArriveDistance = 0.3f;

    public GameObject? truck;
    public List<GameObject?> path = new();
    public int currentPaht;

    /// <summary>Current speed, metres per second.</summary>
    public float speed;

    public float maxSpeed;
    public bool accelarateSpeed;

    /// <summary>Metres per second per second.</summary>
    public float accSpeed = 2f;

    public float learpSpeed = 5f;
    public bool lookAtTarget;
    public bool canMove = true;
    public List<RotateBehaviour?> tyreRotation = new();
    public bool stopRotation;
    public bool stopAnimations;
    public bool parkTru;
    public float distance;

    private static readonly WaitForSeconds Wait = new(StepSeconds);
    private double lastStep;
    private bool parked;

    public override void Start()
    {
        if (accelarateSpeed) speed = 0f;
        StartCoroutine(PathRoutine());
    }

    public void StartRotaion(bool eba)
    {
        if (!stopRotation) return;
        foreach (var spinner in tyreRotation)
            if (spinner is not null) spinner.enabled = eba;
    }

    private IEnumerator PathRoutine()
    {
        lastStep = Time.timeAsDouble;
        while (canMove)
        {
            var now = Time.timeAsDouble;
            var dt = (float)(now - lastStep);
            lastStep = now;
            try { Step(dt); }
            catch (Exception e) { Debug.LogException(e, nameof(PathRoutine)); }
            yield return Wait;
        }
    }

    private void Step(float dt)
    {
        if (truck is null || path.Count == 0) return;
        var point = path[Math.Clamp(currentPaht, 0, path.Count - 1)]!.transform;
        var body = truck.transform;
        distance = Vector3.Distance(body.position, point.position);
        if (accelarateSpeed && speed < maxSpeed) speed = MathF.Min(maxSpeed, speed + accSpeed * dt);
        if (distance <= ArriveDistance)
        {
            StartRotaion(false);
            if (currentPaht < path.Count - 1) currentPaht++;
            else Park();
            return;
        }
        if (GuiManager.pause_bool) return;
        body.position = MathUtil.MoveTowards(body.position, point.position, speed * dt);
        var to = point.position - body.position;
        if (lookAtTarget)
        {
            if (to.LengthSquared() > 1e-6f)
                body.rotation = Quaternion.Slerp(body.rotation, MathUtil.LookRotation(to, Vector3.UnitY), MathUtil.Clamp01(learpSpeed * dt));
        }
        else body.rotation = Quaternion.Slerp(body.rotation, point.rotation, MathUtil.Clamp01(speed * dt));
    }

    /// <summary>At the last point: the body stays; its wheels stop once when asked to.</summary>
    private void Park()
    {
        if (parked || !stopAnimations) return;
        parked = true;
        var holder = parkTru && truck!.transform.childCount > 0 ? truck.transform.GetChild(0) : truck!.transform;
        for (var i = 0; i < holder.childCount; i++)
            if (holder.GetChild(i).GetComponent<RotateBehaviour>() is { } spinner) spinner.enabled = false;
    }
}
