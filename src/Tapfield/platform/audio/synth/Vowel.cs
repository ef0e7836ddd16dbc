namespace Tapfield.Platform.Audio.Synth;

/// <summary>Vowel resonances for <see cref="Singer"/>.</summary>
internal static class Vowel
{
    /// <summary>A child's bright "ah".</summary>
    public static readonly Formant[] Child = [new(1000, 180, 1f), new(1650, 220, 0.55f), new(3300, 400, 0.25f)];

    /// <summary>An adult's "ah".</summary>
    public static readonly Formant[] Adult = [new(760, 130, 1f), new(1150, 160, 0.5f), new(2500, 300, 0.2f)];

    /// <summary>No resonances: a plain sine, for whistles and hums.</summary>
    public static readonly Formant[] None = [];
}
