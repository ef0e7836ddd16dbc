using Tapfield.Flow;
using Tapfield.Platform.Core;

namespace Tapfield.Levels;

/// <summary>How every challenge ends: its held sounds stop, the hub shows the result, and the ender's pending calls go.</summary>
internal static class LevelEnd
{
    /// <param name="ender">The component whose delayed calls are dropped, so a second ending cannot follow.</param>
    /// <param name="silence">The held channels the level used.</param>
    /// <param name="why">The lose card's reason; ignored on a win.</param>
    public static void Finish(Component ender, HeldChannels silence, bool win, string why = "")
    {
        var hub = LevelFlow.Instance!;
        hub.sounds!.Silence(silence);
        hub.EndLevel(win, why);
        ender.CancelInvoke();
    }
}
