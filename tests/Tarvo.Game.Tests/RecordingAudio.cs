/*
 * Notes the name of each started clip, repeats included, and leaves the voices to a SilentAudio,
 * whose Play returns the numbers that Stop and IsPlaying take later.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests;

/// <summary>A silent audio backend that remembers which clips were started, in order.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    private readonly SilentAudio inner = new();
    public readonly List<string> Played = new();
    public bool Available => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip.name);
        return inner.Play(clip, volume, pitch, loop);
    }

    public void Stop(int voice) => inner.Stop(voice);
    /// <summary>
    /// Volume and pitch changes are dropped, so tests can't observe them here.
    /// </summary>
    public void SetVoice(int voice, float volume, float pitch) { }
    public bool IsPlaying(int voice) => inner.IsPlaying(voice);
    public void SetPaused(bool paused) => inner.SetPaused(paused);
    public void Update() { }
}
