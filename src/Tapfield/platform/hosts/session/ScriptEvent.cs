using System.Numerics;

namespace Tapfield.Platform.Hosts.Session;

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
    MinimiseOn,
    MinimiseOff,
    PadDown,
    PadUp,
    Step,
    Shot,
}

/// <summary>
/// One line of an input script: at a frame, a pointer action at a point or on a named object, a key,
/// the window's focus or minimise, a gamepad button (its name in <see cref="Key"/>), how long the frame
/// lasts, or a screenshot (its name in <see cref="Target"/>).
/// </summary>
public sealed record ScriptEvent(int Frame, ScriptAction Action, Vector2 Point, string? Target, string? Key, int Line, double Seconds = 0);
