using System.Numerics;
using Tapfield.Flow;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Race;

/// <summary>Leaves an effect where a shot runner disappears; the effect goes with the level.</summary>
public sealed class CoinSpawner : Component
{
    public Func<World, SceneObject>? effectDie;

    /// <summary>Effects made before play, handed out in turn; a shot past them makes a new one.</summary>
    public int prepared;

    private readonly Queue<SceneObject> ready = new();

    private static readonly WorldSlot<CoinSpawner?> instance = new();

    public static CoinSpawner? Instance { get => instance.Value; private set => instance.Value = value; }

    // A spawner destroyed since compares as missing, so a later level's own one takes the slot.
    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    // Made while the start screen shows, under the spawner so that they go with the level unused;
    // a shot in play then builds nothing.
    protected override void Start()
    {
        for (int i = 0; i < prepared; i++)
        {
            var copy = World.Instantiate(effectDie!, Vector3.Zero, Quaternion.Identity);
            copy.SetActive(false);
            copy.transform.SetParent(transform, worldPositionStays: false);
            ready.Enqueue(copy);
        }
    }

    public void SpawnEffect(SceneObject point)
    {
        SceneObject copy;
        if (ready.TryDequeue(out var waiting) && waiting)
        {
            copy = waiting;
            copy.transform.SetParent(null);
            copy.transform.position = point.transform.position;
            copy.transform.rotation = Quaternion.Identity;
            copy.SetActive(true);
        }
        else copy = World.Instantiate(effectDie!, point.transform.position, Quaternion.Identity);
        LevelFlow.Instance!.listLevelObject.Add(copy);
    }
}
