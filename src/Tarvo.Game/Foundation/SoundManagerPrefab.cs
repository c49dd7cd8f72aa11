using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>The sound service's object as every scene places it: only the first one ever made stays.</summary>
public static class SoundManagerPrefab
{
    public const float MusicVolume = 0.35f;

    public static GameObject Build()
    {
        var root = new GameObject("SoundManager");
        // Built inactive so a duplicate can silence itself before any music starts.
        root.SetActive(false);
        var oneShots = root.AddComponent<AudioSource>();
        oneShots.playOnAwake = false;

        var musicA = Music("bgAudio1", Synth.MusicLoopA(), root.transform);
        var musicB = Music("bgAudio2", Synth.MusicLoopB(), root.transform);
        musicB.SetActive(false);

        var sound = root.AddComponent<SoundManager>();
        sound.audioSource = oneShots;
        sound.bgAudios = new GameObject?[] { musicA, musicB };
        sound.clickAudio = Synth.Click();
        sound.completedAudio = Synth.Completion();
        sound.cameraFlip = Synth.CameraFlip();
        sound.brakeSound = Synth.Brake();

        root.SetActive(true);
        return root;
    }

    private static GameObject Music(string name, AudioClip clip, Transform parent)
    {
        var go = new GameObject(name, parent);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.volume = MusicVolume;
        source.playOnAwake = true;
        return go;
    }
}
