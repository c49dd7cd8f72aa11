namespace Tarvo.Engine;

/// <summary>Mono or stereo float PCM.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        this.name = name;
        Samples = samples;
        frequency = sampleRate;
        this.channels = channels;
    }

    public readonly string name;
    public readonly float[] Samples;
    public readonly int frequency;
    public readonly int channels;

    public int samples => Samples.Length / channels;
    public float length => samples / (float)frequency;
}
