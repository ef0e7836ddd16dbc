using System.Runtime.CompilerServices;

namespace Tapfield.Platform.Audio.Synth;

/// <summary>
/// Waves read from one-cycle tables, with phase kept in 2^32 steps a cycle: the phase wraps by itself,
/// and the phase of harmonic n is n times it. Exact sines for every sample would dominate load time.
/// </summary>
internal static class Wavetable
{
    public const int Rate = AudioClip.DefaultSampleRate;

    public const int Bits = 12;

    public const uint FractionMask = (1u << (32 - Bits)) - 1;

    /// <summary>Pitch glides and vibrato move far slower than a sample: they retune every this many.</summary>
    public const int ModulationStep = 32;

    private const int Size = 1 << Bits;

    private const double CycleSteps = 4294967296.0;

    private static readonly float[] SineTable = BuildSineTable();

    // One cycle of each timbre, so a note costs a lookup a sample rather than a sum of sines.
    private static readonly float[][] TimbreTables = [.. Enum.GetValues<Timbre>().Select(BuildTimbreTable)];

    public static float[] Of(Timbre timbre) => TimbreTables[(int)timbre];

    /// <summary>Sine of a phase in cycles, for slow modulators.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Sin(double cycles) => SinAt((uint)(long)((cycles - Math.Floor(cycles)) * CycleSteps));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double SinAt(uint phase)
    {
        uint i = phase >> (32 - Bits);
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * ((phase & FractionMask) * (1.0 / (FractionMask + 1.0)));
    }

    /// <summary>The phase step a sample of a tone of <paramref name="freq"/> Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Step(double freq) => (uint)(freq / Rate * CycleSteps);

    private static float[] BuildSineTable()
    {
        var table = new float[Size + 1];
        for (int i = 0; i <= Size; i++)
        {
            table[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        }

        return table;
    }

    private static float[] BuildTimbreTable(Timbre timbre)
    {
        var table = new float[Size + 1];
        for (int i = 0; i <= Size; i++)
        {
            table[i] = (float)Wave(timbre, (uint)i << (32 - Bits));
        }

        return table;
    }

    private static double Wave(Timbre timbre, uint phase) => timbre switch
    {
        Timbre.Sine => SinAt(phase),
        Timbre.Triangle => 1 - Math.Abs((int)phase * (2.0 / CycleSteps)) * 2,
        Timbre.Soft => SinAt(phase) + SinAt(3 * phase) / 6 + SinAt(5 * phase) / 15,
        Timbre.Reed => SinAt(phase) + SinAt(2 * phase) / 2 + SinAt(3 * phase) / 3 + SinAt(4 * phase) / 5,
        _ => 0,
    };
}
