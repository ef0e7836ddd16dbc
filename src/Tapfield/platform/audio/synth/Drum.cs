/*
 * Mixes a 0.3 second sine thump into the caller's buffer, adding to what is already there and
 * stopping early at the buffer's end.
 */
using System.Runtime.CompilerServices;

namespace Tapfield.Platform.Audio.Synth;

internal static class Drum
{
    /// <summary>Adds a drum thump: a sine falling fast in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Span<float> buf, double start, float amp)
    {
        const int rate = Wavetable.Rate;
        const double length = 0.3;
        int first = (int)(start * rate);
        int end = Math.Min(first + (int)(length * rate), buf.Length);
        double sweepFall = Math.Exp(-1 / (0.03 * rate));
        double levelFall = Math.Exp(-1 / (0.09 * rate));
        double sweep = 1;
        double level = amp;
        uint phase = 0;
        for (int i = first; i < end; i++)
        {
            double t = (double)(i - first) / rate;
            // Pitch starts at 140 Hz and sinks towards 45; after 0.03 s it is about 45 + 95 * 0.37
            // = 80 Hz.
            phase += Wavetable.Step(45 + 95 * sweep);
            // A 1 ms rise and a line down to zero at 0.3 s keep both ends from clicking.
            double env = Math.Min(t * 1000, 1) * (1 - t / length);
            buf[i] += (float)(level * env * Wavetable.SinAt(phase));
            sweep *= sweepFall;
            level *= levelFall;
        }
    }
}
