namespace Tapfield.Platform.Audio.Synth;

internal static class Pitch
{
    /// <summary>The frequency of a MIDI note number, A4 (69) at 440 Hz.</summary>
    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
