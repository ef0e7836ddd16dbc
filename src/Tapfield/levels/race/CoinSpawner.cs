using System.Numerics;
using Tapfield.Flow;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Race;

/// <summary>Leaves an effect where a shot runner disappears; the effect goes with the level.</summary>
public sealed class CoinSpawner : Component
{
    public Func<World, SceneObject>? effectDie;

    private static readonly WorldSlot<CoinSpawner?> instance = new();

    public static CoinSpawner? Instance { get => instance.Value; private set => instance.Value = value; }

    // A spawner destroyed since compares as missing, so a later level's own one takes the slot.
    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    public void SpawnEffect(SceneObject point)
    {
        var copy = World.Instantiate(effectDie!, point.transform.position, Quaternion.Identity);
        LevelFlow.Instance!.listLevelObject.Add(copy);
    }
}
