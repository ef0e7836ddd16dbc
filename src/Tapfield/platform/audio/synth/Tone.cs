using System.Runtime.CompilerServices;

namespace Tapfield.Platform.Audio.Synth;

internal static class Tone
{
    // The synthesis loops run once, at load, before tiered compilation would have optimised them.

    /// <summary>
    /// Adds a note held for <paramref name="gate"/> seconds then released. <paramref name="decay"/> is an
    /// exponential fall per second while it sounds, for plucked and struck notes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Note(
        Span<float> buf,
        double start,
        double gate,
        double freq,
        float amp,
        Timbre timbre,
        double attack,
        double release,
        double decay = 0,
        double vibrato = 0)
    {
        const int rate = Wavetable.Rate;
        const int bits = Wavetable.Bits;
        const uint fractionMask = Wavetable.FractionMask;
        int first = (int)(start * rate);
        int end = Math.Min(first + (int)((gate + release) * rate), buf.Length);
        double fall = Math.Exp(-decay / rate);
        double level = amp;
        double perAttack = 1 / attack;
        double perRelease = 1 / release;
        float[] table = Wavetable.Of(timbre);
        uint step = Wavetable.Step(freq);
        uint phase = 0;

        // Lookup and envelope are written out here: this loop carries most of the synthesis.
        for (int i = first; i < end; i++)
        {
            int n = i - first;
            double t = n * (1.0 / rate);

            if (vibrato > 0 && n % Wavetable.ModulationStep == 0)
            {
                step = Wavetable.Step(freq * (1 + vibrato * Wavetable.Sin(5.5 * t) * Math.Min(t * 4, 1)));
            }

            phase += step;
            uint at = phase >> (32 - bits);
            double wave = table[at] + (table[at + 1] - table[at]) * ((phase & fractionMask) * (1.0 / (fractionMask + 1.0)));
            double env = t * perAttack;
            if (env > 1)
            {
                env = 1;
            }

            if (t > gate)
            {
                double held = 1 - (t - gate) * perRelease;
                env = held > 0 ? env * held : 0;
            }

            buf[i] += (float)(level * env * wave);
            level *= fall;
        }
    }
}
