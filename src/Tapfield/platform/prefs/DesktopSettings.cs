namespace Tapfield.Platform.Prefs;

/// <summary>The player's desktop choices, kept in the data folder's settings.json apart from the game's progress.</summary>
public sealed record DesktopSettings
{
    public bool Muted { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The window as it was last placed outside fullscreen; null until a window has closed once.</summary>
    public WindowPlacement? Window { get; init; }
}
