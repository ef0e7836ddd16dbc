namespace Tapfield.Platform.Core;

/// <summary>What a timed routine yields to wait; <c>yield return null</c> waits one frame.</summary>
public sealed class Wait
{
    private Wait(float seconds) => Duration = seconds;

    public float Duration { get; }

    // A routine that waits every second would otherwise allocate every second; the waits are immutable
    // and a game uses a handful of lengths.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, Wait> Known = new();

    public static Wait Seconds(float seconds) =>
        Known.Count < 256 ? Known.GetOrAdd(seconds, static s => new Wait(s)) : new Wait(seconds);
}
