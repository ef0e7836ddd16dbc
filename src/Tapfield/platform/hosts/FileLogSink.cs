using System.Globalization;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts;

/// <summary>Appends log lines to the data folder's log file, flushed per line so a crash keeps them.</summary>
public sealed class FileLogSink : IDisposable
{
    private readonly StreamWriter? writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            writer.WriteLine($"---- session {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} ----");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tapfield: cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(LogEntry e) =>
        writer?.WriteLine($"{e.Time.ToString("0.000", CultureInfo.InvariantCulture)} {e.Level.ToString().ToUpperInvariant()} {e.Message}");

    public void Dispose() => writer?.Dispose();
}
