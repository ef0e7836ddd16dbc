using System.Collections;

namespace Tapfield.Platform.Core;

/// <summary>Timed routines: iterators stepped after the frame's updates.</summary>
public sealed class Routines
{
    private readonly World world;
    private readonly List<RoutineHandle> running = [];

    internal Routines(World world) => this.world = world;

    public int Count => running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body, RoutineHandle? ended = null)
    {
        RoutineHandle handle;
        if (ended is { IsRunning: false, listed: false } && ReferenceEquals(ended.Owner, owner))
        {
            handle = ended;
            handle.Restart(body);
        }
        else handle = new RoutineHandle(owner, body);
        if (Step(handle))
        {
            running.Add(handle);
            handle.listed = true;
        }
        // Done in its first step: it runs no more, and says so.
        else handle.IsRunning = false;
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        handle.IsRunning = false;
        if (running.Remove(handle)) handle.listed = false;
    }

    // Called on every deactivation and destroy, so no closures: most of the time nothing runs at all.
    internal void StopAll(Component owner)
    {
        if (running.Count == 0) return;
        bool any = false;
        foreach (var h in running)
            if (ReferenceEquals(h.Owner, owner)) any = MarkStopped(h);
        if (any) running.RemoveAll(Ended);
    }

    internal void StopAllOf(SceneObject obj)
    {
        if (running.Count == 0) return;
        bool any = false;
        foreach (var h in running)
            if (ReferenceEquals(h.Owner.gameObject, obj)) any = MarkStopped(h);
        if (any) running.RemoveAll(Ended);
    }

    // Off the list, a handle may be started again.
    private static readonly Predicate<RoutineHandle> Ended = static h =>
    {
        if (h.IsRunning) return false;
        h.listed = false;
        return true;
    };

    private static bool MarkStopped(RoutineHandle h)
    {
        h.IsRunning = false;
        return true;
    }

    internal void RunDue()
    {
        if (running.Count == 0) return;
        double now = world.Time.timeAsDouble;
        int frame = world.Time.frameCount;
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var h = running[i];
            if (!h.IsRunning || h.Owner.destroyed) { h.IsRunning = false; continue; }
            if (frame <= h.resumeAfterFrame || now + DelayedCalls.TimeEpsilon < h.resumeAt) continue;
            if (!Step(h)) h.IsRunning = false;
        }
        running.RemoveAll(Ended);
    }

    /// <summary>Runs one step; false when the routine has finished or failed.</summary>
    private bool Step(RoutineHandle h)
    {
        bool more = world.GuardStep(h.Owner, h.Body);
        if (!more || !h.IsRunning) return false;
        h.resumeAfterFrame = world.Time.frameCount;
        h.resumeAt = h.Body.Current is Wait w ? world.Time.timeAsDouble + w.Duration : 0;
        return true;
    }
}
