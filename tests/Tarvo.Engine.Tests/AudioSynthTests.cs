using System.Buffers.Binary;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class AudioSynthTests
{
    public static TheoryData<string, float> ReadyMade => new()
    {
        { "Click", 0.03f },
        { "Completion", 0.72f },
        { "Brake", 0.9f },
        { "CameraFlip", 0.45f },
        { "MusicLoopA", 16f },
        { "MusicLoopB", 9.6f },
        { "EngineLoop", 22400f / 44100f },
        { "Horn", 0.6f },
        { "HornTruck", 0.9f },
        { "HornBeep", 0.34f },
        { "HornTune", 0.6f },
    };

    private static AudioClip Cached(string name) => name switch
    {
        "Click" => Synth.Click(),
        "Completion" => Synth.Completion(),
        "Brake" => Synth.Brake(),
        "CameraFlip" => Synth.CameraFlip(),
        "MusicLoopA" => Synth.MusicLoopA(),
        "MusicLoopB" => Synth.MusicLoopB(),
        "EngineLoop" => Synth.EngineLoop(),
        "HornTruck" or "HornBeep" or "HornTune" => Synth.Horns().Single(c => c.name == name),
        _ => Synth.Horn(),
    };

    private static AudioClip Fresh(string name) => name switch
    {
        "Click" => Synth.BuildClick(),
        "Completion" => Synth.BuildCompletion(),
        "Brake" => Synth.BuildBrake(),
        "CameraFlip" => Synth.BuildCameraFlip(),
        "MusicLoopA" => Synth.BuildMusicLoopA(),
        "MusicLoopB" => Synth.BuildMusicLoopB(),
        "EngineLoop" => Synth.BuildEngineLoop(),
        "HornTruck" => Synth.BuildHornTruck(),
        "HornBeep" => Synth.BuildHornBeep(),
        "HornTune" => Synth.BuildHornTune(),
        _ => Synth.BuildHorn(),
    };

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [MemberData(nameof(ReadyMade))]
    public void Ready_made_clip_has_its_length_stays_in_range_and_is_heard(string name, float seconds)
    {
        var clip = Cached(name);

        Assert.Equal(name, clip.name);
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.Equal(seconds, clip.length, 2);
        Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        Assert.True(Rms(clip.Samples) > 0.05f, $"{name} is too quiet: rms {Rms(clip.Samples)}");
        Assert.Same(clip, Cached(name));
    }

    [Theory]
    [MemberData(nameof(ReadyMade))]
    public void Ready_made_clip_is_the_same_every_time_it_is_built(string name, float seconds)
    {
        _ = seconds;
        Assert.Equal(Cached(name).Samples, Fresh(name).Samples);
    }

    [Theory]
    [InlineData("MusicLoopA")]
    [InlineData("MusicLoopB")]
    [InlineData("EngineLoop")]
    public void Loops_run_from_their_end_into_their_start_without_a_jump(string name)
    {
        var s = Cached(name).Samples;
        // The step across the loop point is no bigger than steps inside the clip.
        var wrap = Math.Abs(s[^1] - s[0]);
        var typical = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).OrderBy(d => d).ElementAt(s.Length * 99 / 100);
        Assert.True(wrap <= typical, $"{name}: step at loop point {wrap}, 99th percentile step {typical}");
        // And the loop's first and last 10 ms are alive, not faded out to hide a seam.
        Assert.True(Rms(s.AsSpan(0, 441)) > 0.01f && Rms(s.AsSpan(s.Length - 441)) > 0.01f);
    }

    [Fact]
    public void Loop_helper_crossfades_the_tail_into_the_head()
    {
        // A ramp has a full-height jump from its end back to its start; after the helper it has none.
        var ramp = Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray();
        var loop = Synth.Loop(ramp, 100f / 44100f);

        Assert.Equal(900, loop.Length);
        Assert.True(Math.Abs(loop[^1] - loop[0]) < 0.02f, $"jump {loop[^1] - loop[0]}");
        Assert.Equal(ramp[500], loop[500]);
    }

    [Fact]
    public void Envelope_rises_holds_at_sustain_and_ends_at_zero()
    {
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.At(0f, 1f));
        Assert.Equal(0.5f, env.At(0.05f, 1f), 4);
        Assert.Equal(1f, env.At(0.1f, 1f), 4);
        Assert.Equal(0.5f, env.At(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.At(0.9f, 1f), 4);
        Assert.Equal(0f, env.At(1f, 1f));
    }

    [Theory]
    [InlineData(Waveform.Sine, 441f)]
    [InlineData(Waveform.Square, 441f)]
    [InlineData(Waveform.Saw, 441f)]
    [InlineData(Waveform.Triangle, 441f)]
    public void Tone_has_the_asked_frequency(Waveform wave, float hz)
    {
        var s = Synth.Tone(wave, hz, 1f, Envelope.Flat);
        Assert.Equal(44100, s.Length);
        // Upward zero crossings count whole cycles.
        var crossings = Enumerable.Range(1, s.Length - 1).Count(i => s[i - 1] < 0 && s[i] >= 0);
        Assert.InRange(crossings, hz - 2, hz + 1);
    }

    [Fact]
    public void Mix_is_as_long_as_the_longest_part_and_concat_as_long_as_all()
    {
        float[] a = [0.1f, 0.2f, 0.3f], b = [0.5f];
        Assert.Equal([0.6f, 0.2f, 0.3f], Synth.Mix(a, b));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.5f], Synth.Concat(a, b));
    }

    [Fact]
    public void Mixing_into_a_loop_wraps_the_tail_to_the_start()
    {
        var loop = new float[4];
        Synth.MixWrapped(loop, [1f, 2f, 3f], 3);
        Assert.Equal([2f, 3f, 0f, 1f], loop);
    }

    [Fact]
    public void Wav_header_describes_16_bit_mono_pcm_and_samples_follow_clamped()
    {
        var clip = Synth.Clip("fixture", [0f, 0.5f, -1f, 2f]);
        var path = Path.Combine(Path.GetTempPath(), $"tarvo-wav-{Guid.NewGuid():N}.wav");
        try
        {
            Synth.WriteWav(clip, path);
            var b = File.ReadAllBytes(path);
            int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
            short I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));
            string Tag(int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);

            Assert.Equal(44 + 8, b.Length);
            Assert.Equal(("RIFF", 44, "WAVE", "fmt ", 16), (Tag(0), I32(4), Tag(8), Tag(12), I32(16)));
            Assert.Equal((1, 1, 44100, 88200, 2, 16), (I16(20), I16(22), I32(24), I32(28), I16(32), I16(34)));
            Assert.Equal(("data", 8), (Tag(36), I32(40)));
            Assert.Equal([0, 16384, -32767, 32767], Enumerable.Range(0, 4).Select(i => (int)I16(44 + 2 * i)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task The_start_up_warm_up_and_the_game_share_one_build_of_each_clip()
    {
        var warm = Synth.WarmUp();
        // Asked for while the warm-up may be rendering it: the same clip comes back, built once.
        var music = Synth.MusicLoopB();
        await warm;
        Assert.Same(music, Synth.MusicLoopB());
        Assert.Same(Synth.Click(), Synth.Click());
        Assert.True(music.length > 9f);
    }
}

public class DeferredClipTests
{
    [Theory]
    [InlineData(true, false)]   // a loop never ends, so a silent host needs nothing of it
    [InlineData(false, true)]   // a one-shot's end comes from its length
    public void A_deferred_clip_is_rendered_only_when_its_samples_are_needed(bool loop, bool renderedByPlay)
    {
        var builds = 0;
        var clip = Synth.Deferred("Tone", () =>
        {
            builds++;
            return Synth.Clip("Tone", Synth.Tone(Waveform.Sine, 440f, 0.25f, Envelope.Flat, 0.5f));
        });
        Assert.False(clip.Rendered);

        _ = new SilentAudio().Play(clip, 1f, 1f, loop);
        Assert.Equal(renderedByPlay, clip.Rendered);

        Assert.Equal(0.25f, clip.length, 2);
        Assert.Equal(Synth.Tone(Waveform.Sine, 440f, 0.25f, Envelope.Flat, 0.5f), clip.Samples);
        Assert.Equal(1, builds);
    }

    [Fact]
    public async Task Threads_reading_a_deferred_clip_at_once_render_it_once()
    {
        var builds = 0;
        var clip = Synth.Deferred("Noise", () =>
        {
            Interlocked.Increment(ref builds);
            Thread.Sleep(50);
            return Synth.Clip("Noise", Synth.Noise(0.1f, Envelope.Flat, 1f, 7));
        });
        var reads = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        var seen = await Task.WhenAll(reads);
        Assert.Equal(1, builds);
        Assert.All(seen, r => Assert.Same(seen[0], r));
    }
}
