using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// Drives its vehicle along a route of points into a goal as a player would: through the player
/// actions' virtual device it presses start engine, feeds throttle, brake and steering as a
/// gamepad would, holds the handbrake and presses the gear change, and the driver's input turns
/// that into the vehicle's inputs exactly as it does for keys and pads. Each frame: pure-pursuit
/// steering toward a point a speed-dependent distance ahead, a speed plan that slows before
/// corners and brakes to a stop inside the goal, and a short reverse when the vehicle is stuck
/// against something. Used by tests, benchmarks and demo runs.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public readonly List<Vector3> route = new();

    /// <summary>The goal volume; without one the goal is <see cref="goalPoint"/> within <see cref="goalRadius"/>.</summary>
    public Collider? goal;

    public Vector3 goalPoint;
    public float goalRadius = 4f;

    /// <summary>Highest speed the autopilot asks for, km/h (the vehicle's top speed caps it too).</summary>
    public float cruiseSpeed = 90f;

    /// <summary>Sideways acceleration it allows in corners, m/s².</summary>
    public float cornerAcceleration = 4.5f;

    /// <summary>Deceleration it plans its braking with, m/s².</summary>
    public float brakeAcceleration = 4f;

    public float minLookAhead = 5f;

    /// <summary>Extra look-ahead per m/s of speed, seconds.</summary>
    public float lookAheadTime = 0.45f;

    /// <summary>Seconds pushing without moving before it backs off.</summary>
    public float stuckAfter = 2f;

    public float reverseFor = 1.8f;

    /// <summary>A scene the player watches (a cut-scene): hands off the controls meanwhile.</summary>
    public Func<bool>? watching;

    /// <summary>A control that gets the player past such a scene (a cut-scene's skip): pressed with the confirm action once it has been up a moment.</summary>
    public GameObject? skipControl;

    /// <summary>How long a skip control is up before it is pressed, s: a player's reaction.</summary>
    public float skipAfter = 0.5f;

    private float skipSeenAt = -1f, lastSkipTap = float.NegativeInfinity;

    private VehicleController? car;
    private int segment;
    private float stuckTimer;
    private float reverseTimer;
    private float wheelbase = 2.6f;
    private float lastEngineTap = float.NegativeInfinity, lastGearTap = float.NegativeInfinity;

    /// <summary>How long it waits for a press to take before it presses again, s.</summary>
    private const float EngineRetry = 1f, GearRetry = 0.3f;

    // The route's legs on the ground and the turn at each inner point, made again whenever the route changes.
    private Vector3[] legsOf = [];
    private float[] legs = [], turns = [];

    private static VirtualDevice Hands => PlayerActions.Virtual;

    public VehicleController? vehicle => car;

    /// <summary>Stopped inside the goal.</summary>
    public bool completed { get; private set; }

    /// <summary>Game time at which it completed, s.</summary>
    public float completedAt { get; private set; } = -1f;

    /// <summary>Backing off after it got stuck.</summary>
    public bool stuck => reverseTimer > 0f;

    public int stuckCount { get; private set; }

    /// <summary>Index of the route segment it is on.</summary>
    public int routeSegment => segment;

    /// <summary>Speed it aimed for in the last step, km/h.</summary>
    public float targetSpeed { get; private set; }

    public override void Start()
    {
        car = GetComponent<VehicleController>();
        if (car is null) return;
        var front = float.NegativeInfinity;
        var rear = float.PositiveInfinity;
        foreach (var w in car.wheels)
        {
            front = MathF.Max(front, w.mount.Z);
            rear = MathF.Min(rear, w.mount.Z);
        }
        if (front > rear) wheelbase = front - rear;
        // A vehicle on its own, with no driver's input feeding it, gets hands of its own.
        var fed = false;
        foreach (var d in GameObject.FindObjectsOfType<DriverInput>(includeInactive: true))
            fed |= d.target == car.inputs;
        if (!fed) gameObject.AddComponent<DriverInput>().target = car.inputs;
    }

    public override void OnDisable() => LetGo();

    /// <summary>Takes its hands off every control.</summary>
    private static void LetGo()
    {
        Hands.SetValue(PlayerAction.Throttle, 0f);
        Hands.SetValue(PlayerAction.Brake, 0f);
        Hands.SetValue(PlayerAction.SteerLeft, 0f);
        Hands.SetValue(PlayerAction.SteerRight, 0f);
        Hands.Release(PlayerAction.Handbrake);
    }

    /// <summary>Starts the route again from its first point.</summary>
    public void Restart()
    {
        segment = 0;
        completed = false;
        completedAt = -1f;
        stuckTimer = reverseTimer = 0f;
        stuckCount = 0;
    }

    // Once a frame, after the physics steps, as a player reacts to what the last frame showed.
    public override void Update()
    {
        if (VehiclePackage.IsHeld() || car is null || route.Count == 0) return;
        if (WaitsForScene()) return;
        var dt = Time.deltaTime;
        if (!car.engineRunning && !car.engineStarting && Time.time - lastEngineTap >= EngineRetry)
        {
            Hands.Tap(PlayerAction.StartEngine);
            lastEngineTap = Time.time;
        }

        // The body's centre, not the root on the ground: a goal volume standing on the ground contains it.
        var pos = car.body?.worldCenterOfMass ?? transform.position;
        if (completed)
        {
            Stop();
            return;
        }
        if (InGoal(pos))
        {
            Stop();
            if (car.currentSpeed < 1f)
            {
                completed = true;
                completedAt = Time.fixedTime;
            }
            return;
        }

        AdvanceSegment(pos);
        MeasureRoute();
        var speed = car.forwardSpeed;
        var aim = LookAheadPoint(pos, minLookAhead + MathF.Abs(speed) * lookAheadTime);
        var steer = PursuitSteer(pos, aim);
        var planned = PlannedSpeed(pos, steer);
        targetSpeed = planned * VehicleController.KmhPerMs;

        if (reverseTimer > 0f)
        {
            reverseTimer -= dt;
            Gear(reverse: true);
            Feed(0.7f, 0f, -steer, handbrake: false);
            return;
        }
        Gear(reverse: false);
        var error = planned - speed;
        if (error > 0f) Feed(Math.Clamp(0.35f + error * 0.3f, 0f, 1f), 0f, steer, handbrake: false);
        else if (error < -1f) Feed(0f, Math.Clamp(-error * 0.25f, 0f, 1f), steer, handbrake: false);
        else Feed(0.15f, 0f, steer, handbrake: false);
        WatchForStuck(dt);
    }

    /// <summary>While a scene has the screen: presses its skip control when one is up, else waits with its hands off.</summary>
    private bool WaitsForScene()
    {
        if (skipControl is { activeInHierarchy: true })
        {
            if (skipSeenAt < 0f) skipSeenAt = Time.time;
            LetGo();
            if (Time.time - skipSeenAt >= skipAfter && Time.time - lastSkipTap >= EngineRetry)
            {
                Hands.Tap(PlayerAction.Confirm);
                lastSkipTap = Time.time;
            }
            return true;
        }
        skipSeenAt = -1f;
        if (watching?.Invoke() != true) return false;
        LetGo();
        stuckTimer = 0f;
        return true;
    }

    private void Stop()
    {
        Gear(reverse: false);
        Feed(0f, 1f, 0f, handbrake: true);
    }

    private static void Feed(float throttle, float brake, float steer, bool handbrake)
    {
        Hands.SetValue(PlayerAction.Throttle, throttle);
        Hands.SetValue(PlayerAction.Brake, brake);
        Hands.SetValue(PlayerAction.SteerRight, MathF.Max(0f, steer));
        Hands.SetValue(PlayerAction.SteerLeft, MathF.Max(0f, -steer));
        Hands.SetHeld(PlayerAction.Handbrake, handbrake);
    }

    /// <summary>Presses the gear change when the vehicle is not in the gear it wants, once per try.</summary>
    private void Gear(bool reverse)
    {
        if (car!.inputs.reverseGear == reverse || Hands.TapPending(PlayerAction.Reverse)) return;
        if (Time.time - lastGearTap < GearRetry) return;
        Hands.Tap(PlayerAction.Reverse);
        lastGearTap = Time.time;
    }

    private bool InGoal(Vector3 pos)
    {
        if (goal is not null) return goal.bounds.Contains(pos);
        return Flat(pos - goalPoint).Length() <= goalRadius;
    }

    /// <summary>Distance left to the goal, m (straight line: the last stretch of a route runs straight in).</summary>
    private float GoalDistance(Vector3 pos)
    {
        var target = goal is not null ? goal.bounds.ClosestPoint(pos) : goalPoint;
        var d = Flat(target - pos).Length();
        return goal is null ? MathF.Max(0f, d - goalRadius * 0.5f) : d;
    }

    /// <summary>Distance along the route to its last point; nothing once past it.</summary>
    private float RouteLeft(Vector3 pos)
    {
        if (route.Count < 2) return Flat(route[0] - pos).Length();
        var i = Math.Min(segment, route.Count - 2);
        var a = route[i];
        var b = route[i + 1];
        var ab = Flat(b - a);
        var len = ab.Length();
        var t = len > 1e-3f ? Vector3.Dot(Flat(pos - a), ab) / (len * len) : 1f;
        var left = MathF.Max(0f, 1f - t) * len;
        for (var j = i + 1; j < route.Count - 1; j++) left += legs[j];
        return left;
    }

    /// <summary>Moves on to the next segment once the vehicle has passed the end of this one.</summary>
    private void AdvanceSegment(Vector3 pos)
    {
        while (segment < route.Count - 2)
        {
            var a = route[segment];
            var b = route[segment + 1];
            var ab = Flat(b - a);
            var len2 = ab.LengthSquared();
            if (len2 > 1e-6f && Vector3.Dot(Flat(pos - a), ab) / len2 < 1f) break;
            segment++;
        }
    }

    /// <summary>The point on the route the given distance ahead of the vehicle's projection onto it.</summary>
    private Vector3 LookAheadPoint(Vector3 pos, float distance)
    {
        if (route.Count == 1) return route[0];
        var i = Math.Min(segment, route.Count - 2);
        var a = route[i];
        var b = route[i + 1];
        var ab = Flat(b - a);
        var len = ab.Length();
        var t = len > 1e-3f ? Math.Clamp(Vector3.Dot(Flat(pos - a), ab) / (len * len), 0f, 1f) : 1f;
        var point = a + (b - a) * t;
        var left = distance;
        while (true)
        {
            var next = route[i + 1];
            var step = Flat(next - point).Length();
            if (step >= left) return point + (next - point) * (left / MathF.Max(step, 1e-4f));
            left -= step;
            point = next;
            i++;
            if (i >= route.Count - 1)
            {
                // Past the last point: keep aiming beyond it along the final direction.
                var dir = Flat(route[^1] - route[^2]);
                return dir.LengthSquared() > 1e-6f ? point + Vector3.Normalize(dir) * left : point;
            }
        }
    }

    /// <summary>Pure pursuit: the steering angle of the arc through the aim point, as a share of the lock.</summary>
    private float PursuitSteer(Vector3 pos, Vector3 aim)
    {
        var d = Flat(aim - pos);
        var x = Vector3.Dot(d, transform.right);
        var z = Vector3.Dot(d, transform.forward);
        var distance = MathF.Max(1f, MathF.Sqrt(x * x + z * z));
        var alpha = MathF.Atan2(x, z);
        var angle = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / distance) * MathUtil.Rad2Deg;
        var lockAngle = MathF.Max(1f, car!.SteerLock);
        return Math.Clamp(angle / lockAngle, -1f, 1f);
    }

    /// <summary>Fastest speed (m/s) from which the corners ahead and the goal can still be taken.</summary>
    private float PlannedSpeed(Vector3 pos, float steer)
    {
        var v = MathF.Min(cruiseSpeed, car!.maxspeed) / VehicleController.KmhPerMs;
        var ahead = Flat(route[Math.Min(segment + 1, route.Count - 1)] - pos).Length();
        var horizon = v * v / (2f * brakeAcceleration) + 20f;
        for (var j = segment + 1; j < route.Count - 1 && ahead < horizon; j++)
        {
            var li = legs[j - 1];
            var lo = legs[j];
            if (li > 1e-3f && lo > 1e-3f)
            {
                var turn = turns[j];
                if (turn > 0.05f)
                {
                    // The arc that fits between the two legs, or the tighter one pursuit cuts across
                    // the corner with the look-ahead it will have there.
                    var fillet = MathF.Min(li, lo) * 0.5f / MathF.Tan(turn * 0.5f);
                    var reach = minLookAhead + lookAheadTime * MathF.Sqrt(cornerAcceleration * fillet);
                    var radius = MathF.Min(fillet, reach / (2f * MathF.Sin(turn * 0.5f)));
                    var corner = MathF.Sqrt(cornerAcceleration * MathF.Max(radius, 2f));
                    v = MathF.Min(v, MathF.Sqrt(corner * corner + 2f * brakeAcceleration * ahead));
                }
            }
            ahead += lo;
        }
        var toGoal = MathF.Min(GoalDistance(pos), RouteLeft(pos));
        v = MathF.Min(v, MathF.Sqrt(2f * brakeAcceleration * MathF.Max(0f, toGoal - 1f)) + 1.5f);
        // Far off line: slow down until the nose points along the route again.
        if (MathF.Abs(steer) >= 0.99f) v = MathF.Min(v, 5f);
        return v;
    }

    /// <summary>Measures the route's legs and turns again when its points are not those last measured.</summary>
    private void MeasureRoute()
    {
        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(route);
        if (points.SequenceEqual(legsOf)) return;
        legsOf = points.ToArray();
        legs = new float[Math.Max(0, points.Length - 1)];
        turns = new float[points.Length];
        for (var j = 0; j + 1 < points.Length; j++) legs[j] = Flat(points[j + 1] - points[j]).Length();
        for (var j = 1; j + 1 < points.Length; j++)
        {
            var inLeg = Flat(points[j] - points[j - 1]);
            var outLeg = Flat(points[j + 1] - points[j]);
            var (li, lo) = (legs[j - 1], legs[j]);
            turns[j] = li > 1e-3f && lo > 1e-3f ? MathF.Acos(Math.Clamp(Vector3.Dot(inLeg, outLeg) / (li * lo), -1f, 1f)) : 0f;
        }
    }

    private void WatchForStuck(float dt)
    {
        if (car!.engineRunning && car.throttle > 0.3f && MathF.Abs(car.forwardSpeed) < 0.8f) stuckTimer += dt;
        else stuckTimer = 0f;
        if (stuckTimer < stuckAfter) return;
        stuckTimer = 0f;
        reverseTimer = reverseFor;
        stuckCount++;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
