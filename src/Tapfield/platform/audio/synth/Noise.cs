using System.Runtime.CompilerServices;

namespace Tapfield.Platform.Audio.Synth;

/// <summary>Filtered noise. Callers pass a random stream of a fixed seed, so a clip is the same on every run.</summary>
internal static class Noise
{
    private const int Rate = Wavetable.Rate;

    /// <summary>
    /// Adds band-limited noise with a sharp front. A <paramref name="decay"/> of zero holds the level,
    /// fading only over the last fifth.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Burst(Span<float> buf, Random random, double start, double length, float amp, double decay, double lowPass, double highPass)
    {
        int first = (int)(start * Rate);
        int end = Math.Min(first + (int)(length * Rate), buf.Length);
        double lpCoeff = OnePole(lowPass);
        double hpCoeff = OnePole(highPass);
        double fall = Math.Exp(-decay / Rate);
        double level = amp * 1.8;
        double low = 0;
        double floor = 0;
        for (int i = first; i < end; i++)
        {
            double t = (double)(i - first) / Rate;
            double white = random.NextDouble() * 2 - 1;
            low += lpCoeff * (white - low);
            floor += hpCoeff * (low - floor);
            double env = Math.Min(t * 1250, 1) * Math.Min(1, (length - t) / (0.2 * length));
            buf[i] += (float)(level * env * (low - floor));
            level *= fall;
        }
    }

    /// <summary>Adds one needle stroke: narrow resonant noise sweeping up, broken into grains.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scratch(Span<float> buf, Random random, double start, double length, double fromHz, double toHz)
    {
        int first = (int)(start * Rate);
        int end = Math.Min(first + (int)(length * Rate), buf.Length);
        double low = 0;
        double band = 0;
        double grain = 1;
        for (int i = first; i < end; i++)
        {
            double t = (double)(i - first) / Rate;
            if ((i - first) % 90 == 0)
            {
                grain = 0.3 + 0.7 * random.NextDouble();
            }

            // Chamberlin state-variable band-pass; stable at these centres for 44.1 kHz.
            double centre = fromHz + (toHz - fromHz) * (t / length);
            double f = 2 * Wavetable.Sin(0.5 * centre / Rate);
            double white = random.NextDouble() * 2 - 1;
            low += f * band;
            double high = white - low - 0.12 * band;
            band += f * high;
            double env = Math.Min(t * 125, 1) * Math.Min(1, (length - t) * 50);
            buf[i] += (float)(0.25 * env * grain * band);
        }
    }

    private static double OnePole(double cutoffHz) => 1 - Math.Exp(-2 * Math.PI * cutoffHz / Rate);
}
