using Tapfield.Platform.Core;
using Tapfield.Scene;

namespace Tapfield.Levels.Marbles;

/// <summary>The level's scene piece (a labelled stand-in until the challenge is built).</summary>
public static class MarblesTemplate
{
    public static SceneObject Build(World world) =>
        PlaceholderLevel.Build(world, "Marbles", Color.FromHex(0xB89B72), Color.FromHex(0x4F81BD));
}
