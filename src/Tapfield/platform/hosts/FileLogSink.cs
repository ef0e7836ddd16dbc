using System.Globalization;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// Appends log lines to the data folder's log file, flushed per line so a crash keeps them. A log
/// that cannot be opened, or stops taking lines, is said once (to stderr when nothing else listens)
/// and the game plays on without it.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    private readonly string path;
    private readonly SaveFailureNotice? saveFailures;
    private StreamWriter? writer;

    /// <param name="saveFailures">Where a log that cannot be written is said; the log's own sinks must already reach the console.</param>
    public FileLogSink(string path, SaveFailureNotice? saveFailures = null)
    {
        this.path = path;
        this.saveFailures = saveFailures;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            writer.WriteLine($"---- session {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} ----");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public void Write(LogEntry e)
    {
        if (writer is null) return;
        try
        {
            writer.WriteLine($"{e.Time.ToString("0.000", CultureInfo.InvariantCulture)} {e.LevelTag} {e.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk: said once rather than failing again on every line.
            Fail(ex);
        }
    }

    public void Dispose() => CloseQuietly();

    private void Fail(Exception e)
    {
        CloseQuietly();
        string message = $"Cannot write the log file {path}: {e.Message}";
        if (saveFailures is null) Console.Error.WriteLine($"tapfield: {message}");
        else saveFailures.Failed(path, message);
    }

    private void CloseQuietly()
    {
        var closing = writer;
        writer = null;
        // The writer flushes what it holds as it closes; on a full disk that throws again.
        try { closing?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
