using Tarvo.Engine;
using Tarvo.Game.Ads;

namespace Tarvo.Game.Content;

/// <summary>
/// An ambient sound on a timer: once after <see cref="waitTime"/> seconds, or with
/// <see cref="loopCheck"/> first then and again every <see cref="loopWaitTime"/> seconds.
/// </summary>
public sealed class SoundPlayTime : Behaviour
{
    public bool playOnAwake;
    public bool loopCheck;
    public float waitTime = 1f;
    public float loopWaitTime;
    public AudioClip? sound01;
    public AudioSource? audioSource;
    public float timer, loopTime;

    /// <summary>Times the sound has been played.</summary>
    public int plays { get; private set; }

    public override void Start() => Guard.Run(() =>
    {
        loopTime = loopWaitTime;
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null) audioSource.playOnAwake = playOnAwake;
        if (playOnAwake)
        {
            Play();
            if (!loopCheck) Destroy(this);
        }
        else loopTime = 0f;
    }, "SoundPlayTime.Start");

    public override void Update()
    {
        if (Ads_Manager.stopAllProcess) return;
        loopTime -= Time.deltaTime;
        timer += Time.deltaTime;
        if (timer < waitTime || loopTime > 0f) return;
        Play();
        loopTime = loopWaitTime;
        if (!loopCheck) Destroy(this);
    }

    private void Play()
    {
        plays++;
        audioSource?.PlayOneShot(sound01);
    }
}
