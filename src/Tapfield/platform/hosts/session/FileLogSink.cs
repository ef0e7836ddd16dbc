using System.Globalization;
using System.Text;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// Appends log lines to the data folder's log file, flushed per line so a crash keeps them. A log
/// that cannot be opened, or stops taking lines, is said once (to stderr when nothing else listens)
/// and the game plays on without it. Past <see cref="DefaultMaxBytes"/> the file becomes
/// <c>.1</c> (replacing the one before) and a new one starts, so a long session cannot fill the disk;
/// on a disk that is nearly full anyway the log stops, so the last space is left for the progress.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    /// <summary>The session log in the data folder, and the one it rotates to.</summary>
    public const string FileName = "tapfield.log", RotatedFileName = FileName + RotatedSuffix;
    private const string RotatedSuffix = ".1";

    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    // How much is written between two looks at the free space.
    private const long SpaceCheckBytes = 64 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string path;
    private readonly SaveFailureNotice? saveFailures;
    private readonly long maxBytes;
    private readonly long reserveBytes;
    private FileStream? stream;
    // A line is put together here, so logging in play allocates nothing; it grows for a longer message.
    private byte[] line = new byte[1024];
    private long length;
    private long sinceSpaceCheck;

    /// <param name="saveFailures">Where a log that cannot be written is said; the log's own sinks must already reach the console.</param>
    /// <param name="maxBytes">The size at which the log is rotated.</param>
    /// <param name="reserveBytes">The free space below which the log stops.</param>
    public FileLogSink(string path, SaveFailureNotice? saveFailures = null, long maxBytes = DefaultMaxBytes,
        long reserveBytes = DiskSpace.ReserveBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        this.path = path;
        this.saveFailures = saveFailures;
        this.maxBytes = maxBytes;
        this.reserveBytes = reserveBytes;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (DiskSpace.IsLow(path, reserveBytes)) throw new IOException(NearlyFull);
            stream = AppendFile.Open(path);
            length = stream.Length;
            WriteLine($"---- session {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} ----");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public string FilePath => path;

    public void Write(LogEntry e) => Write(e, 0, 0);

    /// <summary>A burst's count line: <paramref name="e"/>'s message, then how many in all since the first.</summary>
    public void WriteBurst(LogEntry e, int count, double since) => Write(e, count, since);

    private void Write(LogEntry e, int count, double since)
    {
        if (stream is null) return;
        try
        {
            if (Format(e, count, since) is int n) WriteLine(line.AsSpan(0, n));
            else WriteLine($"{e.Time.ToString("0.000", CultureInfo.InvariantCulture)} {e.LevelTag} {(count > 0 ? FoldingLogSink.BurstLine(e.Message, count, since) : e.Message)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk: said once rather than failing again on every line.
            Fail(ex);
        }
    }

    public void Dispose() => CloseQuietly();

    private static string NearlyFull => $"the disk is nearly full (under {DiskSpace.ReserveBytes / 1024 / 1024} MiB free); the log stops, to leave that space for saved progress.";

    /// <summary>
    /// The line's length in <see cref="line"/>, as the text would read (with a burst's count when
    /// <paramref name="count"/> is above zero); null for a time too long to format there.
    /// </summary>
    private int? Format(LogEntry e, int count, double since)
    {
        string tag = e.LevelTag;
        int most = 128 + tag.Length + Utf8.GetMaxByteCount(e.Message.Length);
        if (line.Length < most) line = new byte[Math.Max(most, line.Length * 2)];
        var to = line.AsSpan();
        if (!e.Time.TryFormat(to, out int n, "0.000", CultureInfo.InvariantCulture) || n > 32) return null;
        to[n++] = (byte)' ';
        n += Utf8.GetBytes(tag, to[n..]);
        to[n++] = (byte)' ';
        n += Utf8.GetBytes(e.Message, to[n..]);
        if (count > 0)
        {
            // As FoldingLogSink.BurstLine words it.
            if (!Utf8.TryGetBytes(" (x", to[n..], out int w)) return null;
            n += w;
            if (!count.TryFormat(to[n..], out w, default, CultureInfo.InvariantCulture)) return null;
            n += w;
            if (!Utf8.TryGetBytes(" in all since ", to[n..], out w)) return null;
            n += w;
            if (!since.TryFormat(to[n..], out w, "0.000", CultureInfo.InvariantCulture) || w > 32) return null;
            n += w;
            to[n++] = (byte)')';
        }
        to[n++] = (byte)'\n';
        return n;
    }

    private void WriteLine(string text) => WriteLine(Utf8.GetBytes(text + "\n"));

    private void WriteLine(ReadOnlySpan<byte> bytes)
    {
        if (length > 0 && length + bytes.Length > maxBytes) Rotate();
        sinceSpaceCheck += bytes.Length;
        if (sinceSpaceCheck >= SpaceCheckBytes)
        {
            sinceSpaceCheck = 0;
            if (DiskSpace.IsLow(path, reserveBytes)) throw new IOException(NearlyFull);
        }
        stream!.Write(bytes);
        length += bytes.Length;
    }

    private void Rotate()
    {
        CloseQuietly();
        File.Move(path, path + RotatedSuffix, overwrite: true);
        stream = AppendFile.Open(path);
        length = stream.Length;
    }

    private void Fail(Exception e)
    {
        CloseQuietly();
        string message = $"Cannot write the log file {path}: {e.Message.TrimEnd('.')}.";
        if (saveFailures is null) Console.Error.WriteLine($"tapfield: {message}");
        else saveFailures.Failed(path, message);
    }

    private void CloseQuietly()
    {
        var closing = stream;
        stream = null;
        try { closing?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
