namespace Tarvo.Engine;

// The game's ready-made sounds. Each is built once on first use and then shared: the music
// loops take a noticeable moment to render, and a clip is immutable once built.
public static partial class Synth
{
    // One build per clip even when the start-up warm-up and the game ask at once: the second waits.
    private static readonly Lazy<AudioClip> click = new(BuildClick), completion = new(BuildCompletion), pickup = new(BuildPickup),
        brake = new(BuildBrake), cameraFlip = new(BuildCameraFlip), musicA = new(BuildMusicLoopA), musicB = new(BuildMusicLoopB),
        engine = new(() => Deferred("EngineLoop", BuildEngineLoop)), horn = new(BuildHorn);

    /// <summary>
    /// Builds every clip on a pool thread, the music first: a window host starts it before it
    /// opens the window, so the sound service finds them ready instead of rendering them on the
    /// first frame's time.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        foreach (var clip in (Lazy<AudioClip>[])[musicA, musicB, click, completion, cameraFlip, brake, pickup, engine, horn])
            _ = clip.Value.Samples;
    });

    /// <summary>A short interface tick, 0.03 s.</summary>
    public static AudioClip Click() => click.Value;

    /// <summary>A bright rising arpeggio (C E G C), 0.72 s.</summary>
    public static AudioClip Completion() => completion.Value;

    /// <summary>A short bright two-note chime: something picked up.</summary>
    public static AudioClip Pickup() => pickup.Value;

    /// <summary>A tyre squeal: band-passed noise under a wavering tone, 0.9 s.</summary>
    public static AudioClip Brake() => brake.Value;

    /// <summary>A whoosh of noise opening and closing, 0.45 s.</summary>
    public static AudioClip CameraFlip() => cameraFlip.Value;

    /// <summary>Menu music: C Am F G at 120 bpm, eight bars, 16 s, loops seamlessly.</summary>
    public static AudioClip MusicLoopA() => musicA.Value;

    /// <summary>Level music: Am F C G at 100 bpm, four bars, 9.6 s, loops seamlessly.</summary>
    public static AudioClip MusicLoopB() => musicB.Value;

    /// <summary>An engine tone around 55 Hz, 0.508 s, loops seamlessly; the vehicle varies its pitch with the revs.</summary>
    public static AudioClip EngineLoop() => engine.Value;

    /// <summary>A two-note car horn, 0.6 s.</summary>
    public static AudioClip Horn() => horn.Value;

    internal static AudioClip BuildClick()
    {
        var tick = Tone(Waveform.Sine, 2400f, 0.03f, Envelope.Pluck(0.025f));
        var edge = HighPass(Noise(0.03f, Envelope.Pluck(0.008f), 0.5f, seed: 11), 3000f);
        return Clip("Click", Normalize(Mix(tick, edge), 0.6f));
    }

    internal static AudioClip BuildCompletion()
    {
        const float step = 0.09f, note = 0.45f;
        int[] notes = [72, 76, 79, 84];
        var s = Silence(step * (notes.Length - 1) + note);
        var env = new Envelope(0.005f, 0.3f, 0.25f, 0.1f);
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = Note(notes[i]);
            var voice = Mix(Tone(Waveform.Triangle, hz, note, env), Tone(Waveform.Sine, hz * 2f, note, env, 0.3f));
            MixInto(s, voice, Frames(step * i));
        }
        return Clip("Completion", Normalize(s, 0.8f));
    }

    internal static AudioClip BuildPickup()
    {
        const float step = 0.07f, note = 0.22f;
        int[] notes = [84, 91];
        var s = Silence(step * (notes.Length - 1) + note);
        var env = new Envelope(0.003f, 0.12f, 0.2f, 0.08f);
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = Note(notes[i]);
            MixInto(s, Mix(Tone(Waveform.Sine, hz, note, env), Tone(Waveform.Triangle, hz * 2f, note, env, 0.25f)), Frames(step * i));
        }
        return Clip("Pickup", Normalize(s, 0.7f));
    }

    internal static AudioClip BuildBrake()
    {
        const float length = 0.9f;
        var env = new Envelope(0.03f, 0.1f, 0.8f, 0.25f);
        var hiss = BandPass(Noise(length, env, 1f, seed: 23), 3000f, 4f);
        var squeal = Vibrato(2900f, 40f, 7f, length, env);
        return Clip("Brake", Normalize(Mix(Gain(hiss, 1.5f), Gain(squeal, 0.5f)), 0.7f));
    }

    internal static AudioClip BuildCameraFlip()
    {
        const float length = 0.45f;
        var air = Noise(length, new Envelope(0.15f, 0.1f, 0.6f, 0.2f), 1f, seed: 37);
        SweptLowPass(air, x => 300f + 3500f * MathF.Sin(MathF.PI * x));
        return Clip("CameraFlip", Normalize(air, 0.6f));
    }

    internal static AudioClip BuildHorn()
    {
        const float length = 0.6f;
        var env = new Envelope(0.01f, 0.05f, 0.85f, 0.06f);
        var low = LowPass(Tone(Waveform.Square, 370f, length, env), 2000f);
        var high = LowPass(Tone(Waveform.Square, 466f, length, env), 2000f);
        return Clip("Horn", Normalize(Mix(low, high), 0.7f));
    }

    internal static AudioClip BuildEngineLoop()
    {
        // 800 samples per cycle and a whole number of cycles, so every harmonic (and the
        // half-rate firing pulse) ends exactly where it began: the tone itself needs no crossfade.
        const int period = 800, cycles = 28;
        var n = period * cycles;
        var f0 = (double)SampleRate / period;
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            double v = 0;
            for (var h = 1; h <= 12; h++) v += Math.Sin(Math.Tau * f0 * h * t + h * 0.7) / Math.Pow(h, 1.2);
            var firing = 0.8 + 0.2 * Math.Sin(Math.Tau * f0 / 2 * t);
            s[i] = (float)(v * firing);
        }
        var rumble = LowPass(Noise((n + Frames(0.05f)) / (float)SampleRate, Envelope.Flat with { Attack = 0f, Release = 0f }, 0.6f, seed: 5), 600f);
        MixInto(s, Loop(rumble, 0.05f), 0);
        return Clip("EngineLoop", Normalize(s, 0.7f));
    }

    internal static readonly Song MenuSong = new(
        Bpm: 120, BeatsPerChord: 8,
        Chords: [(48, [60, 64, 67]), (45, [57, 60, 64]), (41, [53, 57, 60]), (43, [55, 59, 62])],
        Arp: [0, 1, 2, 1], ArpWave: Waveform.Triangle, SnareEveryBeats: 2);

    internal static readonly Song LevelSong = new(
        Bpm: 100, BeatsPerChord: 4,
        Chords: [(45, [57, 60, 64]), (41, [57, 60, 65]), (48, [55, 60, 64]), (43, [55, 59, 62])],
        Arp: [0, 2, 1, 2], ArpWave: Waveform.Sine, SnareEveryBeats: 4);

    internal static AudioClip BuildMusicLoopA() => RenderSong("MusicLoopA", MenuSong);

    internal static AudioClip BuildMusicLoopB() => RenderSong("MusicLoopB", LevelSong);

    internal sealed record Song(int Bpm, int BeatsPerChord, (int Bass, int[] Triad)[] Chords, int[] Arp, Waveform ArpWave, int SnareEveryBeats);

    // Every note is mixed into a circular buffer, so tails ringing past the end come back in at
    // the start: the loop is periodic by construction and the loop point cannot click. Notes are
    // made in two scratch buffers reused from note to note, so the loop is all a song allocates.
    internal static AudioClip RenderSong(string name, Song song)
    {
        float[] first = [], second = [];
        var beat = 60f / song.Bpm;
        var beats = song.BeatsPerChord * song.Chords.Length;
        var loop = new float[Frames(beat * beats)];
        int At(float beatIndex) => Frames(beat * beatIndex);

        var padEnv = new Envelope(0.4f, 0f, 1f, 0.6f);
        var bassEnv = new Envelope(0.01f, 0.3f, 0.6f, 0.1f);
        var kick = Sweep(Waveform.Sine, 140f, 45f, 0.25f, new Envelope(0.002f, 0.2f, 0f, 0.04f));
        var snare = Mix(BandPass(Noise(0.18f, Envelope.Pluck(0.15f), 1f, seed: 71), 1800f, 0.8f),
                        Tone(Waveform.Triangle, 190f, 0.1f, Envelope.Pluck(0.08f), 0.5f));
        var hat = HighPass(Noise(0.05f, Envelope.Pluck(0.04f), 1f, seed: 97), 7000f);

        for (var c = 0; c < song.Chords.Length; c++)
        {
            var (bass, triad) = song.Chords[c];
            var start = c * song.BeatsPerChord;
            var chordSeconds = beat * song.BeatsPerChord;

            foreach (var m in triad)
            {
                var pad = TwoTones(ref first, ref second, Waveform.Triangle, Note(m), Waveform.Sine, Note(m + 12), chordSeconds + 0.3f, padEnv, 0.3f);
                LowPass(pad, 1800f);
                MixWrapped(loop, pad, At(start), 0.12f);
            }

            for (var b = 0; b < song.BeatsPerChord; b += 4)
            {
                // Root, a pickup, the fifth, the octave: a bass line that walks without leaving the chord.
                (float at, int note, float len)[] line = [(0, bass, 0.9f), (1.5f, bass, 0.4f), (2, bass + 7, 0.9f), (3.5f, bass + 12, 0.4f)];
                foreach (var (at, note, len) in line)
                {
                    var tone = TwoTones(ref first, ref second, Waveform.Sine, Note(note), Waveform.Triangle, Note(note), beat * len * 2f, bassEnv, 0.25f);
                    MixWrapped(loop, tone, At(start + b + at), 0.35f);
                }
            }

            for (var e = 0; e < song.BeatsPerChord * 2; e++)
            {
                var m = triad[song.Arp[e % song.Arp.Length]] + 12;
                var arp = Scratch(ref first, 0.3f);
                SweepInto(arp, song.ArpWave, Note(m), Note(m), 0.3f, Envelope.Pluck(0.25f), 1f);
                MixWrapped(loop, arp, At(start + e * 0.5f), 0.08f);
            }
        }

        for (var b = 0; b < beats; b++)
        {
            if (b % 2 == 0) MixWrapped(loop, kick, At(b), 0.6f);
            if (b % song.SnareEveryBeats == song.SnareEveryBeats / 2) MixWrapped(loop, snare, At(b), 0.18f);
            MixWrapped(loop, hat, At(b + 0.5f), 0.06f);
        }
        return Clip(name, Normalize(loop, 0.8f));
    }

    /// <summary>The first part of a scratch buffer, as many samples as the seconds take; it grows when too short.</summary>
    private static Span<float> Scratch(ref float[] buffer, float seconds)
    {
        var n = Frames(seconds);
        if (buffer.Length < n) buffer = new float[n];
        return buffer.AsSpan(0, n);
    }

    /// <summary>Mix(Tone(one), Tone(other, gain)) made in the scratch buffers: the mix is in the first.</summary>
    private static Span<float> TwoTones(ref float[] first, ref float[] second, Waveform wave, float hz, Waveform otherWave, float otherHz,
        float seconds, Envelope env, float otherAmplitude)
    {
        var a = Scratch(ref first, seconds);
        var b = Scratch(ref second, seconds);
        SweepInto(a, wave, hz, hz, seconds, env, 1f);
        SweepInto(b, otherWave, otherHz, otherHz, seconds, env, otherAmplitude);
        MixPair(a, b);
        return a;
    }

    private static float[] Vibrato(float hz, float depthHz, float rateHz, float seconds, Envelope env)
    {
        var n = Frames(seconds);
        var s = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            s[i] = MathF.Sin((float)(phase * Math.Tau)) * env.At(t, seconds);
            phase += (hz + depthHz * MathF.Sin(MathF.Tau * rateHz * t)) / SampleRate;
            phase -= Math.Floor(phase);
        }
        return s;
    }
}
