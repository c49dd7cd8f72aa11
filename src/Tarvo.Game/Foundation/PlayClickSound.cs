using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>Plays a click when its button is pressed: the standard click, or its own clip when set.</summary>
public sealed class PlayClickSound : Behaviour
{
    public AudioClip? audio;

    public override void Start()
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(PlayClickedSound);
    }

    public void PlayClickedSound() => Guard.Run(() =>
    {
        var sound = SoundManager.instance;
        if (!sound) throw new InvalidOperationException("no sound service to play the click");
        if (audio is null) sound!.PlayCLickedSound();
        else sound!.PlayCLickedSound(audio);
    }, nameof(PlayClickedSound));
}
