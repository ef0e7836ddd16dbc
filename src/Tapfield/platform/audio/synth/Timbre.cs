namespace Tapfield.Platform.Audio.Synth;

/// <summary>The wave shape of a note, from pure to buzzy.</summary>
internal enum Timbre
{
    Sine,
    Triangle,
    Soft,
    Reed,
}
