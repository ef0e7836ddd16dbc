using Tapfield.Platform.Core;
using Tapfield.Scene;

namespace Tapfield.Levels.Duel;

/// <summary>The level's scene piece (a labelled stand-in until the challenge is built).</summary>
public static class DuelTemplate
{
    public static SceneObject Build(World world) =>
        PlaceholderLevel.Build(world, "Final duel", Color.FromHex(0x6B7A5E), Color.FromHex(0x8064A2));
}
