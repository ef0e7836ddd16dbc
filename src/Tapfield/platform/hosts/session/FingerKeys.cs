using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>Space and Enter (and a gamepad's south button) hold like the finger, at the pointer's current position.</summary>
public sealed class FingerKeys
{
    private readonly HashSet<string> holding = new(StringComparer.OrdinalIgnoreCase);

    public static bool IsFingerKey(string key) =>
        key.Equals("Space", StringComparison.OrdinalIgnoreCase) || key.Equals("Enter", StringComparison.OrdinalIgnoreCase);

    public void Key(World world, string key, bool down)
    {
        world.Input.QueueKey(key, down);
        if (IsFingerKey(key)) Hold(world, key, down);
    }

    /// <summary>
    /// One of the things that hold like the finger went down or up; the finger is held while any is.
    /// It presses at <paramref name="at"/> when given (a point queued this frame), else where the pointer is.
    /// </summary>
    public void Hold(World world, string source, bool down, Vector2? at = null)
    {
        bool wasHeld = holding.Count > 0;
        if (down) holding.Add(source);
        else holding.Remove(source);
        bool isHeld = holding.Count > 0;
        var p = at ?? world.Input.mousePosition;
        if (isHeld && !wasHeld && !world.Input.IsHeld) world.Input.QueueDown(p);
        else if (!isHeld && wasHeld) world.Input.QueueUp(p);
    }

    /// <summary>Forgets every source that holds, letting the finger go if one did.</summary>
    public void LetGo(World world)
    {
        if (holding.Count == 0) return;
        holding.Clear();
        world.Input.QueueUp(world.Input.mousePosition);
    }

    /// <summary>The finger is held by this source (a key or a pad button).</summary>
    public bool IsHolding(string source) => holding.Contains(source);
}
