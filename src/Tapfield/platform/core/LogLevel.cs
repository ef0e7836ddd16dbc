/*
 * Grades a log line's severity, which LogEntry.LevelTag turns into the written tag.
 */
namespace Tapfield.Platform.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
