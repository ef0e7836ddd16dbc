namespace Tapfield.Platform.Core;

/// <summary>
/// One instance per type and world: the first object registers itself, a later one destroys its own
/// scene object. A type that says it survives scene changes keeps its object when a scene unloads.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static readonly WorldSlot<T?> slot = new();

    public static T? Instance { get => slot.Value; protected set => slot.Value = value; }

    /// <summary>The instance registered in a given world, whichever world is current.</summary>
    public static T? In(World world) => slot.Of(world);

    /// <summary>True for the managers that live for the whole run rather than one scene.</summary>
    protected virtual bool SurvivesSceneChanges => false;

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = (T)this;
            if (SurvivesSceneChanges) World.MarkPersistent(gameObject);
            Init();
        }
        else if (Instance != this)
        {
            gameObject.Destroy();
        }
    }

    /// <summary>Called once right after this object registers itself.</summary>
    public virtual void Init() { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
