using Tapfield.Platform.Prefs;

namespace Tapfield.Platform.Hosts.Window;

/// <summary>Where a remembered window may go on the screens there are now.</summary>
public static class ScreenFit
{
    /// <summary>Less than this much of the window on a screen (each way, in pixels) and it is moved back onto one.</summary>
    public const int MinVisible = 80;

    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>
    /// The remembered placement, shrunk to fit the screen it is most on and moved fully onto it when it
    /// would hang off; on no screen at all, centred on the first. Null when there is no screen to go by.
    /// </summary>
    public static WindowPlacement? Clamp(WindowPlacement wanted, IReadOnlyList<WindowPlacement> screens)
    {
        if (screens.Count == 0) return null;
        WindowPlacement? best = null;
        long bestArea = 0;
        foreach (var s in screens)
        {
            long w = Overlap(wanted.X, wanted.Width, s.X, s.Width), h = Overlap(wanted.Y, wanted.Height, s.Y, s.Height);
            if (w >= MinVisible && h >= MinVisible && w * h > bestArea)
            {
                best = s;
                bestArea = w * h;
            }
        }
        var screen = best ?? screens[0];
        int width = Math.Clamp(wanted.Width, Math.Min(MinWidth, screen.Width), screen.Width);
        int height = Math.Clamp(wanted.Height, Math.Min(MinHeight, screen.Height), screen.Height);
        if (best is null)
            return new WindowPlacement(screen.X + (screen.Width - width) / 2, screen.Y + (screen.Height - height) / 2, width, height);
        int x = Math.Clamp(wanted.X, screen.X, screen.X + screen.Width - width);
        int y = Math.Clamp(wanted.Y, screen.Y, screen.Y + screen.Height - height);
        return new WindowPlacement(x, y, width, height);
    }

    /// <summary>
    /// The largest the window may be drawn at: the extent of all the screens together (a window
    /// larger than that shows nothing more, yet its frame costs memory and time by its area).
    /// Null when there is no screen to go by.
    /// </summary>
    public static (int Width, int Height)? DrawingCap(IReadOnlyList<WindowPlacement> screens)
    {
        if (screens.Count == 0) return null;
        long left = screens.Min(static s => (long)s.X), top = screens.Min(static s => (long)s.Y);
        long right = screens.Max(static s => (long)s.X + s.Width), bottom = screens.Max(static s => (long)s.Y + s.Height);
        return ((int)Math.Min(int.MaxValue, right - left), (int)Math.Min(int.MaxValue, bottom - top));
    }

    private static long Overlap(int a, int aLength, int b, int bLength) =>
        Math.Max(0L, Math.Min((long)a + aLength, (long)b + bLength) - Math.Max(a, b));
}
