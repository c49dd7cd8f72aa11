using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>The weather's looping sounds, synthesized once per process from the engine's building blocks, when first heard.</summary>
public static class WeatherSounds
{
    private static AudioClip? rain, storm, wind, birds;

    /// <summary>Steady rain: filtered noise with a soft patter on top, 4 s loop.</summary>
    public static AudioClip Rain() => LazyInitializer.EnsureInitialized(ref rain, () => Synth.Deferred("Rain", BuildRain));

    /// <summary>Heavy rain with two thunder rolls, 12 s loop.</summary>
    public static AudioClip Storm() => LazyInitializer.EnsureInitialized(ref storm, () => Synth.Deferred("Storm", BuildStorm));

    /// <summary>Gusting wind for leaves and sticks, 6 s loop.</summary>
    public static AudioClip Wind() => LazyInitializer.EnsureInitialized(ref wind, () => Synth.Deferred("Wind", BuildWind));

    /// <summary>A few chirps over a quiet field, 5 s loop.</summary>
    public static AudioClip Birds() => LazyInitializer.EnsureInitialized(ref birds, () => Synth.Deferred("Birds", BuildBirds));

    private static float[] RainBed(float seconds, uint seed)
    {
        var bed = Synth.BandPass(Synth.Noise(seconds, Envelope.Flat, 1f, seed), 2200f, 0.7f);
        var patter = Synth.HighPass(Synth.Noise(seconds, Envelope.Flat, 0.5f, seed + 1), 5000f);
        return Synth.Mix(bed, patter);
    }

    private static AudioClip BuildRain() =>
        Synth.Clip("Rain", Synth.Normalize(Synth.Loop(RainBed(4.5f, 31), 0.5f), 0.5f));

    private static AudioClip BuildStorm()
    {
        var s = Synth.Gain(RainBed(12.5f, 41), 0.8f);
        foreach (var (at, length) in new[] { (1.5f, 3.5f), (7f, 4.5f) })
        {
            var roll = Synth.LowPass(Synth.Noise(length, new Envelope(0.05f, length * 0.5f, 0.3f, length * 0.4f), 2.5f, (uint)(at * 10)), 160f);
            Synth.MixInto(s, roll, Synth.Frames(at));
        }
        return Synth.Clip("Storm", Synth.Normalize(Synth.Loop(s, 0.5f), 0.7f));
    }

    private static AudioClip BuildWind()
    {
        const float seconds = 6.5f;
        // Two slow swings of the cutoff over the clip give the gusts.
        var gusts = Synth.SweptLowPass(Synth.Noise(seconds, Envelope.Flat, 1f, 53),
            t => 300f + 500f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 2f)));
        return Synth.Clip("Wind", Synth.Normalize(Synth.Loop(gusts, 0.5f), 0.45f));
    }

    private static AudioClip BuildBirds()
    {
        var s = Synth.Silence(5f);
        var chirp = new Envelope(0.005f, 0.06f, 0f, 0.01f);
        var calls = new[] { (0.3f, 84), (0.45f, 88), (1.6f, 91), (2.9f, 86), (3.05f, 89), (3.2f, 93), (4.1f, 87) };
        foreach (var (at, note) in calls)
        {
            var hz = Synth.Note(note);
            Synth.MixInto(s, Synth.Sweep(Waveform.Sine, hz, hz * 1.25f, 0.08f, chirp, 0.6f), Synth.Frames(at));
        }
        var field = Synth.LowPass(Synth.Noise(5f, Envelope.Flat, 0.05f, 61), 900f);
        return Synth.Clip("Birds", Synth.Normalize(Synth.Mix(s, field), 0.4f));
    }
}
