using Tapfield.Platform.Core;

namespace Tapfield.Flow;

/// <summary>A stored level piece: copying it runs its builder, which returns one root object.</summary>
public sealed record LevelTemplate(string Name, Func<World, SceneObject> Build)
{
    public override string ToString() => Name;
}
