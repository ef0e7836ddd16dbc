using System.Runtime.CompilerServices;

namespace Tapfield.Platform.Audio.Synth;

internal static class Shimmer
{
    /// <summary>
    /// Adds a thin chord of high partials with tremolo over the whole buffer, swelling as sin² with the
    /// given period, so it is silent at the buffer's ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Swell(Span<float> buf, ReadOnlySpan<double> partials, float amp, double swellPeriod, double tremoloHz)
    {
        const int rate = Wavetable.Rate;
        Span<uint> steps = stackalloc uint[partials.Length];
        Span<uint> phases = stackalloc uint[partials.Length];
        for (int k = 0; k < partials.Length; k++)
        {
            steps[k] = Wavetable.Step(partials[k]);
        }

        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / rate;
            double swell = Wavetable.Sin(t / (2 * swellPeriod));
            double sum = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                phases[k] += steps[k];
                sum += Wavetable.SinAt(phases[k]) / (k + 1);
            }

            buf[i] += (float)(amp * swell * swell * (0.6 + 0.4 * Wavetable.Sin(t * tremoloHz)) * sum);
        }
    }
}
