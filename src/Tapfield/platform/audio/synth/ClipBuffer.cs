using System.Runtime.CompilerServices;

namespace Tapfield.Platform.Audio.Synth;

/// <summary>The buffer a clip is built in, and its finishing into a clip.</summary>
internal static class ClipBuffer
{
    private const int Rate = Wavetable.Rate;
    private const float Peak = 0.8f;
    private const double SeamFade = 0.004;
    private const double EdgeFade = 0.012;

    // Every clip a thread makes is built in the same memory and then stored as 16-bit, so making the
    // whole set leaves one buffer behind for the collector rather than one of floats a clip.
    [ThreadStatic]
    private static float[]? scratch;

    /// <summary>A silent buffer of the given length; it is this thread's until its next call.</summary>
    public static Span<float> Seconds(double seconds)
    {
        int length = (int)Math.Round(seconds * Rate);
        if (scratch is null || scratch.Length < length)
        {
            scratch = new float[length];
        }

        var buf = scratch.AsSpan(0, length);
        buf.Clear();
        return buf;
    }

    /// <summary>Lets go of this thread's buffer, once it has made what it needs.</summary>
    public static void Release() => scratch = null;

    /// <summary>
    /// Scales to the shared peak and smooths the ends: a whisker at a loop's seam, longer on one-shots,
    /// so a loop repeats without a click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Finish(string name, Span<float> buf, bool loop)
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
