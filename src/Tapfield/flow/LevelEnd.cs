using Tapfield.Platform.Core;

namespace Tapfield.Flow;

/// <summary>
/// The one way a level ends, by its own rule or by the countdown: its held sounds stop, the hub shows
/// the result and removes the level, and the ender's pending calls go.
/// </summary>
internal static class LevelEnd
{
    /// <param name="ender">The component whose delayed calls are dropped, so a second ending cannot follow.</param>
    /// <param name="silence">The held channels the level used.</param>
    /// <param name="why">The lose card's reason, in the player's words; ignored on a win.</param>
    public static void Finish(Component ender, HeldChannels silence, bool win, string why = "")
    {
        var hub = LevelFlow.Instance!;
        hub.sounds!.Silence(silence);
        hub.loseReason = win ? "" : why;
        if (win) hub.RaiseWin();
        else hub.RaiseLose();
        hub.RemoveLevelObjects();
        ender.CancelInvoke();
    }
}
