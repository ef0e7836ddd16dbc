using System.Globalization;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// Folds a burst of identical lines (a debug line written every frame of a hold) into its first line
/// and one count at the end, so the log file stays readable and small.
/// </summary>
/// <param name="nextBurst">Writes a burst's count line itself (the entry, how many, since when), so folding makes no string; without it the line is made here.</param>
public sealed class FoldingLogSink(Action<LogEntry> next, Action<LogEntry, int, double>? nextBurst = null)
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
            if (nextBurst is not null)
            {
                nextBurst(f with { Time = lastTime }, repeats + 1, f.Time);
            }
            else
            {
                next(f with { Time = lastTime, Message = BurstLine(f.Message, repeats + 1, f.Time) });
            }
        }
        first = null;
        repeats = 0;
    }

    /// <summary>The message a burst's count line carries: the first line's, how many in all, and since when.</summary>
    public static string BurstLine(string message, int count, double since) =>
        $"{message} (x{count} in all since {since.ToString("0.000", CultureInfo.InvariantCulture)})";
}
