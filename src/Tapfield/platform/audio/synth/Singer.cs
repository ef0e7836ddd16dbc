/*
 * Sing mixes one voice into the caller's buffer, adding to what is there and stopping at its end.
 * One phase drives all the harmonics; the pitch is refreshed every few samples and, less often,
 * Reweigh works out from the formants how loud each harmonic is. The weights live on the stack, so
 * calls share no buffer of their own.
 */
using System.Runtime.CompilerServices;

namespace Tapfield.Platform.Audio.Synth;

/// <summary>A sung tone: harmonics of a gliding pitch weighted by vowel resonances.</summary>
internal static class Singer
{
    private const int MaxHarmonics = 12;

    /// <summary>
    /// Must stay a multiple of Wavetable.ModulationStep, since it is tested only inside that check;
    /// 128 over 32 means every fourth pitch update.
    /// </summary>
    private const int ReweighEvery = 128;

    /// <summary>
    /// Adds a tone whose pitch follows <paramref name="pitchAt"/> (seconds from its start to Hz), with
    /// delayed vibrato. With <see cref="Vowel.None"/> it is a plain sine, for whistles and hums.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sing(
        Span<float> buf,
        double start,
        double gate,
        double release,
        Func<double, double> pitchAt,
        float amp,
        Formant[] formants,
        double vibrato)
    {
        const int rate = Wavetable.Rate;
        Span<double> weights = stackalloc double[MaxHarmonics];
        int harmonics = 1;
        double perRelease = 1 / release;
        uint step = 0;
        uint phase = 0;
        int first = (int)(start * rate);
        int end = Math.Min(first + (int)((gate + release) * rate), buf.Length);
        for (int i = first; i < end; i++)
        {
            int n = i - first;
            double t = n * (1.0 / rate);

            // Sample 0 passes both tests, so step and weights are set before their first use.
            if (n % Wavetable.ModulationStep == 0)
            {
                // Vibrato is absent until 0.1 s and reaches full depth at 0.3 s.
                double f = pitchAt(t) * (1 + vibrato * Wavetable.Sin(5.8 * t) * Math.Clamp((t - 0.1) * 5, 0, 1));
                step = Wavetable.Step(f);
                if (n % ReweighEvery == 0)
                {
                    harmonics = Reweigh(weights, f, formants);
                }
            }

            phase += step;
            double sum = 0;
            for (int k = 0; k < harmonics; k++)
            {
                sum += weights[k] * Wavetable.SinAt((uint)(k + 1) * phase);
            }

            buf[i] += (float)(amp * Envelope.Linear(t, gate, 40, perRelease) * sum);
        }
    }

    private static int Reweigh(Span<double> weights, double f, Formant[] formants)
    {
        if (formants.Length == 0)
        {
            weights[0] = 1;
            return 1;
        }

        // Harmonics stop near 5000 Hz: a 440 Hz pitch gets 11, 200 Hz gives 25 capped to 12, and
        // one above 5000 still keeps its fundamental.
        int count = Math.Min(weights.Length, Math.Max(1, (int)(5000 / f)));
        double total = 0;
        for (int k = 0; k < count; k++)
        {
            double h = f * (k + 1);
            double w = 0.15 / (k + 1);
            foreach (var formant in formants)
            {
                double d = (h - formant.Centre) / formant.Width;
                w += formant.Gain / (1 + d * d);
            }

            weights[k] = w;
            total += w;
        }

        // Weights then sum to 1, so a vowel changes the tone's colour while amp still bounds its
        // level.
        for (int k = 0; k < count; k++)
        {
            weights[k] /= total;
        }

        return count;
    }
}
