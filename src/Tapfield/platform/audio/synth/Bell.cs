namespace Tapfield.Platform.Audio.Synth;

internal static class Bell
{
    /// <summary>Adds struck metal or glass: inharmonic partials dying away at different rates.</summary>
    public static void Strike(Span<float> buf, double start, double freq, float amp, double length)
    {
        ReadOnlySpan<double> ratios = [1, 2.76, 5.4, 8.93];
        for (int p = 0; p < ratios.Length && freq * ratios[p] < 18000; p++)
        {
            Tone.Note(buf, start, 0.0, freq * ratios[p], amp / (p + 1), Timbre.Sine, attack: 0.001, release: length, decay: 4 + 4 * p);
        }
    }
}
