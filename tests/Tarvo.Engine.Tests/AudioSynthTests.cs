/*
 * Checks the synthesized sounds: the ready-made clips, the songs, the building blocks they are
 * made from, the WAV encoding and the rendering on demand. Cached asks the public getters, which
 * hand out one shared clip per sound, while Fresh renders anew, so comparing the two shows that a
 * build is repeatable. SongNoteByNote is a plain second way to make a song, against which
 * RenderSong is held bit by bit. DeferredClipTests counts calls of the build function to show when
 * a clip is rendered and that it happens once.
 */
using System.Buffers.Binary;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class AudioSynthTests
{
    /// <summary>
    /// Names with their lengths in seconds, compared to two decimals. A new row needs an arm in
    /// both Cached and Fresh, because an unknown name falls through to the plain horn there.
    /// </summary>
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

    /// <summary>
    /// The three extra horns have no getter of their own and are picked by name from Horns();
    /// Single throws if a name is missing or there twice.
    /// </summary>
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

    /// <summary>
    /// The sum is a double, since a 16 s loop adds up over 700,000 squares and a float would lose
    /// the small ones. Max(1, ...) makes an empty span give 0 instead of NaN.
    /// </summary>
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
        // A second request must return the same object, not an equal one: the clip is built once
        // and shared.
        Assert.Same(clip, Cached(name));
    }

    [Theory]
    [MemberData(nameof(ReadyMade))]
    public void Ready_made_clip_is_the_same_every_time_it_is_built(string name, float seconds)
    {
        // The rows are shared with the length test, and this one has no use for the seconds.
        _ = seconds;
        // Exact equality of all samples, so a build must not depend on the clock or on unseeded
        // random numbers.
        Assert.Equal(Cached(name).Samples, Fresh(name).Samples);
    }

    public static TheoryData<string> Songs => new() { "menu", "level", "short" };

    private static Synth.Song SongNamed(string name) => name switch
    {
        "menu" => Synth.MenuSong,
        "level" => Synth.LevelSong,
        // Chords of two bars, a fast arpeggio and a note ringing past the loop's end.
        _ => new Synth.Song(Bpm: 150, BeatsPerChord: 12, Chords: [(40, [64, 68, 71]), (47, [59, 63, 66])], Arp: [2, 0], ArpWave: Waveform.Square, SnareEveryBeats: 3),
    };

    // A song as the public builders make it, each note in buffers of its own.
    private static float[] SongNoteByNote(Synth.Song song)
    {
        // Seconds per beat. The short song has 60 / 150 = 0.4 s and 2 chords of 12 beats, so 24
        // beats or 9.6 s.
        var beat = 60f / song.Bpm;
        var beats = song.BeatsPerChord * song.Chords.Length;
        var loop = new float[Synth.Frames(beat * beats)];
        // Positions are worked out from the start of the loop each time, so rounding to whole
        // samples does not add up from note to note.
        int At(float beatIndex) => Synth.Frames(beat * beatIndex);
        // The arguments are attack, decay, sustain level and release: the pad swells for 0.4 s,
        // holds at full level and fades for 0.6 s.
        var padEnv = new Envelope(0.4f, 0f, 1f, 0.6f);
        var bassEnv = new Envelope(0.01f, 0.3f, 0.6f, 0.1f);
        // The drum hits are the same on each beat, so they are made once and mixed in many times.
        // Their noise seeds must be those RenderSong uses, or no sample under a drum would match.
        var kick = Synth.Sweep(Waveform.Sine, 140f, 45f, 0.25f, new Envelope(0.002f, 0.2f, 0f, 0.04f));
        var snare = Synth.Mix(Synth.BandPass(Synth.Noise(0.18f, Envelope.Pluck(0.15f), 1f, seed: 71), 1800f, 0.8f),
            Synth.Tone(Waveform.Triangle, 190f, 0.1f, Envelope.Pluck(0.08f), 0.5f));
        var hat = Synth.HighPass(Synth.Noise(0.05f, Envelope.Pluck(0.04f), 1f, seed: 97), 7000f);
        // Float sums depend on the order of adding, so notes must be mixed in the order RenderSong
        // uses: for each chord the pad, the bass and the arpeggio, then the drums over the whole
        // loop. Swapping two of these steps can change the last bits and fail the comparison.
        for (var c = 0; c < song.Chords.Length; c++)
        {
            var (bass, triad) = song.Chords[c];
            var start = c * song.BeatsPerChord;
            var chordSeconds = beat * song.BeatsPerChord;
            foreach (var m in triad)
            {
                // The pad lasts 0.3 s longer than its chord and so overlaps the next one; for the
                // last chord MixWrapped lays that tail over the start of the loop.
                var pad = Synth.Mix(Synth.Tone(Waveform.Triangle, Synth.Note(m), chordSeconds + 0.3f, padEnv),
                    Synth.Tone(Waveform.Sine, Synth.Note(m + 12), chordSeconds + 0.3f, padEnv, 0.3f));
                Synth.MixWrapped(loop, Synth.LowPass(pad, 1800f), At(start), 0.12f);
            }
            // The bass figure spans four beats and is repeated to fill the chord: at 12 beats it
            // starts at 0, 4 and 8.
            for (var b = 0; b < song.BeatsPerChord; b += 4)
            {
                (float at, int note, float len)[] line = [(0, bass, 0.9f), (1.5f, bass, 0.4f), (2, bass + 7, 0.9f), (3.5f, bass + 12, 0.4f)];
                foreach (var (at, note, len) in line)
                {
                    // A bass note is rendered twice as long as its len in beats: 0.9 at 0.4 s a
                    // beat gives 0.72 s, release included.
                    var tone = Synth.Mix(Synth.Tone(Waveform.Sine, Synth.Note(note), beat * len * 2f, bassEnv),
                        Synth.Tone(Waveform.Triangle, Synth.Note(note), beat * len * 2f, bassEnv, 0.25f));
                    Synth.MixWrapped(loop, tone, At(start + b + at), 0.35f);
                }
            }
            // Two steps a beat. Arp holds indexes into the triad, not notes, and starts over when
            // it runs out: [2, 0] on (64, 68, 71) plays 71 and 64 in turn, each raised by 12.
            for (var e = 0; e < song.BeatsPerChord * 2; e++)
            {
                var m = triad[song.Arp[e % song.Arp.Length]] + 12;
                Synth.MixWrapped(loop, Synth.Tone(song.ArpWave, Synth.Note(m), 0.3f, Envelope.Pluck(0.25f)), At(start + e * 0.5f), 0.08f);
            }
        }
        for (var b = 0; b < beats; b++)
        {
            if (b % 2 == 0) Synth.MixWrapped(loop, kick, At(b), 0.6f);
            // Integer division sets the snare's place in its group: every 4 beats it falls on 2,
            // 6, 10; every 3 beats 3 / 2 = 1 puts it on 1, 4, 7.
            if (b % song.SnareEveryBeats == song.SnareEveryBeats / 2) Synth.MixWrapped(loop, snare, At(b), 0.18f);
            Synth.MixWrapped(loop, hat, At(b + 0.5f), 0.06f);
        }
        // The level is set last, on the finished sum, because the peak is known only once all
        // notes are in.
        return Synth.Normalize(loop, 0.8f);
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void A_song_made_in_reused_buffers_is_the_same_to_the_bit_as_made_note_by_note(string name)
    {
        var song = SongNamed(name);
        var expected = SongNoteByNote(song);

        var samples = Synth.RenderSong(name, song).Samples;

        Assert.Equal(expected.Length, samples.Length);
        // Bits are compared because == takes 0 and -0 for equal. The first sample that differs is
        // reported, which points to the note at fault.
        for (var i = 0; i < expected.Length; i++)
            if (BitConverter.SingleToInt32Bits(samples[i]) != BitConverter.SingleToInt32Bits(expected[i]))
                Assert.Fail($"{name}: sample {i} is {samples[i]:R}, note by note {expected[i]:R}");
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
        // The steps between neighbouring samples are sorted and the one 99% of the way up is
        // taken, so a few sharp attacks in the clip do not loosen the limit.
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
        // The overlap is 100 samples, so 900 are left. The new start takes over from the old tail
        // at about 0.9, close to the end at 0.899, and sample 500 lies outside the blend and stays
        // as it was.
        var loop = Synth.Loop(ramp, 100f / 44100f);

        Assert.Equal(900, loop.Length);
        Assert.True(Math.Abs(loop[^1] - loop[0]) < 0.02f, $"jump {loop[^1] - loop[0]}");
        Assert.Equal(ramp[500], loop[500]);
    }

    [Fact]
    public void Envelope_rises_holds_at_sustain_and_ends_at_zero()
    {
        // Attack 0.1 s, decay 0.1 s, sustain 0.5, release 0.2 s, on a note of 1 s. The release
        // starts at 0.8 s, so 0.9 s is halfway down from 0.5: 0.25.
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
        // The range leaves room at the edges: a rise at sample 0 has no sample before it and is
        // not counted.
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
        // From index 3 only the first value fits; 2 and 3 go on at indexes 0 and 1.
        Synth.MixWrapped(loop, [1f, 2f, 3f], 3);
        Assert.Equal([2f, 3f, 0f, 1f], loop);
    }

    [Fact]
    public void Wav_header_describes_16_bit_mono_pcm_and_samples_follow_clamped()
    {
        var clip = Synth.Clip("fixture", [0f, 0.5f, -1f, 2f]);
        // A unique name keeps runs at the same time apart, and the finally block removes the file
        // even when a check fails.
        var path = Path.Combine(Path.GetTempPath(), $"tarvo-wav-{Guid.NewGuid():N}.wav");
        try
        {
            Synth.WriteWav(clip, path);
            var b = File.ReadAllBytes(path);
            int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
            short I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));
            string Tag(int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);

            Assert.Equal(44 + 8, b.Length);
            // The size in the RIFF header leaves out its own first 8 bytes: 52 - 8 = 44.
            Assert.Equal(("RIFF", 44, "WAVE", "fmt ", 16), (Tag(0), I32(4), Tag(8), Tag(12), I32(16)));
            // PCM format, one channel, the sample rate, 44100 × 2 = 88200 bytes a second, 2 bytes
            // a frame and 16 bits a sample.
            Assert.Equal((1, 1, 44100, 88200, 2, 16), (I16(20), I16(22), I32(24), I32(28), I16(32), I16(34)));
            Assert.Equal(("data", 8), (Tag(36), I32(40)));
            // Samples are scaled by 32767: 0.5 gives 16383.5, rounded to 16384, and -1 gives
            // -32767. The 2 is clamped to 1 first and would otherwise overflow 16 bits.
            Assert.Equal([0, 16384, -32767, 32767], Enumerable.Range(0, 4).Select(i => (int)I16(44 + 2 * i)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// A buffer one byte short and one a byte too long must both be refused, with the clip's name
    /// in the message.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_wav_image_goes_into_a_buffer_of_its_size_and_no_other(int wrongBy)
    {
        var clip = Synth.Clip("fixture", [0f, 0.25f, -0.5f, 1f, -1f]);
        var buffer = new byte[Synth.WavBytes(clip) + wrongBy];

        if (wrongBy == 0)
        {
            Synth.EncodeWav(clip, buffer);
            Assert.Equal(Synth.EncodeWav(clip), buffer);
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => Synth.EncodeWav(clip, buffer));
        Assert.Contains("fixture", e.Message);
    }

    [Fact]
    public async Task The_start_up_warm_up_and_the_game_share_one_build_of_each_clip()
    {
        // Not awaited yet, so that the next request can run side by side with the warm-up.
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

        // Play on the silent backend is the only thing so far that could have caused a render.
        _ = new SilentAudio().Play(clip, 1f, 1f, loop);
        Assert.Equal(renderedByPlay, clip.Rendered);

        Assert.Equal(0.25f, clip.length, 2);
        Assert.Equal(Synth.Tone(Waveform.Sine, 440f, 0.25f, Envelope.Flat, 0.5f), clip.Samples);
        // In both rows length and Samples have been read by now, and all of it together must have
        // cost one build.
        Assert.Equal(1, builds);
    }

    [Fact]
    public async Task Threads_reading_a_deferred_clip_at_once_render_it_once()
    {
        var builds = 0;
        var clip = Synth.Deferred("Noise", () =>
        {
            // Should several threads get in here, a plain ++ could lose a count and hide the
            // second build.
            Interlocked.Increment(ref builds);
            // Keeps the first render going long enough for the other readers to arrive while it is
            // unfinished.
            Thread.Sleep(50);
            return Synth.Clip("Noise", Synth.Noise(0.1f, Envelope.Flat, 1f, 7));
        });
        var reads = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        var seen = await Task.WhenAll(reads);
        Assert.Equal(1, builds);
        Assert.All(seen, r => Assert.Same(seen[0], r));
    }
}
