/*
 * Times each frame as the gap between successive calls, read off a stopwatch started with the
 * object.
 */
using System.Diagnostics;

namespace Tapfield.Platform.Core;

/// <summary>Measured wall-clock frame times for the window host.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last = double.NaN;

    public double NextFrameSeconds()
    {
        double now = watch.Elapsed.TotalSeconds;
        // NaN marks that no call came before.
        double dt = double.IsNaN(last) ? 1.0 / 60.0 : now - last;
        last = now;
        return dt;
    }
}
