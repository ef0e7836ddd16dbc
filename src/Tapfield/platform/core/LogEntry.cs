namespace Tapfield.Platform.Core;

public readonly record struct LogEntry(double Time, LogLevel Level, string Message, LogKind Kind = LogKind.Engine)
{
    /// <summary>The level as the log file writes it; the game's debug lines stay marked as debug whatever their level.</summary>
    public string LevelTag => Kind == LogKind.Debug
        ? Level switch { LogLevel.Error => "DEBUG-ERROR", LogLevel.Warning => "DEBUG-WARNING", _ => "DEBUG" }
        : Level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARNING", _ => "INFO" };
}
