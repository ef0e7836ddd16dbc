/*
 * Gives Candy the star's clip and effects; here effect is the carving crumbs, not the win burst.
 */
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Candy;

/// <summary>The star candy.</summary>
public sealed class StarCandy : Candy
{
    public SceneObject? effectWin;
    public SceneObject? effect;

    protected override string ClipName => "KimNgoiSao";

    protected override SceneObject? WinEffect => effectWin;

    protected override SceneObject? CarvingEffect => effect;
}
