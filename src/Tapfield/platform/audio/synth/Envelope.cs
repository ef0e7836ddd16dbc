using System.Runtime.CompilerServices;

namespace Tapfield.Platform.Audio.Synth;

internal static class Envelope
{
    /// <summary>Linear attack and release around a held gate; takes reciprocals to keep divisions out of the loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Linear(double t, double gate, double perAttack, double perRelease)
    {
        double env = Math.Min(t * perAttack, 1);
        if (t > gate)
        {
            env *= Math.Max(0, 1 - (t - gate) * perRelease);
        }

        return env;
    }
}
