/*
 * Gives Candy the umbrella's clip and effects; CandyTemplate fills both fields before the candy is
 * first activated.
 */
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Candy;

/// <summary>The umbrella candy.</summary>
public sealed class UmbrellaCandy : Candy
{
    public SceneObject? effectWin;
    public SceneObject? effect;

    protected override string ClipName => "KimO";

    protected override SceneObject? WinEffect => effectWin;

    protected override SceneObject? CarvingEffect => effect;
}
