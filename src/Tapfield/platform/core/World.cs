using System.Numerics;
using Tapfield.Platform.Input;

namespace Tapfield.Platform.Core;

/// <summary>
/// The scene and its frame loop. One frame, in order: service posts; pending starts; fixed steps
/// (FixedUpdate, physics, contacts); pointer events; Update; due delayed calls and routine steps;
/// LateUpdate; draw; end-of-frame destroys.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly IFrameClock clock;
    private readonly List<SceneObject> roots = [];
    // Room for a level's worth from the start, so nothing that appears in play grows a list.
    private readonly List<Component> updaters = new(2048);
    private readonly List<Component> lateUpdaters = new(1024);
    private readonly List<Component> fixedUpdaters = new(256);
    private readonly List<Component> appListeners = [];
    private readonly List<Component> pendingStarts = new(512);
    private readonly List<EngineObject> destroyQueue = new(512);
    private readonly List<SceneObject> builtObjects = [];
    private readonly List<Transform> propagation = [];
    private readonly List<Transform> doomedKids = new(256);
    private readonly List<Component> doomedComponents = new(256);
    private readonly Dictionary<string, GameRandom> streams = [];
    private int buildDepth;
    private double fixedAccumulator;

    public World(IFrameClock? clock = null, int seed = 0, DebugLog? log = null)
    {
        // A new world starts with every one-instance slot empty, and the code that builds it reads it.
        MakeCurrent();
        this.clock = clock ?? new FixedClock();
        Log = log ?? new DebugLog();
        Log.Clock = () => Time.timeAsDouble;
        Random = new GameRandom(seed);
        DelayedCalls = new DelayedCalls(this);
        Routines = new Routines(this);
        Pointer = new PointerEvents(this);
    }

    public GameTime Time { get; } = new();
    /// <summary>The game's stream: what levels, screens and adverts draw, and nothing else.</summary>
    public GameRandom Random { get; }

    /// <summary>
    /// A stream of its own for a service whose number of draws depends on the wall clock, the locale
    /// or stored history, so the hour of the day never changes what a level draws.
    /// </summary>
    public GameRandom StreamFor(string service)
    {
        if (!streams.TryGetValue(service, out var stream))
            streams[service] = stream = new GameRandom(GameRandom.Derive(Random.Seed, service));
        return stream;
    }
    public DebugLog Log { get; }
    public PointerInput Input { get; } = new();
    public PointerEvents Pointer { get; }
    public MainThreadPosts MainThread { get; } = new();
    public DelayedCalls DelayedCalls { get; }
    public Routines Routines { get; }
    public IPhysicsStep? Physics { get; set; }

    /// <summary>Called at the draw moment of each frame; the window host draws here.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>Typed services and scene-wide singletons the platform shares (camera registry, audio backend, ...).</summary>
    public ServiceBag Services { get; } = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    public int frameCount => Time.frameCount;

    // ---- creation --------------------------------------------------------------------------

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        roots.Add(obj);
        if (parent is not null) obj.transform.SetParent(parent.transform, worldPositionStays: false);
        if (buildDepth > 0)
        {
            obj.awaitingBuild = true;
            builtObjects.Add(obj);
        }
        return obj;
    }

    /// <summary>
    /// Runs a builder with awakening held back, so every field a builder sets is in place before any
    /// Awake or OnEnable runs; then wakes what it made, in creation order.
    /// </summary>
    public T Build<T>(Func<T> builder)
    {
        MakeCurrent();
        buildDepth++;
        T result;
        try { result = builder(); }
        finally { buildDepth--; }
        if (buildDepth == 0) WakeBuilt();
        return result;
    }

    /// <summary>Copies a template into the scene as one object at the given placement.</summary>
    public SceneObject Instantiate(Func<World, SceneObject> template, Vector3 position, Quaternion rotation)
    {
        return Build(() =>
        {
            var root = template(this);
            root.transform.position = position;
            root.transform.rotation = rotation;
            return root;
        });
    }

    private void WakeBuilt()
    {
        // Waking can build more (an Awake that instantiates); those land in the list and are woken too.
        for (int i = 0; i < builtObjects.Count; i++)
        {
            var obj = builtObjects[i];
            obj.awaitingBuild = false;
            if (!obj.destroyed) RefreshComponents(obj);
        }
        builtObjects.Clear();
    }

    /// <summary>Keeps the object when another scene is loaded.</summary>
    public void MarkPersistent(SceneObject obj)
    {
        if (obj.World != this) throw new ArgumentException("The object belongs to another world.", nameof(obj));
        var root = obj;
        while (root.Parent is { } p) root = p;
        root.IsPersistent = true;
    }

    internal void Attach(SceneObject obj, Component c)
    {
        c.gameObject = obj;
        var moments = ComponentCatalog.Of(c).Moments;
        if ((moments & MomentSet.Update) != 0) updaters.Add(c);
        if ((moments & MomentSet.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((moments & MomentSet.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((moments & MomentSet.Application) != 0) appListeners.Add(c);
        RefreshComponent(c);
    }

    // ---- activation ------------------------------------------------------------------------

    internal void ParentChanged(SceneObject obj)
    {
        if (obj.Parent is null) { if (!roots.Contains(obj)) roots.Add(obj); }
        else roots.Remove(obj);
        RefreshActivation(obj);
    }

    internal void RefreshActivation(SceneObject obj)
    {
        bool parentActive = obj.Parent?.activeInHierarchy ?? true;
        Propagate(obj, parentActive);
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        bool now = parentActive && obj.activeSelf;
        bool changed = now != obj.activeInHierarchy;
        obj.SetActiveInHierarchy(now);
        if (changed && !now) Routines.StopAllOf(obj);
        if (changed || now) RefreshComponents(obj);
        var kids = obj.transform.Children;
        if (kids.Count == 0) return;
        // An OnEnable below may reparent a sibling, so walk a copy; a child that has left was refreshed
        // under its new parent when it moved. The copies stack up in one list the world keeps (not a
        // shared pool, which a full collection empties), so steady play allocates nothing.
        int start = propagation.Count;
        for (int i = 0; i < kids.Count; i++) propagation.Add(kids[i]);
        int end = propagation.Count;
        try
        {
            for (int i = start; i < end; i++)
                if (propagation[i].parent == obj.transform) Propagate(propagation[i].gameObject, now);
        }
        finally
        {
            propagation.RemoveRange(start, end - start);
        }
    }

    private void RefreshComponents(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++) RefreshComponent(list[i]);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.destroyed || c.gameObject.awaitingBuild) return;
        var obj = c.gameObject;
        if (obj.activeInHierarchy && !c.awakened)
        {
            c.awakened = true;
            Guard(c, Moment.Awake);
            // A newcomer that destroys itself in Awake (one-instance rule) does not go on to act.
            if (c.destroyed || obj.destroyQueued) return;
        }
        bool want = c.awakened && obj.activeInHierarchy && c.enabled && !c.destroyed;
        if (want == c.activeAndEnabled) return;
        c.activeAndEnabled = want;
        if (want)
        {
            Guard(c, Moment.OnEnable);
            if (!c.started && !c.pendingStart)
            {
                c.pendingStart = true;
                pendingStarts.Add(c);
            }
        }
        else Guard(c, Moment.OnDisable);
    }

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>Queues the object for destruction at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.destroyed || obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.destroyed) return;
        destroyQueue.Add(c);
    }

    private void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        // Destroys queued by OnDestroy run in the same flush.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o when !o.destroyed: DestroyNow(o); break;
                case Component c when !c.destroyed: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
        updaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
        fixedUpdaters.RemoveAll(static c => c.destroyed);
        appListeners.RemoveAll(static c => c.destroyed);
        pendingStarts.RemoveAll(static c => c.destroyed);
        DelayedCalls.DropDestroyed();
    }

    private void DestroyNow(SceneObject obj)
    {
        // Handlers may change the lists while they go, so walk copies; like the propagation's, the
        // copies stack up in lists the world keeps, so ending a level allocates nothing.
        var kids = obj.transform.Children;
        int start = doomedKids.Count;
        for (int i = 0; i < kids.Count; i++) doomedKids.Add(kids[i]);
        int end = doomedKids.Count;
        try
        {
            for (int i = start; i < end; i++) DestroyNow(doomedKids[i].gameObject);
        }
        finally
        {
            doomedKids.RemoveRange(start, end - start);
        }
        Routines.StopAllOf(obj);
        var components = obj.Components;
        start = doomedComponents.Count;
        for (int i = 0; i < components.Count; i++) doomedComponents.Add(components[i]);
        end = doomedComponents.Count;
        try
        {
            for (int i = start; i < end; i++) DestroyComponentNow(doomedComponents[i], detach: false);
        }
        finally
        {
            doomedComponents.RemoveRange(start, end - start);
        }
        obj.transform.DetachFromParent();
        roots.Remove(obj);
        obj.SetActiveInHierarchy(false);
        obj.destroyed = true;
    }

    private void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c.destroyed) return;
        if (c.activeAndEnabled)
        {
            c.activeAndEnabled = false;
            Guard(c, Moment.OnDisable);
        }
        if (c.awakened) Guard(c, Moment.OnDestroy);
        Routines.StopAll(c);
        c.destroyed = true;
        if (detach) c.gameObject.RemoveComponentEntry(c);
    }

    /// <summary>Destroys every non-persistent object now, as loading another scene does.</summary>
    public void UnloadScene()
    {
        foreach (var r in roots.ToArray())
            if (!r.IsPersistent) Destroy(r);
        FlushDestroyed();
    }

    // ---- the frame -------------------------------------------------------------------------

    public void Step()
    {
        var outer = EnterFrame();
        try { Frame(); }
        finally { LeaveFrame(outer); }
    }

    private void Frame()
    {
        double dt = Math.Clamp(clock.NextFrameSeconds(), 0, GameTime.MaxDeltaTime);
        Time.frameCount++;
        Time.frameDelta = (float)dt;
        Time.timeAsDouble += dt;
        Input.Latch(Time.timeAsDouble);

        MainThread.Drain(this);
        RunStarts();

        fixedAccumulator += dt;
        double fixedStep = Time.fixedDeltaTime;
        while (fixedAccumulator >= fixedStep - 1e-9)
        {
            fixedAccumulator -= fixedStep;
            Time.inFixedStep = true;
            try
            {
                Call(fixedUpdaters, Moment.FixedUpdate);
                Physics?.Step((float)fixedStep);
            }
            finally { Time.inFixedStep = false; }
        }

        Pointer.Process();
        Call(updaters, Moment.Update);
        DelayedCalls.RunDue();
        Routines.RunDue();
        Call(lateUpdaters, Moment.LateUpdate);
        if (Draw is not null) RunDraw();
        FlushDestroyed();
    }

    private void RunDraw()
    {
        try { Draw!(this); }
        catch (Exception e) { Log.LogError($"Exception while drawing: {e}"); }
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        int n = pendingStarts.Count;
        bool removedAny = false;
        for (int i = 0; i < n; i++)
        {
            var c = pendingStarts[i];
            if (c.destroyed || c.started) { c.pendingStart = false; removedAny = true; continue; }
            if (!c.activeAndEnabled) continue;
            c.started = true;
            c.pendingStart = false;
            removedAny = true;
            Guard(c, Moment.Start);
        }
        if (removedAny) pendingStarts.RemoveAll(static c => !c.pendingStart);
    }

    private void Call(List<Component> list, Moment moment)
    {
        // Components added during the pass start next frame; destroyed ones leave at the frame's end.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.activeAndEnabled && c.started) Guard(c, moment);
        }
    }

    public void SendApplicationFocus(bool hasFocus)
    {
        foreach (var c in appListeners.ToArray())
            if (c.activeAndEnabled) Guard(c, Moment.OnApplicationFocus, () => c.RunFocus(hasFocus), null);
    }

    public void SendApplicationPause(bool paused)
    {
        foreach (var c in appListeners.ToArray())
            if (c.activeAndEnabled) Guard(c, Moment.OnApplicationPause, () => c.RunPause(paused), null);
    }

    // ---- exception isolation ---------------------------------------------------------------

    internal void Guard(Component c, Moment moment)
    {
        EnterCallback();
        try
        {
            c.Run(moment);
        }
        catch (Exception e)
        {
            Report(c, moment, null, e);
        }
    }

    /// <summary>Runs a callback of a component; a throw is logged with object, component and moment.</summary>
    public void Guard(Component c, Moment moment, Action call, string? detail)
    {
        EnterCallback();
        try { call(); }
        catch (Exception e) { Report(c, moment, detail, e); }
    }

    /// <summary>Hands a pointer event to a component, as the other guards do, without a closure an event.</summary>
    internal void GuardPointer(Component c, Moment moment, PointerEventData data)
    {
        EnterCallback();
        try { c.RunPointer(moment, data); }
        catch (Exception e) { Report(c, moment, null, e); }
    }

    /// <summary>Runs a named method of a component, as the other guards do.</summary>
    internal void Guard(Component c, Moment moment, Action<Component> call, string? detail)
    {
        EnterCallback();
        try { call(c); }
        catch (Exception e) { Report(c, moment, detail, e); }
    }

    /// <summary>Steps a routine of a component, as <see cref="Guard(Component, Moment, Action, string?)"/> would, without a closure a step.</summary>
    internal bool GuardStep(Component c, System.Collections.IEnumerator body)
    {
        EnterCallback();
        try { return body.MoveNext(); }
        catch (Exception e)
        {
            Report(c, Moment.Routine, null, e);
            return false;
        }
    }

    internal void GuardCallback(Action call)
    {
        EnterCallback();
        try { call(); }
        catch (Exception e) { Log.LogError($"Exception in a callback: {e}"); }
    }

    private void Report(Component c, Moment moment, string? detail, Exception e)
    {
        string where = detail is null ? moment.ToString() : $"{moment} '{detail}'";
        string objName = c.gameObject is null ? "?" : c.gameObject.Path;
        Log.LogError($"Exception in '{objName}' / {c.GetType().Name} / {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>Ends the world: its physics gives back the memory it holds outside the managed heap.</summary>
    public void Dispose() => (Physics as IDisposable)?.Dispose();

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>The first object active in the scene with this name, searched root by root.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var hit = FindActive(r, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.activeInHierarchy || obj.destroyed) return null;
        if (obj.name == name) return obj;
        // Indexed: a foreach over the read-only list would box an enumerator at every object.
        var kids = obj.transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var hit = FindActive(kids[i].gameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every live component of type T, active or not, in scene order.</summary>
    public List<T> FindAll<T>(bool includeInactive = true) where T : class
    {
        var result = new List<T>();
        foreach (var r in roots) result.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return result;
    }
}
