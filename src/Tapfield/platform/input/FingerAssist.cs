namespace Tapfield.Platform.Input;

/// <summary>How the player's presses reach the game while a level asks for a hold or for fast taps.</summary>
public enum FingerAssist
{
    /// <summary>Presses reach the game as they are.</summary>
    None,

    /// <summary>A tap starts a hold and the next tap ends it.</summary>
    LatchHolds,

    /// <summary>While the button is held, it taps at <see cref="PointerInput.AssistTapsPerSecond"/>.</summary>
    RepeatTaps,
}
