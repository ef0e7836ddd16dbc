using System.Collections;
using System.Numerics;
using Tapfield.Platform.Input;

namespace Tapfield.Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. The world calls the overridable moments; a component that
/// does not override a per-frame moment costs nothing on that moment.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabledFlag = true;
    internal bool awakened;
    internal bool started;
    internal bool pendingStart;
    internal bool activeAndEnabled;

    public SceneObject gameObject { get; internal set; } = null!;

    public World World => gameObject.World;

    public Transform transform => gameObject.transform;

    public string tag => gameObject.tag;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            World.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => activeAndEnabled;

    // Engine services reached through the component, so game code reads like the engine it was written for.
    protected GameTime Time => World.Time;
    protected GameRandom Random => World.Random;
    protected GameDebugLog Debug => new(World.Log);
    protected PointerInput Input => World.Input;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(SceneObject other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A press began over this object (its collider or UI rectangle).</summary>
    protected virtual void OnPointerDown(PointerEventData e) { }

    /// <summary>Every frame after the press frame while that press is held, wherever the pointer is.</summary>
    protected virtual void OnPointerDrag(PointerEventData e) { }

    /// <summary>That press ended, wherever the pointer is.</summary>
    protected virtual void OnPointerUp(PointerEventData e) { }

    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }

    // The world calls the moments through these, so game code overrides plain protected methods.
    internal void Run(Moment moment)
    {
        switch (moment)
        {
            case Moment.Awake: Awake(); break;
            case Moment.OnEnable: OnEnable(); break;
            case Moment.OnDisable: OnDisable(); break;
            case Moment.Start: Start(); break;
            case Moment.Update: Update(); break;
            case Moment.LateUpdate: LateUpdate(); break;
            case Moment.FixedUpdate: FixedUpdate(); break;
            case Moment.OnDestroy: OnDestroy(); break;
            default: throw new ArgumentOutOfRangeException(nameof(moment));
        }
    }

    internal void RunPointer(Moment moment, PointerEventData e)
    {
        switch (moment)
        {
            case Moment.OnPointerDown: OnPointerDown(e); break;
            case Moment.OnPointerDrag: OnPointerDrag(e); break;
            case Moment.OnPointerUp: OnPointerUp(e); break;
        }
    }

    internal void RunTrigger(SceneObject other) => OnTriggerEnter(other);

    internal void RunCollision(Collision collision) => OnCollisionEnter(collision);

    internal void RunFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void RunPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Runs this component's parameterless method <paramref name="methodName"/> after a delay.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        World.DelayedCalls.Schedule(this, methodName, delaySeconds, period: -1);

    /// <summary>Runs the method after <paramref name="delaySeconds"/>, then every <paramref name="periodSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float periodSeconds) =>
        World.DelayedCalls.Schedule(this, methodName, delaySeconds, periodSeconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    public bool IsInvoking() => World.DelayedCalls.IsPending(this, null);

    /// <summary>Starts a timed routine; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null) World.Routines.Stop(handle);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Copies a template builder into the scene as one object.</summary>
    protected SceneObject Instantiate(Func<World, SceneObject> template, Vector3 position, Quaternion rotation) =>
        World.Instantiate(template, position, rotation);

    protected static void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case SceneObject o when o: o.Destroy(); break;
            case Component c when c: c.World.Destroy(c); break;
        }
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public override string ToString() => $"{gameObject?.Path}:{GetType().Name}";
}
