namespace Tapfield.Platform.Core;

/// <summary>The debug log as components write it: their lines are kept apart from the engine's as debug lines.</summary>
public readonly struct GameDebugLog(DebugLog log)
{
    public void Log(object? message) => log.Write(LogLevel.Info, message, LogKind.Debug);

    public void LogWarning(object? message) => log.Write(LogLevel.Warning, message, LogKind.Debug);

    public void LogError(object? message) => log.Write(LogLevel.Error, message, LogKind.Debug);
}
