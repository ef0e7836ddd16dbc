namespace Tapfield.Platform.Core;

/// <summary>
/// The game's debug log. Lines carry no behaviour; they go to the sinks the host attaches (log file,
/// console) and are kept in memory so tests can read what the game said.
/// </summary>
public sealed class DebugLog
{
    // Full size from the start: a debug line written every frame of a hold must not grow it in play.
    private readonly List<LogEntry> entries = new(DefaultCapacity);
    private readonly List<Action<LogEntry>> sinks = [];

    /// <summary>Seconds for the time stamp; the world points this at its clock.</summary>
    public Func<double> Clock { get; set; } = static () => 0;

    /// <summary>How many lines are kept in memory; older ones are dropped so a long session stays small.</summary>
    public int Capacity { get; set; } = DefaultCapacity;

    private const int DefaultCapacity = 4096;

    public IReadOnlyList<LogEntry> Entries => entries;

    public void AddSink(Action<LogEntry> sink) => sinks.Add(sink);

    public void Log(object? message) => Write(LogLevel.Info, message);

    public void LogWarning(object? message) => Write(LogLevel.Warning, message);

    public void LogError(object? message) => Write(LogLevel.Error, message);

    /// <summary>A problem the player has to know about: the terminal shows it as well as the log file.</summary>
    public void Notify(LogLevel level, string message) => Write(level, message, LogKind.Notice);

    public void Write(LogLevel level, object? message) => Write(level, message, LogKind.Engine);

    public void Write(LogLevel level, object? message, LogKind kind)
    {
        var entry = new LogEntry(Clock(), level, message?.ToString() ?? "null", kind);
        if (entries.Count >= Capacity) entries.RemoveRange(0, Capacity / 4);
        entries.Add(entry);
        foreach (var sink in sinks)
        {
            try { sink(entry); }
            catch (IOException) { } // a full disk must not take the game down with its log
        }
    }

    public bool Contains(LogLevel level, string fragment) =>
        entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
}
