namespace Tarvo.Engine;

// The vehicle horns a player chooses from: the classic two-note horn first, then three more.
public static partial class Synth
{
    private static readonly Lazy<AudioClip> hornTruck = new(BuildHornTruck), hornBeep = new(BuildHornBeep), hornTune = new(BuildHornTune);

    /// <summary>The four horns in their order of choice: classic, truck, double beep, tune.</summary>
    public static AudioClip[] Horns() => [Horn(), hornTruck.Value, hornBeep.Value, hornTune.Value];

    /// <summary>A deep three-note air horn, 0.9 s.</summary>
    internal static AudioClip BuildHornTruck()
    {
        const float length = 0.9f;
        var env = new Envelope(0.04f, 0.1f, 0.8f, 0.12f);
        var chord = Mix(Tone(Waveform.Saw, 185f, length, env), Tone(Waveform.Saw, 233f, length, env, 0.8f), Tone(Waveform.Saw, 277f, length, env, 0.6f));
        return Clip("HornTruck", Normalize(LowPass(chord, 1200f), 0.7f));
    }

    /// <summary>Two short high beeps, 0.34 s.</summary>
    internal static AudioClip BuildHornBeep()
    {
        var env = new Envelope(0.005f, 0.02f, 0.9f, 0.02f);
        var beep = LowPass(Mix(Tone(Waveform.Square, 520f, 0.12f, env), Tone(Waveform.Square, 660f, 0.12f, env, 0.6f)), 3000f);
        return Clip("HornBeep", Normalize(Concat(beep, Silence(0.1f), beep), 0.7f));
    }

    /// <summary>A bright rising three-note tune, 0.6 s.</summary>
    internal static AudioClip BuildHornTune()
    {
        const float step = 0.18f, note = 0.24f;
        int[] notes = [67, 71, 74];
        var s = Silence(step * (notes.Length - 1) + note);
        var env = new Envelope(0.01f, 0.05f, 0.8f, 0.05f);
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = Note(notes[i]);
            MixInto(s, LowPass(Mix(Tone(Waveform.Square, hz, note, env), Tone(Waveform.Triangle, hz * 2f, note, env, 0.4f)), 2500f), Frames(step * i));
        }
        return Clip("HornTune", Normalize(s, 0.7f));
    }
}
