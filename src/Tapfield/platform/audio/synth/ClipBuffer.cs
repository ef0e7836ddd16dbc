using System.Runtime.CompilerServices;

namespace Tapfield.Platform.Audio.Synth;

/// <summary>The buffer a clip is built in, and its finishing into a clip.</summary>
internal static class ClipBuffer
{
    private const int Rate = Wavetable.Rate;
    private const float Peak = 0.8f;
    private const double SeamFade = 0.004;
    private const double EdgeFade = 0.012;

    /// <summary>A silent buffer of the given length.</summary>
    public static float[] Seconds(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>
    /// Scales to the shared peak and smooths the ends: a whisker at a loop's seam, longer on one-shots,
    /// so a loop repeats without a click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Finish(string name, float[] buf, bool loop)
    {
        float max = 0;
        foreach (float s in buf)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        float gain = max > 0 ? Peak / max : 0;
        int fade = Math.Min((int)((loop ? SeamFade : EdgeFade) * Rate), buf.Length / 2);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] *= gain;
        }

        for (int i = 0; i < fade; i++)
        {
            float edge = (float)i / fade;
            buf[i] *= edge;
            buf[buf.Length - 1 - i] *= edge;
        }

        return new AudioClip(name, buf);
    }
}
