/*
 * Gives Candy the circle's clip and effects; here effect is the win burst and effect1 the carving
 * crumbs.
 */
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Candy;

/// <summary>The circle candy.</summary>
public sealed class CircleCandy : Candy
{
    public SceneObject? effect;
    public SceneObject? effect1;

    protected override string ClipName => "KimTron";

    protected override SceneObject? WinEffect => effect;

    protected override SceneObject? CarvingEffect => effect1;
}
