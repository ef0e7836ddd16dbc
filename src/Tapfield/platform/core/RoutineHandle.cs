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

    internal IEnumerator Body { get; }

    internal double resumeAt;
    internal int resumeAfterFrame;

    public bool IsRunning { get; internal set; } = true;
}
