using System.Numerics;

namespace Tapfield.Platform.Hosts;

public enum ScriptAction
{
    Down,
    Move,
    Up,
    Click,
    KeyDown,
    KeyUp,
    FocusLost,
    FocusBack,
}

/// <summary>One line of an input script: at a frame, a pointer action at a point or on a named object, a key, or the window's focus.</summary>
public sealed record ScriptEvent(int Frame, ScriptAction Action, Vector2 Point, string? Target, string? Key, int Line);
