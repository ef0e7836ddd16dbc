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
    Step,
    Shot,
}

/// <summary>
/// One line of an input script: at a frame, a pointer action at a point or on a named object, a key,
/// the window's focus, how long the frame lasts, or a screenshot (its name in <see cref="Target"/>).
/// </summary>
public sealed record ScriptEvent(int Frame, ScriptAction Action, Vector2 Point, string? Target, string? Key, int Line, double Seconds = 0);
