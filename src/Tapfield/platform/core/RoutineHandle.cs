using System.Collections;

namespace Tapfield.Platform.Core;

/// <summary>A running timed routine; its owner keeps it to stop it.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator Body { get; private set; }

    /// <summary>In the running list, which it leaves only after it has ended.</summary>
    internal bool listed;

    internal double resumeAt;
    internal int resumeAfterFrame;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ready for a new routine of the same owner: the old one has ended and left the list.</summary>
    internal void Restart(IEnumerator body)
    {
        Body = body;
        resumeAt = 0;
        resumeAfterFrame = 0;
        IsRunning = true;
    }
}
