using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Analytics;

/// <summary>
/// An append-only file of one JSON object a line, each line stamped with time, session and name.
/// A line is flushed as soon as it is written, so a crash loses only what was never handed over.
/// When the file cannot be written the lines stay in memory, the newest <see cref="KeptLinesCap"/>.
/// A file that ends in an unfinished line (a run stopped mid-write, a damaged disk) is left as it is
/// and said; the first new line starts on a line of its own.
/// </summary>
internal sealed class JsonLinesFile : IDisposable
{
    public const int KeptLinesCap = 1000;

    // How far back the last line is looked at when the file is opened; a longer line is no event of ours.
    private const int TailBytes = 64 * 1024;

    // How much is written between two looks at the free space (the last of it is kept for the progress).
    private const int SpaceCheckBytes = 16 * 1024;

    private readonly string path;
    private readonly string sessionId;
    private readonly Action<string> logError;
    private readonly SaveFailureNotice? saveFailures;
    private readonly TimeProvider time;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter writer;
    private readonly Queue<string> unwritten = new();
    private readonly Lock gate = new();
    private FileStream? stream;
    private bool failed;
    private bool reportedBadLine;
    private bool disposed;
    private long sinceSpaceCheck = SpaceCheckBytes;

    /// <param name="saveFailures">Where a file that cannot be written is said, shared with the run's other files; without it, <paramref name="logError"/>.</param>
    public JsonLinesFile(string path, string sessionId, Action<string> logError, TimeProvider? time = null,
        SaveFailureNotice? saveFailures = null)
    {
        this.path = path;
        this.sessionId = sessionId;
        this.logError = logError;
        this.saveFailures = saveFailures;
        this.time = time ?? TimeProvider.System;
        writer = new Utf8JsonWriter(buffer);
    }

    public string Path => path;

    /// <summary>Lines that could not reach the file, oldest first.</summary>
    public IReadOnlyList<string> Unwritten
    {
        get { lock (gate) return [.. unwritten]; }
    }

    /// <summary>Writes one line; <paramref name="body"/> adds the fields after the name.</summary>
    public void Append(string name, Action<Utf8JsonWriter> body) => Append(name, body, static (w, b) => b(w));

    /// <summary>Writes one line; <paramref name="body"/> adds the fields after the name from <paramref name="state"/>, so a static body allocates nothing.</summary>
    public void Append<TState>(string name, TState state, Action<Utf8JsonWriter, TState> body)
    {
        lock (gate)
        {
            if (disposed) return;
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            try
            {
                writer.WriteStartObject();
                // Formatted in place, as ToString("O") would write it, so a line makes no string for its time.
                Span<char> stamp = stackalloc char[40];
                time.GetUtcNow().UtcDateTime.TryFormat(stamp, out int stampLength, "O", CultureInfo.InvariantCulture);
                writer.WriteString("time", stamp[..stampLength]);
                writer.WriteString("session", sessionId);
                writer.WriteString("name", name);
                body(writer, state);
                writer.WriteEndObject();
                writer.Flush();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // Text JSON cannot carry (a broken surrogate pair): dropped, and said once.
                if (!reportedBadLine) logError($"Cannot record '{name}' in {path}: {e.Message}");
                reportedBadLine = true;
                return;
            }
            buffer.Write("\n"u8);

            if (!failed)
            {
                try
                {
                    sinceSpaceCheck += buffer.WrittenCount;
                    if (sinceSpaceCheck >= SpaceCheckBytes)
                    {
                        sinceSpaceCheck = 0;
                        if (DiskSpace.IsLow(path))
                            throw new IOException($"the disk is nearly full (under {DiskSpace.ReserveBytes / 1024 / 1024} MiB free), and the last of it is kept for the progress.");
                    }
                    stream ??= Open();
                    stream.Write(buffer.WrittenSpan);
                    stream.Flush();
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    // Said once: a broken disk would otherwise repeat it every frame.
                    failed = true;
                    CloseQuietly();
                    string message = $"Cannot write {path}: {e.Message.TrimEnd('.')}. Keeping the last {KeptLinesCap} lines in memory.";
                    if (saveFailures is null) logError(message);
                    else saveFailures.Failed(path, message);
                }
            }
            if (unwritten.Count >= KeptLinesCap) unwritten.Dequeue();
            unwritten.Enqueue(Encoding.UTF8.GetString(buffer.WrittenSpan[..^1]));
        }
    }

    private FileStream Open()
    {
        var opened = AppendFile.Open(path);
        try
        {
            var (trouble, unfinished) = opened.Length > 0 ? ReadTail() : (null, false);
            if (trouble is not null) logError(trouble);
            // Ends the broken line, so the next event is not read as part of it.
            if (unfinished) opened.Write("\n"u8);
        }
        catch
        {
            opened.Dispose();
            throw;
        }
        return opened;
    }

    /// <summary>What is wrong with the file's last line; nothing when it is a whole event or cannot be read to tell.</summary>
    private (string? Trouble, bool Unfinished) ReadTail()
    {
        byte[] tail;
        long start;
        try
        {
            using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            start = Math.Max(0, read.Length - TailBytes);
            read.Position = start;
            tail = new byte[read.Length - start];
            read.ReadExactly(tail);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return (null, false);
        }
        if (tail.Length == 0) return (null, false);
        if (tail[^1] != (byte)'\n')
            return ($"{path} ends in an unfinished line; it is kept as it is, and new events start on the next line.", true);

        int from = tail.AsSpan(0, tail.Length - 1).LastIndexOf((byte)'\n') + 1;
        bool whole = (from > 0 || start == 0) && (from == tail.Length - 1 || IsObject(tail.AsMemory(from, tail.Length - 1 - from)));
        return whole
            ? (null, false)
            : ($"{path} ends in a line that is not an event, so the file may be damaged; it is kept as it is, and new events follow on lines of their own.", false);
    }

    private static bool IsObject(ReadOnlyMemory<byte> line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Writes any value the game passes as a JSON value; what JSON cannot hold goes as text.</summary>
    public static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short s16: w.WriteNumberValue(s16); break;
            case byte u8: w.WriteNumberValue(u8); break;
            case uint u32: w.WriteNumberValue(u32); break;
            case ulong u64: w.WriteNumberValue(u64); break;
            case decimal m: w.WriteNumberValue(m); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    private void CloseQuietly()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            CloseQuietly();
            writer.Dispose();
        }
    }
}
