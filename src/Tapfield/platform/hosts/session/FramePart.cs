namespace Tapfield.Platform.Hosts.Session;

/// <summary>What a frame of play shows, as the run report tells frames apart.</summary>
public enum FramePart
{
    /// <summary>Loading, the start screen, a prompt: anything not below.</summary>
    Other,

    /// <summary>A level being played (its countdown showing).</summary>
    Level,

    /// <summary>A result card (won or lost) with no level in play.</summary>
    Card,

    /// <summary>A full-screen advert, over whatever is below it.</summary>
    Advert,
}
