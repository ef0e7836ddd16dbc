namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// The presses and releases the window system delivered since the last frame, handed to the frames
/// in order with at most one change of each button or key a frame: a tap whose press and release
/// both came between two frames goes down in one frame and up in the next, as a script's click does,
/// and a second tap waits for the frame after. No frame sees a control go down and up, and nothing is lost.
/// </summary>
public sealed class InputBacklog
{
    /// <summary>More than any hand makes in a frame; past it the window system's events are dropped and counted.</summary>
    public const int Capacity = 1024;

    private readonly Queue<WindowInputEvent> queue = new();
    private readonly HashSet<(WindowInputKind, int)> held = [];
    private readonly HashSet<(WindowInputKind, int)> changed = [];
    private readonly Dictionary<(WindowInputKind, int), WindowInputEvent> releases = [];

    /// <summary>Events dropped because the backlog was full.</summary>
    public int Dropped { get; private set; }

    public int Count => queue.Count;

    public void Add(WindowInputEvent e)
    {
        if (queue.Count >= Capacity)
        {
            Dropped++;
            return;
        }
        queue.Enqueue(e);
    }

    /// <summary>
    /// Moves this frame's events into <paramref name="frame"/>, in order: everything up to the first
    /// that would change a button or key already changed this frame, which waits with all after it.
    /// Moves in a row become the last of them.
    /// </summary>
    public void TakeFrame(List<WindowInputEvent> frame)
    {
        changed.Clear();
        while (queue.TryPeek(out var e))
        {
            if (e.Kind == WindowInputKind.Move)
            {
                if (frame.Count > 0 && frame[^1].Kind == WindowInputKind.Move) frame[^1] = e;
                else frame.Add(e);
            }
            else
            {
                var control = (e.Kind, e.Code);
                if (!changed.Add(control)) break;
                if (e.Down) held.Add(control);
                else held.Remove(control);
                frame.Add(e);
            }
            queue.Dequeue();
        }
    }

    /// <summary>
    /// The game is away (no frame of play runs): what was pressed meanwhile is dropped, but the
    /// release of anything the game still holds down is kept for its return, with the pointer's last place.
    /// </summary>
    public void DropWhileAway()
    {
        if (queue.Count == 0) return;
        WindowInputEvent? lastMove = null;
        releases.Clear();
        foreach (var e in queue)
        {
            if (e.Kind == WindowInputKind.Move)
            {
                lastMove = e;
                continue;
            }
            var control = (e.Kind, e.Code);
            if (!held.Contains(control)) continue;
            if (e.Down) releases.Remove(control);
            else releases[control] = e;
        }
        queue.Clear();
        if (lastMove is { } m) queue.Enqueue(m);
        foreach (var up in releases.Values) queue.Enqueue(up);
    }
}
