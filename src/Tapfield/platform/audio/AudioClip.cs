using System.Buffers.Binary;

namespace Tapfield.Platform.Audio;

/// <summary>
/// A mono sound held in memory as 16-bit samples: the form it is played from, and half the size of
/// the floats it is made from.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>What a sample of full scale reads as; a float sample of 1 is stored as <see cref="short.MaxValue"/>.</summary>
    public const float FullScale = 32768f;

    private const int WavHeaderSize = 44;

    private readonly short[] pcm;

    /// <summary>Takes samples in -1..1; beyond that they are clipped, and NaN is silence.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // NaN would otherwise convert to an arbitrary extreme and click.
            s = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
    }

    public string Name { get; }

    /// <summary>The samples as played.</summary>
    public ReadOnlySpan<short> Pcm => pcm;

    public int SampleCount => pcm.Length;

    public int SampleRate { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)pcm.Length / SampleRate;

    /// <summary>The samples as floats in -1..1, scaled as a mixer reads them.</summary>
    public float[] ToFloats()
    {
        var floats = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            floats[i] = pcm[i] / FullScale;
        }

        return floats;
    }

    /// <summary>The clip as a 16-bit PCM mono RIFF file.</summary>
    public byte[] ToWav()
    {
        int dataSize = checked(pcm.Length * 2);
        var wav = new byte[checked(WavHeaderSize + dataSize)];
        var span = wav.AsSpan();

        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], wav.Length - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        var data = span[WavHeaderSize..];
        for (int i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], pcm[i]);
        }

        return wav;
    }

    /// <summary>The stored samples, for the mixer, which reads them without copying.</summary>
    internal short[] Frames => pcm;
}
