using System.Buffers.Binary;

namespace Tarvo.Engine;

// 16-bit PCM WAV: to listen to a clip outside the game, and the form the desktop backend hands to its decoder.
public static partial class Synth
{
    public const int WavHeaderBytes = 44;

    public static byte[] EncodeWav(AudioClip clip)
    {
        var bytes = new byte[WavBytes(clip)];
        EncodeWav(clip, bytes);
        return bytes;
    }

    /// <summary>The size of the clip's WAV image.</summary>
    public static int WavBytes(AudioClip clip) => WavHeaderBytes + clip.Samples.Length * 2;

    /// <summary>Writes the clip's WAV image into a buffer of <see cref="WavBytes"/>.</summary>
    public static void EncodeWav(AudioClip clip, Span<byte> span)
    {
        var data = clip.Samples.Length * 2;
        if (span.Length != WavHeaderBytes + data) throw new ArgumentException($"the WAV image of {clip.name} takes {WavHeaderBytes + data} bytes, not {span.Length}", nameof(span));
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        var at = WavHeaderBytes;
        foreach (var v in clip.Samples)
        {
            var x = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[at..], (short)MathF.Round(x * 32767f));
            at += 2;
        }
    }

    public static void WriteWav(AudioClip clip, string path) => File.WriteAllBytes(path, EncodeWav(clip));
}
