using Tapfield.Platform.Core;

namespace Tapfield.Flow;

/// <summary>
/// A stored level piece: copying it runs its builder, which returns one root object. Its rule is the
/// one line that teaches the level, shown on its start screen and while it is played.
/// </summary>
public sealed record LevelTemplate(string Name, Func<World, SceneObject> Build, string Rule = "")
{
    public override string ToString() => Name;
}
