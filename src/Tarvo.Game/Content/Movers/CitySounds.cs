/*
 * Builds short ambient clips from synthesized waveforms, with no audio assets. ByName maps a name
 * to a cached clip and runs its builder on first request; each builder shapes tones with
 * envelopes, layers or joins them, then normalizes the result before wrapping it as a clip.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>The city's ambient sounds, synthesized once per process.</summary>
public static class CitySounds
{
    /// <summary>
    /// Each entry needs a matching case in ByName, which returns null for other names, including
    /// different casing.
    /// </summary>
    public static readonly string[] Names = ["horn", "bell", "pigeons"];

    private static AudioClip? horn, bell, pigeons;

    /// <summary>
    /// Threads racing on a first request may both build, but only one clip is stored and returned
    /// to both.
    /// </summary>
    public static AudioClip? ByName(string name) => name switch
    {
        "horn" => LazyInitializer.EnsureInitialized(ref horn, BuildHorn),
        "bell" => LazyInitializer.EnsureInitialized(ref bell, BuildBell),
        "pigeons" => LazyInitializer.EnsureInitialized(ref pigeons, BuildPigeons),
        _ => null,
    };

    /// <summary>A horn a few streets away: two short low blasts, muffled.</summary>
    private static AudioClip BuildHorn()
    {
        var blast = new Envelope(0.02f, 0.05f, 0.8f, 0.06f);
        var a = Synth.Mix(Synth.Tone(Waveform.Saw, 392f, 0.22f, blast, 0.6f), Synth.Tone(Waveform.Saw, 494f, 0.22f, blast, 0.5f));
        // Lasts 0.22 + 0.12 + 0.22 = 0.56 s.
        var s = Synth.Concat(a, Synth.Silence(0.12f), a);
        return Synth.Clip("DistantHorn", Synth.Normalize(Synth.LowPass(s, 900f), 0.35f));
    }

    /// <summary>A bicycle bell: two bright rings.</summary>
    private static AudioClip BuildBell()
    {
        var ring = Synth.Mix(Synth.Tone(Waveform.Sine, 2600f, 0.5f, Envelope.Pluck(0.45f), 0.6f),
            Synth.Tone(Waveform.Sine, 3900f, 0.5f, Envelope.Pluck(0.3f), 0.3f));
        // Leaves room for the second ring, which runs from 0.2 to 0.7 s.
        var s = Synth.Silence(0.75f);
        Synth.MixInto(s, ring, 0);
        Synth.MixInto(s, ring, Synth.Frames(0.2f));
        return Synth.Clip("BikeBell", Synth.Normalize(s, 0.3f));
    }

    /// <summary>Pigeons cooing: soft low glides.</summary>
    private static AudioClip BuildPigeons()
    {
        var s = Synth.Silence(1.6f);
        var coo = new Envelope(0.05f, 0.15f, 0.5f, 0.1f);
        // Each coo falls to 80% of its pitch, 330 to 264 Hz for the first; the last ends at 1.3 s,
        // inside the 1.6 s buffer.
        foreach (var (at, hz) in new[] { (0f, 330f), (0.4f, 300f), (0.95f, 340f) })
            Synth.MixInto(s, Synth.Sweep(Waveform.Sine, hz, hz * 0.8f, 0.35f, coo, 0.5f), Synth.Frames(at));
        return Synth.Clip("Pigeons", Synth.Normalize(s, 0.3f));
    }
}
