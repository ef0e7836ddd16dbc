using System.Runtime.CompilerServices;

namespace Tapfield.Platform.Core;

public sealed partial class World
{
    // The world the game's statics read is carried by the flow of control, not by the thread: a test
    // may step two worlds in turn on one thread, xunit runs classes on different threads, and an
    // awaited continuation may resume on another thread yet still means the world it started on.
    // The world marks itself current when it is made or builds, at each frame, and at each callback
    // run outside a frame (an object activated or a component added by a test or a host), and only
    // writes when the value changes, so one world stepped on one thread allocates nothing per frame.
    // Outside any callback the last world made or stepped on this flow stays current; a frame run
    // inside another world's frame hands the outer world back when it ends.
    private static readonly AsyncLocal<World?> current = new();
    private static int slotCount;
    private int frameDepth;

    // One cell per slot, each a StrongBox<T> of that slot's type.
    private object?[] cells = [];

    /// <summary>The world whose one-instance slots and shared flags the game's statics read here.</summary>
    public static World? Current => current.Value;

    /// <summary>Makes this world the one the game's statics read on this flow from now on.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(current.Value, this)) current.Value = this;
    }

    private World? EnterFrame()
    {
        var outer = current.Value;
        if (!ReferenceEquals(outer, this)) current.Value = this;
        frameDepth++;
        return outer;
    }

    private void LeaveFrame(World? outer)
    {
        frameDepth--;
        if (outer is { frameDepth: > 0 } && !ReferenceEquals(outer, this)) current.Value = outer;
    }

    // Inside a frame this world is already current: no look-up per callback.
    private void EnterCallback()
    {
        if (frameDepth == 0) MakeCurrent();
    }

    internal static int NextSlotIndex() => Interlocked.Increment(ref slotCount) - 1;

    /// <summary>This world's cell for one slot, made empty on first use.</summary>
    internal StrongBox<T> Cell<T>(int index)
    {
        var all = cells;
        if ((uint)index < (uint)all.Length && all[index] is { } box) return Unsafe.As<StrongBox<T>>(box);
        return NewCell<T>(index);
    }

    private StrongBox<T> NewCell<T>(int index)
    {
        if (index >= cells.Length) Array.Resize(ref cells, Math.Max(index + 1, cells.Length * 2));
        var cell = new StrongBox<T>();
        cells[index] = cell;
        return cell;
    }
}
