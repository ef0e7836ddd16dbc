using Tapfield.Platform.Core;
using Tapfield.Scene;

namespace Tapfield.Levels.Glass;

/// <summary>The level's scene piece (a labelled stand-in until the challenge is built).</summary>
public static class GlassTemplate
{
    public static SceneObject Build(World world) =>
        PlaceholderLevel.Build(world, "Glass bridge", Color.FromHex(0x3A3F4B), Color.FromHex(0x9AD0EC));
}
