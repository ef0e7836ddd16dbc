using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Flow;

/// <summary>Copies level templates into the scene and registers each copy as a level object.</summary>
public sealed class LevelSpawner : Component
{
    public LevelTemplate[] entityToSpawn = [];
    public SceneObject? parent;

    /// <summary>Guarded by the saved level index, not by the argument.</summary>
    public void SpawnEntities(int levelIndex)
    {
        int saved = SavedProgress.Instance!.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX);
        if (saved < entityToSpawn.Length) Copy(levelIndex);
    }

    public void SpawnLevel(int levelIndex)
    {
        if (levelIndex < entityToSpawn.Length) Copy(levelIndex);
    }

    private void Copy(int levelIndex)
    {
        var template = entityToSpawn[levelIndex];
        var copy = World.Instantiate(template.Build, Vector3.Zero, Quaternion.Identity);
        copy.SetParent(parent, worldPositionStays: true);
        LevelFlow.Instance!.listLevelObject.Add(copy);
    }
}
