namespace Tapfield.Platform.Input;

/// <summary>What a level asks of the player's finger, so an assist knows when it applies.</summary>
public enum FingerUse
{
    /// <summary>Presses and clicks: nothing to assist.</summary>
    Press,

    /// <summary>Holding the button down for seconds at a time.</summary>
    Hold,

    /// <summary>Fast repeated taps.</summary>
    Taps,
}
