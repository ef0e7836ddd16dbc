/*
 * Holds the synthesised game clips to measurable standards: names, lengths, level, quiet edges,
 * distinctness and repeatability. It also checks the WAV bytes that `ToWav` writes, first field by
 * field and then by letting Raylib decode them. The clips are composed once and shared by the
 * tests, which look them up by name through `Clip`. Small signal helpers at the end turn samples
 * into the figures that are compared.
 */
using System.Buffers.Binary;
using System.Text;
using Raylib_cs;
using Tapfield.Platform.Audio;
using Tapfield.Scene;

namespace Tapfield.Tests.Audio;

public class ClipSynthTests
{
    private static readonly IReadOnlyList<AudioClip> Clips = ClipSynth.Compose().All;

    /// <summary>
    /// Order matters here: the list is compared with `ClipSynth`'s own as a sequence. A new clip
    /// needs an entry both here and in `Lengths`, or its sound goes unchecked.
    /// </summary>
    private static readonly string[] Names =
    [
        "bg", "girl", "clock", "bg_level3", "bg_level4", "run", "shooting",
        "humanDie", "tachkeo", "fall", "glasses", "win", "lose",
    ];

    public static TheoryData<string, double> Lengths => new()
    {
        { "bg", 8.0 },
        { "girl", 4.5 },
        { "clock", 2.0 },
        { "bg_level3", 4.0 },
        { "bg_level4", 4.0 },
        { "run", 1.0 },
        { "shooting", 1.5 },
        { "humanDie", 0.8 },
        { "tachkeo", 1.0 },
        { "fall", 1.2 },
        { "glasses", 1.0 },
        { "win", 1.5 },
        { "lose", 1.5 },
    };

    /// <summary>
    /// Starting `j` at `i + 1` gives each unordered pair once and leaves out a clip against itself,
    /// which could not pass. Thirteen names make 13 × 12 / 2 = 78 cases.
    /// </summary>
    public static TheoryData<string, string> Pairs
    {
        get
        {
            var pairs = new TheoryData<string, string>();
            for (int i = 0; i < Names.Length; i++)
            {
                for (int j = i + 1; j < Names.Length; j++)
                {
                    pairs.Add(Names[i], Names[j]);
                }
            }

            return pairs;
        }
    }

    [Fact]
    public void All_lists_every_clip_by_name_in_order()
    {
        Assert.Equal(Names, Clips.Select(c => c.Name));
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Clip_is_a_clean_audible_sound_of_its_length(string name, double seconds)
    {
        var clip = Clip(name);
        var samples = clip.ToFloats();

        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        // Five per cent either way, so the 8-second `bg` may run from 7.6 to 8.4 seconds.
        Assert.InRange(clip.Length, seconds * 0.95, seconds * 1.05);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // The peak must land in a narrow band, so the clips share a similar maximum level and stay
        // below full scale. The RMS check then catches a clip that is one spike in near silence.
        Assert.InRange(samples.Max(Math.Abs), 0.7f, 0.81f);
        Assert.True(Rms(samples) > 0.02, $"{name} is close to silent: RMS {Rms(samples):F4}");

        // A loop's seam, and a one-shot's edges, click unless the wave is near rest there.
        Assert.InRange(samples[0], -0.01f, 0.01f);
        Assert.InRange(samples[^1], -0.01f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Clips_are_recognisably_different(string a, string b)
    {
        var x = Clip(a);
        var y = Clip(b);
        double lengthRatio = Ratio(x.Length, y.Length);
        double crossingRatio = Ratio(ZeroCrossingRate(x), ZeroCrossingRate(y));
        double envelopeCorrelation = Correlation(Envelope(x.ToFloats()), Envelope(y.ToFloats()));

        // One clear difference is enough. `bg` and `girl` pass on length alone, at about 8 / 4.5 =
        // 1.78, while two clips of equal length must differ in crossing rate or in loudness over
        // time.
        Assert.True(
            lengthRatio > 1.1 || crossingRatio > 1.5 || envelopeCorrelation < 0.7,
            $"{a} and {b} look alike: length ×{lengthRatio:F2}, crossings ×{crossingRatio:F2}, envelope r={envelopeCorrelation:F2}");
    }

    [Fact]
    public void Synthesis_is_repeatable()
    {
        var again = ClipSynth.Compose().All;

        Assert.Equal(Clips.Count, again.Count);
        for (int i = 0; i < Clips.Count; i++)
        {
            // The stored samples must match exactly, so synthesis may not depend on the clock, an
            // unseeded random source or state left by an earlier run.
            Assert.True(Clips[i].Pcm.SequenceEqual(again[i].Pcm), $"{Clips[i].Name} differs between runs");
        }
    }

    [Fact]
    public void Wav_is_16_bit_mono_pcm_with_clamped_samples()
    {
        // Eight samples covering rest, half and full scale, values beyond the range on both sides,
        // and NaN. The explicit rate shows that the header takes it from the clip.
        var clip = new AudioClip("probe", [0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f, float.NaN], sampleRate: 22050);

        var wav = clip.ToWav();

        // A 44-byte header plus eight samples of two bytes each.
        Assert.Equal(44 + 16, wav.Length);
        Assert.Equal("RIFF", Ascii(wav, 0));
        // The RIFF size leaves out the tag and the size field themselves, so it is 60 - 8 = 52
        // here.
        Assert.Equal(wav.Length - 8, Int32At(wav, 4));
        Assert.Equal("WAVE", Ascii(wav, 8));
        Assert.Equal("fmt ", Ascii(wav, 12));
        Assert.Equal(16, Int32At(wav, 16));
        // Format 1 is plain PCM, followed by one channel and the sample rate. Bytes a second are
        // rate × 2, because a mono 16-bit frame is two bytes.
        Assert.Equal(1, Int16At(wav, 20));
        Assert.Equal(1, Int16At(wav, 22));
        Assert.Equal(22050, Int32At(wav, 24));
        Assert.Equal(22050 * 2, Int32At(wav, 28));
        Assert.Equal(2, Int16At(wav, 32));
        Assert.Equal(16, Int16At(wav, 34));
        Assert.Equal("data", Ascii(wav, 36));
        Assert.Equal(16, Int32At(wav, 40));

        // Values past full scale stop at ±32767 and NaN becomes 0. Half scale falls between two
        // integers, 32767 / 2 = 16383.5, so the comparison below allows one step for either
        // rounding.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, -32767, 0];
        var written = Enumerable.Range(0, expected.Length).Select(i => (int)Int16At(wav, 44 + i * 2)).ToArray();
        Assert.All(expected.Zip(written), p => Assert.InRange(p.Second, p.First - 1, p.First + 1));
    }

    [Theory]
    [InlineData("bg")]
    [InlineData("humanDie")]
    public void Raylib_decodes_the_wav_in_the_clip_format(string name)
    {
        var clip = Clip(name);
        var wav = clip.ToWav();
        Assert.Equal(wav.Length - 8, Int32At(wav, 4));
        Assert.Equal(clip.SampleCount * 2, Int32At(wav, 40));

        // Raylib picks its decoder from the extension. The wave it returns lives in native memory,
        // so it is unloaded in `finally` even when an assertion fails.
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal((uint)clip.SampleCount, wave.SampleCount);
            Assert.Equal((uint)clip.SampleRate, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal(1u, wave.Channels);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// `Single` throws on a missing or duplicated name, so a lookup cannot quietly settle on the
    /// wrong clip.
    /// </summary>
    private static AudioClip Clip(string name) => Clips.Single(c => c.Name == name);

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    /// <summary>
    /// Larger over smaller, so for positive inputs the result is at least 1 and the order of the
    /// pair does not matter.
    /// </summary>
    private static double Ratio(double a, double b) => Math.Max(a, b) / Math.Min(a, b);

    private static double ZeroCrossingRate(AudioClip clip)
    {
        int crossings = 0;
        var samples = clip.Pcm;
        for (int i = 1; i < samples.Length; i++)
        {
            // Zero counts as positive, so a wave going -5, 0, 5 crosses once, and one that touches
            // zero from above does not cross. Dividing by seconds makes clips of different lengths
            // comparable.
            if ((samples[i - 1] < 0) != (samples[i] < 0))
            {
                crossings++;
            }
        }

        return crossings / clip.Length;
    }

    /// <summary>RMS in 32 equal slices of the clip, whatever its length.</summary>
    private static double[] Envelope(float[] samples)
    {
        const int slices = 32;
        var envelope = new double[slices];
        for (int b = 0; b < slices; b++)
        {
            // The product is taken in `long` because samples × slice could overflow an `int`. Each
            // slice starts where the previous one ended, so no sample is lost or counted twice.
            // Fewer than 32 samples would leave an empty slice, on which `Rms` throws.
            int from = (int)((long)samples.Length * b / slices);
            int to = (int)((long)samples.Length * (b + 1) / slices);
            envelope[b] = Rms(samples[from..to]);
        }

        return envelope;
    }

    /// <summary>
    /// Pearson correlation: 1 means the same shape whatever the loudness, and values near 0 mean
    /// unrelated shapes. A flat envelope gives 0 / 0, which is NaN and fails the `&lt; 0.7` test.
    /// Both arrays must have the same length.
    /// </summary>
    private static double Correlation(double[] x, double[] y)
    {
        double mx = x.Average();
        double my = y.Average();
        double xy = 0, xx = 0, yy = 0;
        for (int i = 0; i < x.Length; i++)
        {
            xy += (x[i] - mx) * (y[i] - my);
            xx += (x[i] - mx) * (x[i] - mx);
            yy += (y[i] - my) * (y[i] - my);
        }

        return xy / Math.Sqrt(xx * yy);
    }

    private static string Ascii(byte[] bytes, int at) => Encoding.ASCII.GetString(bytes, at, 4);

    private static int Int32At(byte[] bytes, int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));

    private static short Int16At(byte[] bytes, int at) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at));
}
