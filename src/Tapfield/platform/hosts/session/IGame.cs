using Tapfield.Platform.Core;
using Tapfield.Platform.Input;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>What a host needs of the game: build the scene into a world, and say what the report shows.</summary>
public interface IGame
{
    void Build(World world, GameOptions options);

    /// <summary>Builds the pause menu and options panel into a world of their own, which runs while the game's stands still.</summary>
    void BuildMenu(World menu);

    /// <summary>The game's own fields of the run report (saved level, screens, ...).</summary>
    void Describe(World world, System.Text.Json.Utf8JsonWriter report);

    /// <summary>What the frame shows, for the report's per-part frame times and allocations.</summary>
    FramePart PartOf(World world);

    /// <summary>What the level in play asks of the finger; <see cref="FingerUse.Press"/> outside a level.</summary>
    FingerUse FingerUse(World world);

    /// <summary>Escape may open the pause menu now: a level is played and no advert or prompt takes Escape.</summary>
    bool CanPause(World world);

    /// <summary>The control a gamepad's Start button taps (the start screen's).</summary>
    string StartControl { get; }

    /// <summary>The session is ending: let go of what the game opened (service files, connections).</summary>
    void Shutdown(World world);
}
