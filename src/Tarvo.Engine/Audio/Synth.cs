namespace Tarvo.Engine;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Fast in, held, fast out: a plain note with no click at either end.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);

    /// <summary>A plucked note: instant attack, decays away.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>Level at time t of a note that lasts the given length (release included).</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        var releaseStart = MathF.Max(0f, length - Release);
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        // The release ramps whatever level the note has down to zero, so even a short note ends silent.
        if (t >= releaseStart && Release > 0f) level *= 1f - (t - releaseStart) / Release;
        return MathF.Max(0f, level);
    }
}

/// <summary>
/// Builds clips by code: tones, sweeps, noise, filters, mixing and loops. Every builder is
/// deterministic (noise comes from a seeded generator), so a clip is the same on every run.
/// </summary>
public static partial class Synth
{
    public const int SampleRate = 44100;

    public static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate, 1);

    /// <summary>A clip built on first use of its samples, so a host that never plays it never renders it.</summary>
    public static AudioClip Deferred(string name, Func<AudioClip> build) => new(name, () => build().Samples, SampleRate, 1);

    /// <summary>One oscillator cycle at phase p in [0, 1).</summary>
    public static float Oscillator(Waveform wave, double p) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(p * Math.Tau),
        Waveform.Square => p < 0.5 ? 1f : -1f,
        Waveform.Saw => (float)(2.0 * p - 1.0),
        _ => (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p),
    };

    public static float[] Tone(Waveform wave, float hz, float seconds, Envelope env, float amplitude = 1f) =>
        Sweep(wave, hz, hz, seconds, env, amplitude);

    /// <summary>A tone gliding exponentially from one frequency to another.</summary>
    public static float[] Sweep(Waveform wave, float fromHz, float toHz, float seconds, Envelope env, float amplitude = 1f)
    {
        var s = new float[Frames(seconds)];
        SweepInto(s, wave, fromHz, toHz, seconds, env, amplitude);
        return s;
    }

    /// <summary><see cref="Sweep"/> written into a buffer of <see cref="Frames"/>(seconds) samples.</summary>
    private static void SweepInto(Span<float> s, Waveform wave, float fromHz, float toHz, float seconds, Envelope env, float amplitude)
    {
        var n = s.Length;
        double phase = 0;
        var ratio = fromHz > 0 && toHz > 0 ? Math.Log(toHz / fromHz) : 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            s[i] = Oscillator(wave, phase) * env.At(t, seconds) * amplitude;
            var hz = ratio == 0 ? fromHz : fromHz * Math.Exp(ratio * i / n);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>White noise shaped by an envelope.</summary>
    public static float[] Noise(float seconds, Envelope env, float amplitude = 1f, uint seed = 1)
    {
        var n = Frames(seconds);
        var s = new float[n];
        var rng = new NoiseSource(seed);
        for (var i = 0; i < n; i++) s[i] = rng.Next() * env.At(i / (float)SampleRate, seconds) * amplitude;
        return s;
    }

    /// <summary>Adds src into dst at a sample offset; what falls past the end is dropped.</summary>
    public static void MixInto(float[] dst, float[] src, int offset, float gain = 1f) => MixInto(dst.AsSpan(), src, offset, gain);

    private static void MixInto(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain)
    {
        for (var i = 0; i < src.Length; i++)
        {
            var j = offset + i;
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Adds src into a loop buffer at an offset, wrapping past the end to the start, so a note ringing over the loop point carries on seamlessly.</summary>
    public static void MixWrapped(float[] loop, float[] src, int offset, float gain = 1f) => MixWrapped(loop, (ReadOnlySpan<float>)src, offset, gain);

    private static void MixWrapped(float[] loop, ReadOnlySpan<float> src, int offset, float gain)
    {
        if (loop.Length == 0) return;
        var j = ((offset % loop.Length) + loop.Length) % loop.Length;
        for (var i = 0; i < src.Length; i++)
        {
            loop[j] += src[i] * gain;
            if (++j == loop.Length) j = 0;
        }
    }

    /// <summary>Sums the parts into one buffer as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var s = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var p in parts) MixInto(s, p, 0);
        return s;
    }

    /// <summary><see cref="Mix"/> of two parts of one length, summed into the first in the same order.</summary>
    private static void MixPair(Span<float> first, ReadOnlySpan<float> second)
    {
        for (var i = 0; i < first.Length; i++) first[i] = 0f + first[i] + second[i];
    }

    public static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(s, at);
            at += p.Length;
        }
        return s;
    }

    public static float[] Silence(float seconds) => new float[Frames(seconds)];

    /// <summary>
    /// Makes a buffer loop seamlessly: the last <paramref name="crossfadeSeconds"/> are faded
    /// into the start with an equal-power curve and cut off, so the end runs straight into the
    /// beginning. The result is shorter by the crossfade.
    /// </summary>
    public static float[] Loop(float[] samples, float crossfadeSeconds)
    {
        var f = Math.Min(Frames(crossfadeSeconds), samples.Length / 2);
        var n = samples.Length - f;
        var s = new float[n];
        Array.Copy(samples, s, n);
        for (var i = 0; i < f; i++)
        {
            var x = (i + 0.5) / f * Math.PI / 2;
            s[i] = (float)(samples[i] * Math.Sin(x) + samples[n + i] * Math.Cos(x));
        }
        return s;
    }

    /// <summary>Scales so the loudest sample sits at the given peak (a silent buffer is left alone).</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++) s[i] *= k;
        }
        return s;
    }

    public static float[] Gain(float[] s, float gain)
    {
        for (var i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Second-order low-pass, in place.</summary>
    public static float[] LowPass(float[] s, float cutoffHz, float q = 0.707f) => Biquad(s, FilterKind.Low, cutoffHz, q);

    public static float[] HighPass(float[] s, float cutoffHz, float q = 0.707f) => Biquad(s, FilterKind.High, cutoffHz, q);

    public static float[] BandPass(float[] s, float centreHz, float q = 1f) => Biquad(s, FilterKind.Band, centreHz, q);

    private enum FilterKind { Low, High, Band }

    // The usual audio-cookbook biquad; double state keeps long buffers stable.
    private static float[] Biquad(float[] s, FilterKind kind, float hz, float q)
    {
        Biquad(s.AsSpan(), kind, hz, q);
        return s;
    }

    private static void LowPass(Span<float> s, float cutoffHz) => Biquad(s, FilterKind.Low, cutoffHz, 0.707f);

    private static void Biquad(Span<float> s, FilterKind kind, float hz, float q)
    {
        var w = 2 * Math.PI * Math.Clamp(hz, 10f, SampleRate * 0.45f) / SampleRate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.Low: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case FilterKind.High: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        var a0 = 1 + alpha;
        var a1 = -2 * cos;
        var a2 = 1 - alpha;
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < s.Length; i++)
        {
            double x = s[i];
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            s[i] = (float)y;
        }
    }

    /// <summary>One-pole low-pass whose cutoff follows a curve over the buffer (0..1 of its length → Hz), for whooshes.</summary>
    public static float[] SweptLowPass(float[] s, Func<float, float> cutoffAt)
    {
        double y = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var hz = cutoffAt(i / (float)Math.Max(1, s.Length - 1));
            var a = 1 - Math.Exp(-2 * Math.PI * hz / SampleRate);
            y += a * (s[i] - y);
            s[i] = (float)y;
        }
        return s;
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Xorshift noise in [-1, 1]: the same seed gives the same sound everywhere.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777215f) - 1f;
        }
    }
}
