using Tapfield.Platform.Core;
using Tapfield.Scene;

namespace Tapfield.Levels.Tug;

/// <summary>The level's scene piece (a labelled stand-in until the challenge is built).</summary>
public static class TugTemplate
{
    public static SceneObject Build(World world) =>
        PlaceholderLevel.Build(world, "Tug of war", Color.FromHex(0x8A7F6A), Color.FromHex(0xC0504D));
}
