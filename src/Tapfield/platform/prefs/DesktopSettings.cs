namespace Tapfield.Platform.Prefs;

/// <summary>The player's desktop choices, kept in the data folder's settings.json apart from the game's progress.</summary>
public sealed record DesktopSettings
{
    public bool Muted { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The window as it was last placed outside fullscreen; null until a window has closed once.</summary>
    public WindowPlacement? Window { get; init; }

    /// <summary>The music channel's share of the sound, 0 to 1; mute stays the master switch.</summary>
    public float MusicVolume { get; init; } = 1f;

    /// <summary>Every other channel's share of the sound, 0 to 1.</summary>
    public float EffectsVolume { get; init; } = 1f;

    /// <summary>In a level that asks for a hold, one tap starts the hold and the next ends it.</summary>
    public bool HoldAssist { get; init; }

    /// <summary>In a level that asks for fast taps, holding the button taps at a steady pace.</summary>
    public bool TapAssist { get; init; }

    /// <summary>No confetti, camera glides, shakes or flashing.</summary>
    public bool ReducedMotion { get; init; }
}
