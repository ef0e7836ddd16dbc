using System.Collections.Concurrent;

namespace Tapfield.Platform.Core;

/// <summary>
/// Outside services finish on their own threads and post here; the frame loop runs the posts on the
/// main thread, so game code never needs a lock.
/// </summary>
public sealed class MainThreadPosts
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    internal void Drain(World world)
    {
        // Only what was posted before the drain began, so a post from a post waits a frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
            world.GuardCallback(a);
    }
}
