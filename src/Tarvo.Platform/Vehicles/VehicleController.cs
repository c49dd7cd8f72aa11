using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// The drivable vehicle: a rigidbody carried by raycast wheels. Each fixed step it casts the
/// wheels, pushes the body up on spring-and-damper struts, and turns the driver's
/// <see cref="inputs"/> into engine, brake and tyre forces at the contact points. Tyres hold up to
/// their grip and slide beyond it. Speeds the game reads and sets are in km/h.
/// While the game's hold is set, every update returns at once.
/// </summary>
public sealed partial class VehicleController : Behaviour
{
    public const float KmhPerMs = 3.6f;

    /// <summary>Below this body speed (m/s) with the pedals off, or with the handbrake, the tyres hold the vehicle where it stands.</summary>
    public const float HoldSpeed = 0.4f;

    public VehicleTuning tuning = new();

    /// <summary>Front pair first (left, right), then the rear pairs; pairs share an anti-roll bar.</summary>
    public readonly List<VehicleWheel> wheels = new();

    /// <summary>What the driver (controls, keyboard, pad or autopilot) asks for; read every physics step.</summary>
    public VehicleInputs inputs = new();

    /// <summary>Called at each engine start request, before the delayed start completes.</summary>
    public readonly List<Action> onEngineStartRequested = new();

    /// <summary>Loudness of the engine tone at full throttle, 0..1.</summary>
    public float maxEngineSoundVolume = 1f;

    /// <summary>Layers the wheels stand on.</summary>
    public int groundMask = Physics.DefaultRaycastLayers;

    private float topSpeedField = float.NaN;
    private float startCountdown;
    private Rigidbody? rb;

    public Rigidbody? body => rb;

    /// <summary>Top speed in forward gear, km/h; starts at the tuning's and can be set at run time (mud sets 50).</summary>
    public float maxspeed
    {
        get => float.IsNaN(topSpeedField) ? tuning.topSpeed : topSpeedField;
        set => topSpeedField = MathF.Max(0f, value);
    }

    public bool engineRunning { get; private set; }

    /// <summary>A start was asked for and the engine is cranking.</summary>
    public bool engineStarting { get; private set; }

    /// <summary>Speed of the body, km/h (never negative).</summary>
    public float currentSpeed { get; private set; }

    /// <summary>Speed along the vehicle's nose, m/s: negative while rolling backwards.</summary>
    public float forwardSpeed { get; private set; }

    public float engineRpm { get; private set; }

    /// <summary>Engine revs from idle (0) to the limiter (1).</summary>
    public float revs { get; private set; }

    /// <summary>-1 reverse, 0 neutral (engine off), 1.. forward gears.</summary>
    public int gear { get; private set; }

    /// <summary>Throttle the engine actually gets, 0..1.</summary>
    public float throttle { get; private set; }

    /// <summary>Brake pedal or handbrake applied: what the brake lights show.</summary>
    public bool isBraking { get; private set; }

    public int groundedWheels { get; private set; }

    /// <summary>The tyres are holding the vehicle at rest.</summary>
    public bool isHolding { get; private set; }

    public override void Awake() => rb = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();

    public override void Start()
    {
        ApplyTuning();
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.visual is null) continue;
            w.visualBaseRotation = w.visual.localRotation;
        }
    }

    /// <summary>Puts the tuning's body values on the rigidbody (the builder calls it after changing the tuning).</summary>
    public void ApplyTuning()
    {
        rb ??= GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        rb.mass = tuning.mass;
        rb.centerOfMass = tuning.centerOfMass;
    }

    /// <summary>Asks for an engine start: the start callbacks run now, the engine runs after the tuning's delay.</summary>
    public void StartEngine()
    {
        if (engineRunning || engineStarting) return;
        engineStarting = true;
        startCountdown = tuning.engineStartDelay;
        for (var i = 0; i < onEngineStartRequested.Count; i++)
        {
            try { onEngineStartRequested[i](); }
            catch (Exception e) { Debug.LogException(e, nameof(onEngineStartRequested)); }
        }
        if (startCountdown <= 0f) FinishStart();
    }

    public void KillEngine()
    {
        engineRunning = false;
        engineStarting = false;
        engineRpm = 0f;
        revs = 0f;
        gear = 0;
    }

    public override void FixedUpdate()
    {
        if (rb is null) return;
        var dt = Time.fixedDeltaTime;
        if (VehiclePackage.IsHeld())
        {
            // The driver's side stops at once. The struts and the tyres' hold stay, as wheels built
            // into a physics engine would, so a held vehicle stands on its wheels rather than
            // dropping onto its belly.
            if (!rb.isKinematic) Support(dt);
            return;
        }
        if (inputs.startEngine) StartEngine();
        if (engineStarting)
        {
            startCountdown -= dt;
            if (startCountdown <= 0f) FinishStart();
        }
        if (rb.isKinematic)
        {
            Stand();
            return;
        }
        Step(dt);
    }

    public override void LateUpdate()
    {
        if (VehiclePackage.IsHeld()) return;
        PoseWheelVisuals();
    }

    private void FinishStart()
    {
        engineStarting = false;
        engineRunning = true;
        gear = 1;
        engineRpm = tuning.idleRpm;
    }

    /// <summary>A frozen body: nothing moves, the tyres forget where they stood.</summary>
    private void Stand()
    {
        currentSpeed = forwardSpeed = 0f;
        isHolding = false;
        for (var i = 0; i < wheels.Count; i++)
        {
            wheels[i].anchored = false;
            wheels[i].rollSpeed = 0f;
        }
        UpdateRevs(0f, Time.fixedDeltaTime);
    }
}
