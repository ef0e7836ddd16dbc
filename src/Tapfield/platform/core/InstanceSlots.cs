namespace Tapfield.Platform.Core;

/// <summary>
/// Registry of the game's static one-instance slots, so that building a new world starts them empty
/// and tests stay independent of each other.
/// </summary>
public static class InstanceSlots
{
    private static readonly List<Action> resets = [];

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (resets) all = [.. resets];
        foreach (var r in all) r();
    }
}
