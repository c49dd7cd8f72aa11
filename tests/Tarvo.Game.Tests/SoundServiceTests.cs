/*
 * Checks the sound service and the buttons' click sounds in a game run without a window. Launch
 * swaps in a recording audio backend, registers two scenes built alike and starts the first. A
 * test then drives the service through SoundManager.instance or a button and reads the clip names
 * in audio.Played, the state of the music sources or the lines in Debug.Lines. Launching already
 * starts the music, so tests that expect an exact list of sounds clear the recording first.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class SoundServiceTests
{
    private const int FirstScene = 20, LaterScene = 21;


    /// <summary>Two scenes that each place a sound service and a button with a click sound.</summary>
    private static (GameHarness h, RecordingAudio audio) Launch(AudioClip? buttonClip = null)
    {
        // The backends must be in place before h.Launch, because building the scene starts the
        // music and the recorder has to hear it.
        var h = new GameHarness();
        var audio = new RecordingAudio();
        h.Host.Runtime.Backends = new Backends { Render = new HeadlessRender(1280, 720), Audio = audio, Input = h.Input };
        // Both scene numbers share this builder, so loading the second scene makes a second
        // service while the first is still there.
        void Build(Scene _)
        {
            SoundManagerPrefab.Build();
            UiBuilder.Canvas("Canvas").Button("Play", "PLAY").Add<PlayClickSound>(c => c.audio = buttonClip);
        }
        SceneManager.Register(FirstScene, "SoundA", Build);
        SceneManager.Register(LaterScene, "SoundB", Build);
        h.Launch(FirstScene);
        h.Step();
        return (h, audio);
    }

    /// <summary>
    /// Reads the source on the music's own object; a missing entry or source throws here instead of
    /// counting as silence.
    /// </summary>
    private static bool MusicPlaying(SoundManager s, int i) => s.bgAudios[i]!.GetComponent<AudioSource>()!.isPlaying;

    [Fact]
    public void A_second_sound_service_from_a_later_scene_destroys_itself_and_the_first_keeps_playing()
    {
        var (h, audio) = Launch();
        using var _ = h;
        var first = SoundManager.instance!;
        Assert.True(MusicPlaying(first, 0));

        SceneManager.LoadScene(LaterScene);
        h.Advance(0.5);

        Assert.Equal("SoundB", SceneManager.GetActiveScene().name);
        Assert.Same(first, SoundManager.instance);
        Assert.True(first.gameObject.activeInHierarchy);
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>(includeInactive: true));
        // The list was not cleared after launch, so it still holds the first service's start of
        // this clip. A second entry with that name would mean the later service had played too.
        Assert.True(MusicPlaying(first, 0));
        // The duplicate never started its own music.
        Assert.Single(audio.Played, n => n == first.bgAudios[0]!.GetComponent<AudioSource>()!.clip!.name);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void ChangeMusic_shows_the_second_music_only_for_1(int index, int shown)
    {
        var (h, _) = Launch();
        using var _h = h;
        var sound = SoundManager.instance!;
        // Starts from the other music, so the call under test has something to change: index 1
        // starts from music 0, while 0, 5 and -1 start from music 1 and must come back to 0.
        sound.ChangeMusic(index == 1 ? 0 : 1);

        sound.ChangeMusic(index);
        h.Step();

        Assert.Equal(shown == 0, sound.bgAudios[0]!.activeSelf);
        Assert.Equal(shown == 1, sound.bgAudios[1]!.activeSelf);
        Assert.True(MusicPlaying(sound, shown));
    }

    [Theory]
    [InlineData(false, "Click")]
    [InlineData(true, "Horn")]
    public void A_button_with_a_click_sound_plays_the_standard_click_or_its_own_clip(bool ownClip, string heard)
    {
        var (h, audio) = Launch(ownClip ? Synth.Horn() : null);
        using var _ = h;
        audio.Played.Clear();

        h.Click("Canvas/Play");

        Assert.Equal(new[] { heard }, audio.Played);
    }

    [Theory]
    [InlineData(nameof(SoundManager.PlayCompletedSound), "Completion")]
    [InlineData(nameof(SoundManager.PlayBrakeSound), "Brake")]
    [InlineData(nameof(SoundManager.PlayCameraFlipSound), "CameraFlip")]
    public void Each_driving_sound_plays_its_clip_once(string operation, string heard)
    {
        var (h, audio) = Launch();
        using var _ = h;
        audio.Played.Clear();

        // Type.EmptyTypes picks the overload without parameters. A name with no such overload
        // gives null and fails on the call.
        typeof(SoundManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(SoundManager.instance, null);

        Assert.Equal(new[] { heard }, audio.Played);
    }

    [Fact]
    public void A_click_with_no_sound_service_is_logged_not_thrown()
    {
        var (h, _) = Launch();
        using var _h = h;
        Tarvo.Engine.Object.Destroy(SoundManager.instance!.gameObject);
        // The step lets the destruction take effect before the button looks for the service.
        h.Step();
        var click = h.Get("Canvas/Play").GetComponent<PlayClickSound>()!;

        click.PlayClickedSound();

        Assert.Contains(Debug.Lines, l => l.Contains(nameof(PlayClickSound.PlayClickedSound)) && l.Contains("no sound service"));
    }

    [Fact]
    public void A_sound_service_without_its_source_logs_the_failure_and_plays_nothing()
    {
        var (h, audio) = Launch();
        using var _ = h;
        audio.Played.Clear();
        // Only the source reference is taken away; the service itself stays, so the failure arises
        // inside its own play method.
        SoundManager.instance!.audioSource = null;

        SoundManager.instance.PlayCompletedSound();

        Assert.Empty(audio.Played);
        Assert.Contains(Debug.Lines, l => l.Contains(nameof(SoundManager.PlayCompletedSound)));
    }
}
