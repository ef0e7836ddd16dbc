using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>What a host needs of the game: build the scene into a world, and say what the report shows.</summary>
public interface IGame
{
    void Build(World world, GameOptions options);

    /// <summary>The game's own fields of the run report (saved level, screens, ...).</summary>
    void Describe(World world, System.Text.Json.Utf8JsonWriter report);

    /// <summary>What the frame shows, for the report's per-part frame times and allocations.</summary>
    FramePart PartOf(World world);

    /// <summary>The control a gamepad's Start button taps (the start screen's).</summary>
    string StartControl { get; }

    /// <summary>The session is ending: let go of what the game opened (service files, connections).</summary>
    void Shutdown(World world);
}
