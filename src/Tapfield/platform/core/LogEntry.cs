namespace Tapfield.Platform.Core;

public readonly record struct LogEntry(double Time, LogLevel Level, string Message);
