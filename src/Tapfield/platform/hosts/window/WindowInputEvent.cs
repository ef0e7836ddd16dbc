using System.Numerics;

namespace Tapfield.Platform.Hosts.Window;

public enum WindowInputKind
{
    /// <summary>The pointer moved to <see cref="WindowInputEvent.Position"/>.</summary>
    Move,

    /// <summary>A mouse button (<see cref="WindowInputEvent.Code"/>) went down or up.</summary>
    Button,

    /// <summary>A key (<see cref="WindowInputEvent.Code"/>, the window library's key number) went down or up.</summary>
    Key,
}

/// <summary>
/// One thing the window system delivered, in the order it came: a move, or a button or key going
/// down or up, with the pointer's place at that moment (window pixels) and the modifier keys held.
/// </summary>
public readonly record struct WindowInputEvent(WindowInputKind Kind, int Code, bool Down, Vector2 Position, int Mods = 0)
{
    /// <summary>The window library's flag for an Alt key held.</summary>
    public const int AltMod = 0x0004;

    public bool Alt => (Mods & AltMod) != 0;
}
