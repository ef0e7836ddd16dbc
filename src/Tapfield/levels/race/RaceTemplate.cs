using Tapfield.Platform.Core;
using Tapfield.Scene;

namespace Tapfield.Levels.Race;

/// <summary>The level's scene piece (a labelled stand-in until the challenge is built).</summary>
public static class RaceTemplate
{
    public static SceneObject Build(World world) =>
        PlaceholderLevel.Build(world, "Race", Color.FromHex(0xD9C27E), Color.FromHex(0xE0533D));
}
