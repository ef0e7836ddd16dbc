using System.Collections;
using System.Numerics;
using Tapfield.Platform.Input;

namespace Tapfield.Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. The world calls the overridable moments; a component that
/// does not override a per-frame moment costs nothing on that moment.
/// </summary>
/// <remarks>
/// <para>A frame, in order (<see cref="World.Step()"/>):</para>
/// <list type="number">
/// <item>the clock advances and the pointer is latched;</item>
/// <item>answers that services posted to the main thread run;</item>
/// <item><c>Start</c> of every component enabled since the last frame;</item>
/// <item>zero or more fixed steps: every <c>FixedUpdate</c>, then the physics step, then its
/// <c>OnTriggerEnter</c> and <c>OnCollisionEnter</c>;</item>
/// <item>pointer moments (<c>OnPointerDown</c>, <c>OnPointerDrag</c>, <c>OnPointerUp</c>);</item>
/// <item>every <c>Update</c>;</item>
/// <item>delayed calls that are due (<see cref="Invoke"/>), then routine steps;</item>
/// <item>every <c>LateUpdate</c>;</item>
/// <item>drawing;</item>
/// <item>objects and components destroyed this frame go: <c>OnDisable</c>, then <c>OnDestroy</c>.</item>
/// </list>
/// <para>A component's life: <c>Awake</c> once, the first time its object is active (at once when
/// added to an active object; after the builder returns inside <see cref="World.Build"/>); then
/// <c>OnEnable</c>; <c>Start</c> once at the next frame's start; the per-frame moments while it is
/// enabled and its object active; <c>OnDisable</c> and <c>OnEnable</c> as either changes;
/// <c>OnDisable</c> and <c>OnDestroy</c> at the end of the frame it is destroyed in. Within one moment,
/// components run in the order they were added. A component added during a pass first acts next
/// frame. A throw is logged with the object, component and moment, and the frame goes on.
/// Focus and pause moments come from the host between frames.</para>
/// </remarks>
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

    /// <summary>Once, when the object is first active; every field a builder set is in place, other components may not be awake yet.</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the component becomes enabled on an active object, right after Awake the first time.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Each time it is disabled or its object goes inactive, and before OnDestroy if it was enabled.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, at the start of the frame after it was first enabled; every Awake of the scene built with it has run.</summary>
    protected virtual void Start() { }

    /// <summary>Every frame while enabled, after pointer moments and before due delayed calls.</summary>
    protected virtual void Update() { }

    /// <summary>Every frame while enabled, after every Update, delayed call and routine step of that frame.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Once per fixed step (none, one or several a frame), before the physics step.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>At the end of the frame the component or its object is destroyed in, if it ever woke; after OnDisable.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>After a physics step, once for each trigger this object's collider began to overlap in it.</summary>
    protected virtual void OnTriggerEnter(SceneObject other) { }

    /// <summary>After a physics step, once for each solid contact that began in it.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>In the frame a press began over this object (its collider or UI rectangle), before Update.</summary>
    protected virtual void OnPointerDown(PointerEventData e) { }

    /// <summary>Every frame after the press frame while that press is held, wherever the pointer is.</summary>
    protected virtual void OnPointerDrag(PointerEventData e) { }

    /// <summary>That press ended, wherever the pointer is.</summary>
    protected virtual void OnPointerUp(PointerEventData e) { }

    /// <summary>Between frames, when the window gains or loses focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>Between frames, when the window is minimised (true) or restored (false).</summary>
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

    /// <summary>Seconds of game time until the next pending call of <paramref name="methodName"/> runs; null when none is pending.</summary>
    public double? SecondsUntilInvoke(string methodName) => World.DelayedCalls.SecondsUntil(this, methodName);

    /// <summary>Starts a timed routine; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a timed routine in <paramref name="ended"/>, the handle of one of this component's own
    /// routines that has ended, so a routine started again and again makes no new handle; a handle
    /// still running, or another's, is left alone and a new one made.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine, RoutineHandle? ended) => World.Routines.Start(this, routine, ended);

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
