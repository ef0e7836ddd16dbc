namespace Tapfield.Platform.Hosts.Session;

/// <summary>The gamepad buttons the game answers; the left stick counts as Left and Right.</summary>
public enum PadButton
{
    /// <summary>The bottom face button: holds like the finger.</summary>
    South,

    /// <summary>The right face button: closes an advert like Escape.</summary>
    East,

    /// <summary>Back (Select): closes an advert like Escape.</summary>
    Back,

    /// <summary>Start: taps the start screen.</summary>
    Start,

    Left,
    Right,

    /// <summary>Up and down move the menu's focus.</summary>
    Up,
    Down,
}
