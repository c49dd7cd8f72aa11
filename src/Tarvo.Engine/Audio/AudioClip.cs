namespace Tarvo.Engine;

/// <summary>Mono or stereo float PCM.</summary>
public sealed class AudioClip
{
    private float[]? data;
    private Func<float[]>? render;
    private readonly Lock rendering = new();

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        this.name = name;
        data = samples;
        frequency = sampleRate;
        this.channels = channels;
    }

    /// <summary>A clip whose samples are rendered when first read: a host without sound never renders them.</summary>
    public AudioClip(string name, Func<float[]> render, int sampleRate = 44100, int channels = 1)
    {
        this.name = name;
        this.render = render;
        frequency = sampleRate;
        this.channels = channels;
    }

    public readonly string name;
    public readonly int frequency;
    public readonly int channels;

    public float[] Samples => data ?? Render();

    /// <summary>Whether the samples exist yet.</summary>
    public bool Rendered => data is not null;

    public int samples => Samples.Length / channels;
    public float length => samples / (float)frequency;

    private float[] Render()
    {
        lock (rendering)
        {
            if (data is null)
            {
                data = render!();
                render = null;
            }
            return data;
        }
    }
}
