using System.Numerics;

namespace Tapfield.Platform.Input;

/// <summary>
/// The finger (left mouse button or first touch) and the keyboard, latched once per frame. Positions
/// are reference-canvas pixels (1080 x 1920, origin top left, y down) whatever the window's size.
/// </summary>
public sealed class PointerInput
{
    private readonly record struct Pending(Kind What, Vector2 Position, string? Key);

    private enum Kind { Down, Move, Up, KeyDown, KeyUp }

    private readonly Queue<Pending> queue = new();
    private readonly HashSet<string> keysHeld = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keysDown = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keysUp = new(StringComparer.OrdinalIgnoreCase);
    private bool held;
    private bool fingerDown, latched, tapping;
    private double tapsFrom;

    /// <summary>
    /// The pace of the tap assist: what a determined player keeps up by hand, and a reliable win of
    /// the tug at that pace (see the README for the win rates it was picked from).
    /// </summary>
    public const float AssistTapsPerSecond = 8f;

    /// <summary>How the presses the hosts queue reach the game from the next frame on (set before each frame).</summary>
    public FingerAssist assist { get; set; }

    /// <summary>The hold assist keeps the finger down after a tap, until the next tap.</summary>
    public bool holdLatched => latched;

    public Vector2 mousePosition { get; private set; }

    /// <summary>Pointer position at the previous frame.</summary>
    public Vector2 previousPosition { get; private set; }

    public bool pressedThisFrame { get; private set; }

    public bool releasedThisFrame { get; private set; }

    public bool cursorLocked { get; set; }

    /// <summary>
    /// While an overlay that owns the finger is up (an advert), the game's own polling sees nothing;
    /// UI events still reach the overlay's controls.
    /// </summary>
    public bool gameInputBlocked { get; set; }

    public bool GetMouseButtonDown(int button) => !gameInputBlocked && button == 0 && pressedThisFrame;

    public bool GetMouseButton(int button) => !gameInputBlocked && button == 0 && (held || pressedThisFrame);

    public bool GetMouseButtonUp(int button) => !gameInputBlocked && button == 0 && releasedThisFrame;

    public bool GetKey(string key) => !gameInputBlocked && keysHeld.Contains(key);

    public bool GetKeyDown(string key) => !gameInputBlocked && keysDown.Contains(key);

    public bool GetKeyUp(string key) => !gameInputBlocked && keysUp.Contains(key);

    /// <summary>A key went down this frame whatever blocks the game (for an overlay's own shortcuts).</summary>
    public bool RawKeyDown(string key) => keysDown.Contains(key);

    /// <summary>The finger is down (raw: not affected by <see cref="gameInputBlocked"/>).</summary>
    public bool IsHeld => held;

    // Hosts queue what happened since the last frame; the world latches it at the frame's start.
    public void QueueDown(Vector2 position) => queue.Enqueue(new Pending(Kind.Down, position, null));

    public void QueueMove(Vector2 position) => queue.Enqueue(new Pending(Kind.Move, position, null));

    public void QueueUp(Vector2 position) => queue.Enqueue(new Pending(Kind.Up, position, null));

    public void QueueKey(string key, bool down) => queue.Enqueue(new Pending(down ? Kind.KeyDown : Kind.KeyUp, default, key));

    internal void Latch(double now = 0)
    {
        previousPosition = mousePosition;
        pressedThisFrame = false;
        releasedThisFrame = false;
        if (keysDown.Count > 0) keysDown.Clear();
        if (keysUp.Count > 0) keysUp.Clear();
        // A hold left latched when its level stops asking for one is let go, so the next press presses.
        if (latched && assist != FingerAssist.LatchHolds)
        {
            latched = false;
            Release();
        }
        if (assist != FingerAssist.RepeatTaps) tapping = false;
        while (queue.TryDequeue(out var p))
        {
            switch (p.What)
            {
                case Kind.Down:
                    mousePosition = p.Position;
                    fingerDown = true;
                    if (assist == FingerAssist.LatchHolds && latched)
                    {
                        // The second tap ends the hold; its own release then finds nothing held.
                        latched = false;
                        Release();
                        break;
                    }
                    if (assist == FingerAssist.LatchHolds && !held) latched = true;
                    if (assist == FingerAssist.RepeatTaps)
                    {
                        tapping = true;
                        tapsFrom = now;
                    }
                    Press();
                    break;
                case Kind.Move:
                    mousePosition = p.Position;
                    break;
                case Kind.Up:
                    mousePosition = p.Position;
                    fingerDown = false;
                    tapping = false;
                    if (!latched) Release();
                    break;
                case Kind.KeyDown:
                    if (keysHeld.Add(p.Key!)) keysDown.Add(p.Key!);
                    break;
                case Kind.KeyUp:
                    if (keysHeld.Remove(p.Key!)) keysUp.Add(p.Key!);
                    break;
            }
        }
        if (tapping && fingerDown) RepeatTap(now);
    }

    private void Press()
    {
        if (!held) pressedThisFrame = true;
        held = true;
    }

    private void Release()
    {
        if (held) releasedThisFrame = true;
        held = false;
    }

    // Down for the first half of each beat and up for the second, as a hand tapping at that pace is.
    private void RepeatTap(double now)
    {
        double beat = 1.0 / AssistTapsPerSecond;
        double phase = (now - tapsFrom) % beat;
        // A hair of slack, so a beat that falls on a frame's edge is not lost to rounding.
        bool down = phase < beat / 2 - 1e-9 || phase > beat - 1e-9;
        if (down && !held) Press();
        else if (!down && held) Release();
    }
}
