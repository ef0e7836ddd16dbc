using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// The host's clock, with the frame durations of a recording put in its place when one is replayed,
/// and each frame's duration kept so a recording can write it down.
/// </summary>
public sealed class ReplayClock(IFrameClock inner) : IFrameClock
{
    private double? next;

    /// <summary>The duration the last frame was given.</summary>
    public double Last { get; private set; }

    /// <summary>The next frame lasts this long, whatever the host's clock says.</summary>
    public void UseNext(double seconds) => next = seconds;

    /// <summary>A frame that is not played (the game is paused): its time is let go, not saved up for the next.</summary>
    public void Skip()
    {
        inner.NextFrameSeconds();
        next = null;
    }

    public double NextFrameSeconds()
    {
        // The host's clock still ticks, so a measured frame after a replayed one does not span both.
        double measured = inner.NextFrameSeconds();
        Last = next ?? measured;
        next = null;
        return Last;
    }
}
