/*
 * Passes every key on to the world's input and also turns Space and Enter into a queued press and
 * release at the pointer. The set of held finger keys finds the edges: the first key down presses,
 * the last key up releases.
 */
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts;

/// <summary>Space and Enter hold like the finger, at the pointer's current position.</summary>
public sealed class FingerKeys
{
    private readonly HashSet<string> holding = new(StringComparer.OrdinalIgnoreCase);

    public static bool IsFingerKey(string key) =>
        key.Equals("Space", StringComparison.OrdinalIgnoreCase) || key.Equals("Enter", StringComparison.OrdinalIgnoreCase);

    public void Key(World world, string key, bool down)
    {
        world.Input.QueueKey(key, down);
        if (!IsFingerKey(key)) return;
        bool wasHeld = holding.Count > 0;
        if (down) holding.Add(key);
        else holding.Remove(key);
        bool isHeld = holding.Count > 0;
        // With Space held, Enter going down leaves both flags true and queues nothing; a press is
        // also skipped while the input is already held.
        if (isHeld && !wasHeld && !world.Input.IsHeld) world.Input.QueueDown(world.Input.mousePosition);
        else if (!isHeld && wasHeld) world.Input.QueueUp(world.Input.mousePosition);
    }
}
