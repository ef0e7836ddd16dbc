using Tapfield.Platform.Core;

namespace Tapfield.Platform.UI;

/// <summary>A picture as the scene names it: a shape and its own colour (the image's colour tints it).</summary>
public sealed record Sprite(string name, SpriteShape Shape, Color Tint, float Roundness = 0.3f)
{
    public override string ToString() => name;
}
