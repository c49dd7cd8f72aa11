using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// Plays clips on the audio backend: one main voice (<see cref="Play"/>) and any number of
/// overlapping one-shots. Volume and pitch changes reach the playing voices at the end of the
/// frame; disabling the source or deactivating its object stops them.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volumeField = 1f;
    private float pitchField = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool mute;

    /// <summary>Plays <see cref="clip"/> at the end of the frame the source becomes enabled, each time it does.</summary>
    public bool playOnAwake = true;

    /// <summary>0: heard the same everywhere; 1: fully faded by distance to the listener.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    private int voice;
    private bool paused;
    private bool autoPlayDue;
    private float pushedVolume = -1f, pushedPitch = -1f;
    private OneShot[] shots = new OneShot[4];
    private int shotCount;

    private struct OneShot
    {
        public int Voice;
        public float Scale;
        public AudioClip Clip;
    }

    public float volume
    {
        get => volumeField;
        set => volumeField = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float pitch
    {
        get => pitchField;
        set => pitchField = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    /// <summary>True while the main voice or a one-shot is sounding; false once paused or finished.</summary>
    public bool isPlaying
    {
        get
        {
            if (paused || !isActiveAndEnabled) return false;
            var backend = Backend;
            if (voice != 0 && backend.IsPlaying(voice)) return true;
            for (var i = 0; i < shotCount; i++)
                if (backend.IsPlaying(shots[i].Voice)) return true;
            return false;
        }
    }

    private static IAudioBackend Backend => Runtime.Current.Backends.Audio;

    /// <summary>(Re)starts <see cref="clip"/> on the main voice; one-shots carry on.</summary>
    public void Play()
    {
        autoPlayDue = false;
        if (clip is null || !isActiveAndEnabled) return;
        var backend = Backend;
        if (voice != 0) backend.Stop(voice);
        paused = false;
        PushTargets(AudioListener.volume, AudioListener.active);
        voice = backend.Play(clip, pushedVolume, pushedPitch, loop);
    }

    /// <summary>Plays a clip once over whatever this source is already playing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Debug.LogWarning("PlayOneShot was called with no clip");
            return;
        }
        // A one-shot asked for while the game's sound is held is simply not heard, not saved up for later.
        if (!isActiveAndEnabled || AudioListener.pause) return;
        PushTargets(AudioListener.volume, AudioListener.active);
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        var id = Backend.Play(oneShot, pushedVolume * scale, pushedPitch, false);
        if (id == 0) return;
        if (shotCount == shots.Length) Array.Resize(ref shots, shots.Length * 2);
        shots[shotCount++] = new OneShot { Voice = id, Scale = scale, Clip = oneShot };
    }

    /// <summary>True while a one-shot of this clip is sounding, whatever the main voice plays (a horn over the engine loop).</summary>
    public bool IsPlayingOneShot(AudioClip clip)
    {
        if (paused || !isActiveAndEnabled) return false;
        var backend = Backend;
        for (var i = 0; i < shotCount; i++)
            if (ReferenceEquals(shots[i].Clip, clip) && backend.IsPlaying(shots[i].Voice)) return true;
        return false;
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        autoPlayDue = false;
        paused = false;
        var backend = Backend;
        if (voice != 0) backend.Stop(voice);
        voice = 0;
        for (var i = 0; i < shotCount; i++) backend.Stop(shots[i].Voice);
        shotCount = 0;
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    private void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        var backend = Backend;
        if (voice != 0) backend.SetVoicePaused(voice, value);
        for (var i = 0; i < shotCount; i++) backend.SetVoicePaused(shots[i].Voice, value);
    }

    public override void OnEnable()
    {
        AudioModule.Sources.Add(this);
        autoPlayDue = playOnAwake;
    }

    public override void OnDisable()
    {
        Stop();
        AudioModule.Sources.Remove(this);
    }

    /// <summary>The frame's push, from the audio module: no allocation, and a backend call only when something changed.</summary>
    internal void Sync(IAudioBackend backend, float master, AudioListener? listener, bool holding)
    {
        // Deferred to here so a builder can add the source and then set its clip and loop.
        if (autoPlayDue)
        {
            autoPlayDue = false;
            if (playOnAwake && clip is not null && voice == 0) Play();
        }
        if (voice == 0 && shotCount == 0) return;

        var lastVolume = pushedVolume;
        var lastPitch = pushedPitch;
        PushTargets(master, listener);
        var changed = lastVolume != pushedVolume || lastPitch != pushedPitch;
        // While held, a voice is still there even if the backend no longer reports it sounding.
        var prune = !holding && !paused;

        if (voice != 0)
        {
            if (prune && !backend.IsPlaying(voice)) voice = 0;
            else if (changed) backend.SetVoice(voice, pushedVolume, pushedPitch);
        }
        for (var i = shotCount - 1; i >= 0; i--)
        {
            ref var s = ref shots[i];
            if (prune && !backend.IsPlaying(s.Voice)) shots[i] = shots[--shotCount];
            else if (changed) backend.SetVoice(s.Voice, pushedVolume * s.Scale, pushedPitch);
        }
    }

    private void PushTargets(float master, AudioListener? listener)
    {
        pushedVolume = mute ? 0f : volumeField * master * Attenuation(listener);
        // Backends play forwards only; a tiny positive pitch stands in for zero or reverse.
        pushedPitch = MathF.Max(0.01f, pitchField);
    }

    private float Attenuation(AudioListener? listener)
    {
        if (spatialBlend <= 0f || listener is null) return 1f;
        var d = Vector3.Distance(transform.position, listener.Position);
        var min = MathF.Max(0f, minDistance);
        var max = MathF.Max(min + 1e-3f, maxDistance);
        // Linear fade between the two distances: full up close, silent at the far edge.
        var near = 1f - Math.Clamp((d - min) / (max - min), 0f, 1f);
        return 1f + (near - 1f) * Math.Clamp(spatialBlend, 0f, 1f);
    }
}
