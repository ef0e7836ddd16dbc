namespace Tapfield.Platform.Core;

/// <summary>
/// Tells the player that something could not be saved. A folder that stops taking files fails every
/// file the game keeps, on every retry: the first failure is one warning, the other files' are info
/// lines for the log file. Progress is the exception: each change of it that cannot be saved is said.
/// </summary>
/// <param name="notify">Where what the player must know goes (the terminal as well as the log); without it, <paramref name="log"/>.</param>
public sealed class SaveFailureNotice(Action<LogLevel, string> log, Action<LogLevel, string>? notify = null)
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
        if (level == LogLevel.Warning) (notify ?? log)(level, message + " The game plays on and keeps in memory what it cannot save; other files that fail are noted in the log.");
        else log(level, message);
    }

    /// <summary>A file that could not be read was moved aside (or could not be): the player may want it back.</summary>
    public void SetAside(string message) => (notify ?? log)(LogLevel.Error, message);

    /// <summary>Hears the words for the screen: a player who started the game from a menu sees no terminal.</summary>
    public event Action<string, string>? Shown;

    /// <summary>Puts a short word on the screen (title, one line), besides what the terminal and the log hear.</summary>
    public void Show(string title, string line) => Shown?.Invoke(title, line);

    /// <summary>Progress the player made is not on disk: said every time, for it is what the player minds.</summary>
    public void ProgressNotSaved(string path, string message)
    {
        lock (gate)
        {
            failing.Add(path);
            warned = true;
        }
        (notify ?? log)(LogLevel.Error, message);
    }

    /// <summary>A file that is there but cannot be opened is left as it is; the player should know why.</summary>
    public void CannotOpen(string message) => (notify ?? log)(LogLevel.Error, message);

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
