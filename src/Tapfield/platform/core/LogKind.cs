namespace Tapfield.Platform.Core;

/// <summary>Who a log line is for, whatever its level.</summary>
public enum LogKind
{
    /// <summary>The engine's and the services' own account of what they did: the log file.</summary>
    Engine,

    /// <summary>The game's debug lines, some at error level by design: the log file, marked as debug.</summary>
    Debug,

    /// <summary>A problem the player has to know about (a save that fails, a file set aside): the terminal too.</summary>
    Notice,
}
