namespace Tapfield.Platform.Core;

/// <summary>
/// Tells the player once per run that something could not be saved. A read-only data folder fails
/// every file the game keeps, on every retry; one warning says it, the rest are info lines for the log file.
/// </summary>
public sealed class SaveFailureNotice(Action<LogLevel, string> log)
{
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private bool warned;

    /// <summary>A write to <paramref name="path"/> failed; only its first failure in a row is said.</summary>
    public void Failed(string path, string message)
    {
        LogLevel level;
        lock (gate)
        {
            if (!failing.Add(path)) return;
            level = warned ? LogLevel.Info : LogLevel.Warning;
            warned = true;
        }
        log(level, level == LogLevel.Warning ? message + " The game plays on, keeping in memory what it cannot save; this warning is not repeated for other files." : message);
    }

    /// <summary>A write to <paramref name="path"/> worked after failing; a later failure is said again (in the log).</summary>
    public void Recovered(string path, string message)
    {
        lock (gate)
        {
            if (!failing.Remove(path)) return;
        }
        log(LogLevel.Info, message);
    }
}
