using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// The ears of the scene, for distance attenuation, and the process-wide pause and master volume.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static bool paused;
    private static float master = 1f;

    /// <summary>Holds every voice where it is; clearing it lets them all go on from there.</summary>
    public static bool pause
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            // At once rather than at the end of the frame: a mute or focus loss must not let a frame of sound out.
            Runtime.Current.Backends.Audio.SetPaused(value);
        }
    }

    /// <summary>Master volume 0..1, multiplied into every voice.</summary>
    public static float volume
    {
        get => master;
        set => master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal static void ResetStatics()
    {
        paused = false;
        master = 1f;
    }

    /// <summary>The most recently enabled listener, or null: then nothing is attenuated by distance.</summary>
    public static AudioListener? active => AudioModule.Listeners.Count > 0 ? AudioModule.Listeners[^1] : null;

    internal Vector3 Position => transform.position;

    public override void OnEnable() => AudioModule.Listeners.Add(this);

    public override void OnDisable() => AudioModule.Listeners.Remove(this);
}
