using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tapfield.Platform.Services;

/// <summary>
/// An append-only file of one JSON object a line, each line stamped with time, session and name.
/// A line is flushed as soon as it is written, so a crash loses only what was never handed over.
/// When the file cannot be written the lines stay in memory, the newest <see cref="KeptLinesCap"/>.
/// </summary>
internal sealed class JsonLinesFile : IDisposable
{
    public const int KeptLinesCap = 1000;

    private readonly string path;
    private readonly string sessionId;
    private readonly Action<string> logError;
    private readonly TimeProvider time;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter writer;
    private readonly Queue<string> unwritten = new();
    private readonly Lock gate = new();
    private FileStream? stream;
    private bool failed;
    private bool reportedBadLine;
    private bool disposed;

    public JsonLinesFile(string path, string sessionId, Action<string> logError, TimeProvider? time = null)
    {
        this.path = path;
        this.sessionId = sessionId;
        this.logError = logError;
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
    public void Append(string name, Action<Utf8JsonWriter> body)
    {
        lock (gate)
        {
            if (disposed) return;
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            try
            {
                writer.WriteStartObject();
                writer.WriteString("time", time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
                writer.WriteString("session", sessionId);
                writer.WriteString("name", name);
                body(writer);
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
                    stream ??= new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                    stream.Write(buffer.WrittenSpan);
                    stream.Flush();
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    // Said once: a broken disk would otherwise repeat it every frame.
                    failed = true;
                    CloseQuietly();
                    logError($"Cannot write {path}: {e.Message}; keeping the last {KeptLinesCap} lines in memory.");
                }
            }
            if (unwritten.Count >= KeptLinesCap) unwritten.Dequeue();
            unwritten.Enqueue(Encoding.UTF8.GetString(buffer.WrittenSpan[..^1]));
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
