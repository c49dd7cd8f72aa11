using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// The engine tone: a synthesized loop whose pitch follows the revs and whose loudness follows the
/// throttle, up to the controller's <see cref="VehicleController.maxEngineSoundVolume"/>. Silent
/// while the engine is off.
/// </summary>
public sealed class EngineSound : Behaviour
{
    public float idlePitch = 0.6f;
    public float maxPitch = 1.9f;

    /// <summary>Share of the maximum volume at idle with no throttle.</summary>
    public float idleVolume = 0.4f;

    private VehicleController? controller;
    private AudioSource? source;
    private float load;

    public AudioSource? audioSource => source;

    public override void Start()
    {
        controller = GetComponent<VehicleController>();
        source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.clip = Synth.EngineLoop();
        source.loop = true;
        source.playOnAwake = false;
        source.volume = 0f;
    }

    public override void Update()
    {
        if (controller is null || source is null) return;
        if (VehiclePackage.IsHeld())
        {
            // Frozen, but a lowered maximum (the pause's silence) still takes hold at once.
            source.volume = MathF.Min(source.volume, controller.maxEngineSoundVolume);
            return;
        }
        var running = controller.engineRunning;
        load = MathUtil.MoveTowards(load, controller.throttle, 3f * Time.deltaTime);
        source.pitch = idlePitch + (maxPitch - idlePitch) * controller.revs;
        source.volume = running ? controller.maxEngineSoundVolume * (idleVolume + (1f - idleVolume) * load) : 0f;
        if (running && !source.isPlaying) source.Play();
        else if (!running && source.isPlaying) source.Stop();
    }
}
