using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>
/// The process-wide sound service: the interface and driving one-shots and the switch between
/// two music objects. The first one created survives every scene; later ones remove themselves.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;

    static SoundManager() => StaticState.Register(nameof(SoundManager), () => instance = null);

    /// <summary>The source one-shots play on.</summary>
    public AudioSource? audioSource;

    /// <summary>The two background-music objects; one is shown at a time.</summary>
    public GameObject?[] bgAudios = new GameObject?[2];

    public AudioClip? clickAudio;
    public AudioClip? completedAudio;
    public AudioClip? cameraFlip;
    public AudioClip? brakeSound;

    public override void Awake() => Guard.Run(Register, nameof(SoundManager));

    public void PlayCLickedSound() => PlayGuarded(clickAudio, nameof(PlayCLickedSound));

    public void PlayCLickedSound(AudioClip? aud) => PlayGuarded(aud, nameof(PlayCLickedSound));

    public void PlayCompletedSound() => PlayGuarded(completedAudio, nameof(PlayCompletedSound));

    public void PlayBrakeSound() => PlayGuarded(brakeSound, nameof(PlayBrakeSound));

    public void PlayCameraFlipSound() => PlayGuarded(cameraFlip, nameof(PlayCameraFlipSound));

    /// <summary>1 plays the second music object; anything else the first.</summary>
    public void ChangeMusic(int musicPlayIndex) => Guard.Run(() =>
    {
        var second = musicPlayIndex == 1;
        bgAudios[0]?.SetActive(!second);
        bgAudios[1]?.SetActive(second);
    }, nameof(ChangeMusic));

    private void Register()
    {
        if (instance && instance != this)
        {
            // Silence the duplicate's music before its objects come alive, then let it go.
            foreach (var source in GetComponentsInChildren<AudioSource>(includeInactive: true)) source.enabled = false;
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    private void PlayGuarded(AudioClip? clip, string stage) => Guard.Run(() => PlayOnce(clip), stage);

    private void PlayOnce(AudioClip? clip)
    {
        if (audioSource is null) throw new InvalidOperationException("SoundManager has no audio source");
        audioSource.PlayOneShot(clip);
    }
}
