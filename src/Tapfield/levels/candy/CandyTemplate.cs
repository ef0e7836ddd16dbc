using Tapfield.Platform.Core;
using Tapfield.Scene;

namespace Tapfield.Levels.Candy;

/// <summary>The level's scene piece (a labelled stand-in until the challenge is built).</summary>
public static class CandyTemplate
{
    public static SceneObject Build(World world) =>
        PlaceholderLevel.Build(world, "Candy", Color.FromHex(0xE8D3B0), Color.FromHex(0xF2A541));
}
