/*
 * Gives Candy the triangle's clip and effects; the clip name must match the one CandyTemplate
 * passes to BuildCandy.
 */
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Candy;

/// <summary>The triangle candy.</summary>
public sealed class TriangleCandy : Candy
{
    public SceneObject? effectWin;
    public SceneObject? effect;

    protected override string ClipName => "KimTamGiac";

    protected override SceneObject? WinEffect => effectWin;

    protected override SceneObject? CarvingEffect => effect;
}
