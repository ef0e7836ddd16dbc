using System.Globalization;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// Folds a burst of identical lines (a debug line written every frame of a hold) into its first line
/// and one count at the end, so the log file stays readable and small.
/// </summary>
public sealed class FoldingLogSink(Action<LogEntry> next)
{
    /// <summary>A repeat that comes later than this after the one before starts a burst of its own.</summary>
    public const double BurstGapSeconds = 1.0;

    private LogEntry? first;
    private double lastTime;
    private int repeats;

    public void Write(LogEntry e)
    {
        if (first is { } f && f.Message == e.Message && f.Level == e.Level && f.Kind == e.Kind
            && e.Time - lastTime is >= 0 and <= BurstGapSeconds)
        {
            repeats++;
            lastTime = e.Time;
            return;
        }
        Flush();
        first = e;
        lastTime = e.Time;
        next(e);
    }

    /// <summary>Writes the count of the burst in progress, if any; the next line starts afresh.</summary>
    public void Flush()
    {
        if (first is { } f && repeats > 0)
        {
            string since = f.Time.ToString("0.000", CultureInfo.InvariantCulture);
            next(f with { Time = lastTime, Message = $"{f.Message} (x{repeats + 1} in all since {since})" });
        }
        first = null;
        repeats = 0;
    }
}
