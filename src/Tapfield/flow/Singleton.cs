using Tapfield.Platform.Core;

namespace Tapfield.Flow;

/// <summary>
/// One instance per type: the first object registers itself, a later one destroys its own scene
/// object. Registration does not keep the object across scene changes.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static Singleton() => InstanceSlots.Register(static () => Instance = null);

    public static T? Instance { get; protected set; }

    protected override void Awake() => Register();

    /// <summary>The creation step; a subclass with its own rule replaces it.</summary>
    protected virtual void Register()
    {
        if (Instance == null)
        {
            Instance = (T)this;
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
