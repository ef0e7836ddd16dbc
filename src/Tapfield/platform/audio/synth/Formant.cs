namespace Tapfield.Platform.Audio.Synth;

/// <summary>One resonance of a vowel: centre Hz, bandwidth Hz, gain.</summary>
internal readonly record struct Formant(double Centre, double Width, float Gain);
