/*
 * Checks what AudioSource asks of a sound device, using a recording backend in place of a real
 * one. The host built in the constructor gets that recorder; Play and PlayOneShot then open voices
 * numbered from 1 in order of the calls, and host.Step runs the frame in which changed volume and
 * pitch reach them. No voice ends by itself: a test sets Finished. Master volume and pause are
 * static on AudioListener, so they outlive a test, and it is the building of a new host that puts
 * them back.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

/// <summary>Keeps every call a source makes, and lets a test end a voice as a device would.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume, Pitch;
        public bool Loop, Paused, Stopped, Finished;
        /// <summary>
        /// Counts SetVoice calls only; the values given to Play do not count, so zero means the
        /// source sent no update after the start.
        /// </summary>
        public int Pushes;
    }

    /// <summary>
    /// Ended voices stay in here, so Count tells how many were ever started, while Sounding tells
    /// how many are left.
    /// </summary>
    public readonly Dictionary<int, Voice> Voices = new();
    public readonly List<bool> PauseCalls = new();
    public int Updates;
    private int next;

    public bool Available => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // The increment comes first, so the first voice is 1 and the tests can index voices by the
        // order they were played.
        Voices[++next] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        return next;
    }

    public void Stop(int voice) => Voices[voice].Stopped = true;

    public void SetVoice(int voice, float volume, float pitch)
    {
        var v = Voices[voice];
        v.Volume = volume;
        v.Pitch = pitch;
        v.Pushes++;
    }

    public void SetVoicePaused(int voice, bool paused) => Voices[voice].Paused = paused;

    /// <summary>
    /// An unknown voice answers false here, while Stop and SetVoice throw on one, which fails a
    /// test whose source uses a number it was never given.
    /// </summary>
    public bool IsPlaying(int voice) => Voices.TryGetValue(voice, out var v) && !v.Stopped && !v.Finished && !v.Paused;

    /// <summary>
    /// The global pause is only noted, leaving each voice's own Paused flag alone, so a test can
    /// tell a paused listener from a paused source.
    /// </summary>
    public void SetPaused(bool paused) => PauseCalls.Add(paused);

    public void Update() => Updates++;

    /// <summary>
    /// Paused voices count as sounding, unlike in IsPlaying, because they still hold a place on the
    /// device.
    /// </summary>
    public Voice[] Sounding => Voices.Values.Where(v => !v.Stopped && !v.Finished).ToArray();
}

public class AudioSourceTests
{
    private readonly RecordingAudio audio = new();
    private readonly HeadlessHost host;
    private readonly AudioClip tone = Synth.Clip("tone", new float[4410]);
    private readonly AudioClip blip = Synth.Clip("blip", new float[441]);

    public AudioSourceTests()
    {
        // xUnit makes a new instance of the class for each test, so each one starts with an empty
        // recorder and a fresh world.
        host = new HeadlessHost(new Backends { Render = new HeadlessRender(1280, 720), Audio = audio, Input = new ScriptedInput() });
    }

    private AudioSource Source(bool playOnAwake = false, GameObject? parent = null)
    {
        var go = new GameObject("Speaker", parent?.transform);
        var s = go.AddComponent<AudioSource>();
        // Flag and clip are set after the component is added, so play-on-awake can only work if
        // the source waits for the next frame before it starts.
        s.playOnAwake = playOnAwake;
        s.clip = tone;
        return s;
    }

    [Fact]
    public void Play_starts_one_voice_with_source_volume_times_master_and_pitch()
    {
        var s = Source();
        s.volume = 0.5f;
        s.pitch = 1.5f;
        s.loop = true;
        AudioListener.volume = 0.8f;

        s.Play();

        var v = Assert.Single(audio.Voices.Values);
        Assert.Same(tone, v.Clip);
        // 0.5 of the source times 0.8 of the master gives 0.4.
        Assert.Equal(0.4f, v.Volume, 5);
        Assert.Equal(1.5f, v.Pitch, 5);
        Assert.True(v.Loop);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Play_again_restarts_the_main_voice_instead_of_adding_one()
    {
        var s = Source();
        s.Play();
        s.Play();

        // Two voices were started, but only the second still sounds: the restart stopped the
        // first.
        Assert.Equal(2, audio.Voices.Count);
        Assert.Single(audio.Sounding);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice_and_end_on_their_own()
    {
        var s = Source();
        s.volume = 0.5f;
        s.Play();
        s.PlayOneShot(blip);
        s.PlayOneShot(blip, 0.5f);

        Assert.Equal(3, audio.Sounding.Length);
        // A one-shot gets the source volume times its own scale: 0.5 × 1 and 0.5 × 0.5.
        Assert.Equal([0.5f, 0.25f], audio.Voices.Values.Where(v => v.Clip == blip).Select(v => v.Volume));

        // Voice 1 is the main one. With it ended, the two one-shots alone must keep isPlaying
        // true.
        audio.Voices[1].Finished = true;
        host.Step();
        Assert.True(s.isPlaying);
        foreach (var v in audio.Voices.Values) v.Finished = true;
        host.Step();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Volume_pitch_and_mute_changes_reach_every_playing_voice_once_per_change()
    {
        var s = Source();
        s.Play();
        s.PlayOneShot(blip, 0.5f);
        host.Step();
        Assert.All(audio.Voices.Values, v => Assert.Equal(0, v.Pushes));

        s.volume = 0.6f;
        s.pitch = 2f;
        // Volume and pitch changed together must go out as one push, and the second step, with
        // nothing changed, must add none.
        host.Step();
        host.Step();
        Assert.Equal(0.6f, audio.Voices[1].Volume, 5);
        // The one-shot keeps its scale of 0.5 when the source volume changes: 0.6 × 0.5 = 0.3.
        Assert.Equal(0.3f, audio.Voices[2].Volume, 5);
        Assert.All(audio.Voices.Values, v => Assert.Equal(2f, v.Pitch, 5));
        Assert.All(audio.Voices.Values, v => Assert.Equal(1, v.Pushes));

        s.mute = true;
        AudioListener.volume = 0.5f;
        host.Step();
        Assert.All(audio.Voices.Values, v => Assert.Equal(0f, v.Volume));
        s.mute = false;
        host.Step();
        // The master volume changed during the mute must show once it is lifted: 0.6 × 0.5 = 0.3.
        Assert.Equal(0.3f, audio.Voices[1].Volume, 5);
    }

    [Fact]
    public void Engine_pitch_following_revs_is_pushed_every_frame_it_changes()
    {
        var s = Source();
        s.loop = true;
        s.Play();
        for (var i = 1; i <= 30; i++)
        {
            s.pitch = 0.8f + i * 0.05f;
            host.Step();
            Assert.Equal(s.pitch, audio.Voices[1].Pitch, 5);
        }
        Assert.Equal(30, audio.Voices[1].Pushes);
    }

    [Fact]
    public void Global_pause_holds_every_voice_through_the_backend_and_drops_new_one_shots()
    {
        var a = Source();
        var b = Source();
        a.Play();
        b.Play();

        AudioListener.pause = true;
        // Setting the same value again must not reach the backend, hence the single true in
        // PauseCalls.
        AudioListener.pause = true;
        a.PlayOneShot(blip);
        host.Advance(1);
        Assert.Equal([true], audio.PauseCalls);
        // The one-shot asked for during the pause is dropped, not kept for later.
        Assert.DoesNotContain(audio.Voices.Values, v => v.Clip == blip);
        Assert.All(audio.Voices.Values, v => Assert.False(v.Stopped));

        AudioListener.pause = false;
        Assert.Equal([true, false], audio.PauseCalls);
        Assert.True(a.isPlaying && b.isPlaying);
    }

    [Fact]
    public void Pausing_one_source_holds_only_its_voices_and_unpause_resumes_them()
    {
        var a = Source();
        var b = Source();
        a.Play();
        a.PlayOneShot(blip);
        b.Play();

        a.Pause();
        host.Step();
        Assert.False(a.isPlaying);
        // Voices 1 and 2 belong to a, its main voice and its one-shot; voice 3 belongs to b and
        // must run on.
        Assert.True(audio.Voices[1].Paused && audio.Voices[2].Paused);
        Assert.False(audio.Voices[3].Paused);

        a.UnPause();
        host.Step();
        Assert.True(a.isPlaying);
        Assert.False(audio.Voices[1].Paused || audio.Voices[1].Stopped);
    }

    [Theory]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("source disabled")]
    [InlineData("object destroyed")]
    public void Leaving_the_world_stops_every_voice(string how)
    {
        var parent = new GameObject("Car");
        var s = Source(parent: parent);
        s.Play();
        s.PlayOneShot(blip);

        switch (how)
        {
            case "object inactive": s.gameObject.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            case "source disabled": s.enabled = false; break;
            // The other cases must silence the voices at once, with no frame in between; a
            // destroyed object is given one frame to go.
            default: Object.Destroy(s.gameObject); host.Step(); break;
        }

        Assert.Empty(audio.Sounding);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_set_after_adding_and_again_on_each_enable()
    {
        var s = Source(playOnAwake: true);
        s.loop = true;
        Assert.Empty(audio.Voices);

        host.Step();
        var v = Assert.Single(audio.Sounding);
        Assert.True(v.Loop);

        s.gameObject.SetActive(false);
        Assert.Empty(audio.Sounding);
        s.gameObject.SetActive(true);
        host.Step();
        Assert.Single(audio.Sounding);
        // Enabling again starts a second voice from the clip; it does not resume the stopped one.
        Assert.Equal(2, audio.Voices.Count);
    }

    [Fact]
    public void Without_play_on_awake_or_a_clip_nothing_starts_by_itself()
    {
        Source(playOnAwake: false);
        Source(playOnAwake: true).clip = null;
        host.Advance(0.5);
        Assert.Empty(audio.Voices);
    }

    /// <summary>
    /// The rows fit a volume of (1 - blend) + blend × fade, where fade falls in a straight line
    /// from 1 at 10 to 0 at 100. At 55 it is 45 / 90 = 0.5; at 200 it is 0, so a blend of 0.5
    /// leaves the 2D half.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f)]    // a 2D source ignores distance
    [InlineData(1f, 0.5f, 1f)]    // inside the near distance
    [InlineData(1f, 55f, 0.5f)]   // halfway between near (10) and far (100)
    [InlineData(1f, 200f, 0f)]    // beyond the far distance
    [InlineData(0.5f, 200f, 0.5f)]
    public void Distance_to_the_listener_fades_a_spatial_source(float blend, float distance, float expected)
    {
        // The listener stays at the origin, so the speaker's x is its distance.
        new GameObject("Ears").AddComponent<AudioListener>();
        var s = Source();
        s.spatialBlend = blend;
        s.minDistance = 10f;
        s.maxDistance = 100f;
        s.transform.position = new Vector3(distance, 0, 0);

        s.Play();
        host.Step();

        Assert.Equal(expected, audio.Voices[1].Volume, 4);
    }

    [Fact]
    public void A_fresh_world_clears_the_global_pause_and_master_volume()
    {
        AudioListener.pause = true;
        AudioListener.volume = 0.2f;

        // Only the building of the second host can have reset the two values, since no frame is
        // run.
        _ = new HeadlessHost(new Backends { Render = new HeadlessRender(1280, 720), Audio = audio, Input = new ScriptedInput() });

        Assert.False(AudioListener.pause);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void The_backend_is_updated_once_a_frame()
    {
        host.Advance(0.5);
        Assert.Equal(host.Frames, audio.Updates);
    }
}
