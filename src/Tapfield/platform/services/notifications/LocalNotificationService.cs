using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Notifications;

/// <summary>
/// Reminders kept on this machine in <c>reminders.json</c> in the data folder, each with its absolute
/// due time in UTC. The file is rewritten whole after every change, so it always holds exactly what
/// is pending. Reminders that came due while the game was closed are dropped when it starts.
/// </summary>
/// <remarks>
/// Scheduling an identifier that is already pending replaces the earlier reminder, as a phone's
/// notification service does; the game's own tail of repeats hands some identifiers over twice and
/// then keeps only the later one.
/// </remarks>
public sealed class LocalNotificationService : ILocalNotificationService
{
    public const string FileName = "reminders.json";

    /// <summary>The most reminders kept; the game plans a few dozen, so more is no schedule of ours.</summary>
    public const int MaxPending = 1000;

    /// <summary>
    /// The largest file that is read. A schedule of ours is well under a megabyte; a file that grew
    /// by hand or by a fault is still read, up to this, and trimmed to <see cref="MaxPending"/>.
    /// </summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Never embedded in HTML; reminder texts stay readable for someone looking at the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // By identifier: scheduling one that is pending replaces it, in constant time.
    private readonly Dictionary<int, LocalNotificationEntry> pending = [];
    private readonly TimeProvider time;
    private readonly Action<LogLevel, string>? log;
    private readonly SaveFailureNotice? saveFailures;
    private readonly string tempPath;
    private bool writeFailed;
    private bool held;
    // What the file holds as far as this service knows, so a write that would change nothing is skipped.
    private byte[]? written;
    private int batchDepth;
    private bool batchChanged;

    /// <param name="saveFailures">Where a failed save is said, shared with the run's other files; without it, <paramref name="log"/>.</param>
    public LocalNotificationService(string dataDir, TimeProvider? time = null, Action<LogLevel, string>? log = null,
        SaveFailureNotice? saveFailures = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        FilePath = Path.GetFullPath(Path.Combine(dataDir, FileName));
        tempPath = FilePath + ".tmp";
        this.time = time ?? TimeProvider.System;
        this.log = log;
        this.saveFailures = saveFailures;
        Load();
        DropOverdue();
    }

    public string FilePath { get; }

    /// <summary>How many times this service has replaced its file.</summary>
    internal int FileWrites { get; private set; }

    /// <summary>What is pending, soonest first.</summary>
    public IReadOnlyList<LocalNotificationEntry> Pending =>
        [.. pending.Values.OrderBy(static e => e.DueUtc).ThenBy(static e => e.Identifier)];

    public DateTime? LatestDueUtc => pending.Count == 0 ? null : pending.Values.Max(static e => e.DueUtc);

    private DateTime UtcNow => time.GetUtcNow().UtcDateTime;

    /// <summary>The calls until the scope ends write the file once at its end, and not at all when it would read as it did.</summary>
    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(LocalNotificationService owner) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--owner.batchDepth == 0 && owner.batchChanged)
            {
                owner.batchChanged = false;
                owner.Write();
            }
        }
    }

    public void Schedule(NotificationRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Put(new LocalNotificationEntry(DueAfter(request.Delay), request));
        Write();
    }

    public void CancelAll()
    {
        pending.Clear();
        Write();
    }

    public void Cancel(int identifier)
    {
        if (pending.Remove(identifier)) Write();
    }

    /// <summary>Takes the earliest reminder that has come due off the schedule, or null when none has.</summary>
    public LocalNotificationEntry? TakeNextDue()
    {
        if (pending.Count == 0) return null;
        var now = UtcNow;
        LocalNotificationEntry? next = null;
        foreach (var e in pending.Values)
            if (e.DueUtc <= now && (next is null || e.DueUtc < next.DueUtc || (e.DueUtc == next.DueUtc && e.Identifier < next.Identifier))) next = e;
        if (next is null) return null;
        pending.Remove(next.Identifier);
        Write();
        return next;
    }

    private DateTime DueAfter(TimeSpan delay)
    {
        var now = UtcNow;
        // A delay past the calendar's ends still means "never" or "at once", not a crash.
        if (delay > TimeSpan.Zero && delay > DateTime.MaxValue - now) return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        if (delay < TimeSpan.Zero && -delay > now - DateTime.MinValue) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        return now + delay;
    }

    private void Put(LocalNotificationEntry entry)
    {
        if (pending.Count >= MaxPending && !pending.ContainsKey(entry.Identifier))
        {
            // Full: the reminder furthest away gives way, so what is kept is always the soonest.
            var latest = pending.Values.MaxBy(static e => (e.DueUtc, e.Identifier))!;
            if (latest.DueUtc <= entry.DueUtc) return;
            pending.Remove(latest.Identifier);
        }
        pending[entry.Identifier] = entry;
    }

    private void DropOverdue()
    {
        var now = UtcNow;
        var overdue = pending.Values.Where(e => e.DueUtc <= now).Select(static e => e.Identifier).ToList();
        foreach (int id in overdue) pending.Remove(id);
        int dropped = overdue.Count;
        if (dropped == 0) return;
        Log(LogLevel.Info, $"Dropped {dropped} reminder(s) that came due while the game was closed.");
        Write();
    }

    // ---- the file ------------------------------------------------------------------------------

    private void Load()
    {
        if (File.Exists(tempPath))
        {
            // An interrupted write; the main file is still the last complete one.
            TryDelete(tempPath);
        }
        if (!File.Exists(FilePath)) return;

        try
        {
            var bytes = DataFile.ReadBounded(FilePath, MaxFileBytes);
            using var document = JsonDocument.Parse(bytes);
            var list = document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("reminders", out var r)
                ? r
                : throw new FormatException("there is no \"reminders\" list");
            if (list.ValueKind != JsonValueKind.Array) throw new FormatException("\"reminders\" is not a list");
            var loaded = new Dictionary<int, LocalNotificationEntry>();
            foreach (var item in list.EnumerateArray())
            {
                var entry = ReadEntry(item);
                loaded[entry.Identifier] = entry;
            }
            var kept = loaded.Values.OrderBy(static e => e.DueUtc).ThenBy(static e => e.Identifier).Take(MaxPending);
            foreach (var entry in kept) pending[entry.Identifier] = entry;
            if (loaded.Count > MaxPending)
            {
                Log(LogLevel.Warning, $"Reminders file '{FilePath}' held {loaded.Count} reminders; kept the soonest {MaxPending}.");
                // On disk as it is in memory, even when this run plans nothing new.
                Write();
            }
            else written = bytes;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException
                                       or OverflowException or ArgumentException or InvalidDataException)
        {
            // Whatever does not read as the schedule we write (broken text, values out of range) goes aside whole.
            pending.Clear();
            MoveAside(e.Message);
        }
        catch (Exception e) when (IsFileSystemFailure(e) && e is not FileNotFoundException)
        {
            // The schedule may be fine: left alone, and not overwritten this run.
            pending.Clear();
            held = true;
            string message = $"Cannot open the reminders '{FilePath}': {e.Message.TrimEnd('.')}. It is left as it is; this session plans no reminders into it.";
            if (saveFailures is null) Log(LogLevel.Error, message);
            else saveFailures.CannotOpen(message);
        }
        catch (FileNotFoundException)
        {
            pending.Clear();
        }
    }

    private static LocalNotificationEntry ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException("a reminder is not an object");
        string dueText = item.GetProperty("due").GetString() ?? throw new FormatException("a reminder has no due time");
        if (!DateTimeOffset.TryParseExact(dueText, "o", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var due))
            throw new FormatException($"the due time '{dueText}' does not read back");
        double delay = item.TryGetProperty("delaySeconds", out var d) ? d.GetDouble() : 0;
        // TimeSpan's own range, well inside what a double holds.
        if (!double.IsFinite(delay) || Math.Abs(delay) > TimeSpan.MaxValue.TotalSeconds / 2)
            throw new FormatException($"the delay {delay} s is out of range");
        var request = new NotificationRequest
        {
            Identifier = item.GetProperty("id").GetInt32(),
            Delay = TimeSpan.FromSeconds(delay),
            Title = item.GetProperty("title").GetString() ?? "",
            Message = item.GetProperty("message").GetString() ?? "",
            TickerText = OptionalText(item, "ticker", ""),
            Sound = OptionalFlag(item, "sound"),
            Vibrate = OptionalFlag(item, "vibrate"),
            Lights = OptionalFlag(item, "lights"),
            SmallIcon = OptionalText(item, "smallIcon", ILocalNotificationService.BellIcon),
            SmallIconColor = item.TryGetProperty("smallIconColor", out var c) ? ReadColor(c) : Color.white,
            LargeIcon = OptionalText(item, "largeIcon", ""),
        };
        return new LocalNotificationEntry(due.UtcDateTime, request);
    }

    private static string OptionalText(JsonElement item, string name, string fallback) =>
        item.TryGetProperty(name, out var v) ? v.GetString() ?? fallback : fallback;

    private static bool OptionalFlag(JsonElement item, string name) => item.TryGetProperty(name, out var v) && v.GetBoolean();

    private static Color ReadColor(JsonElement c)
    {
        if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 4) throw new FormatException("smallIconColor is not four numbers");
        Span<float> parts = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            // 1e39 reads as infinity, which the next rewrite of the file cannot write.
            parts[i] = c[i].GetSingle();
            if (!float.IsFinite(parts[i]) || parts[i] < 0f || parts[i] > 1f)
                throw new FormatException($"smallIconColor holds {c[i].GetRawText()}, outside 0 to 1");
        }
        return new Color(parts[0], parts[1], parts[2], parts[3]);
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("reminders");
            foreach (var e in Pending)
            {
                var r = e.Request;
                w.WriteStartObject();
                w.WriteNumber("id", r.Identifier);
                w.WriteString("due", e.DueUtc.ToString("o", CultureInfo.InvariantCulture));
                w.WriteString("title", r.Title);
                w.WriteString("message", r.Message);
                w.WriteNumber("delaySeconds", r.Delay.TotalSeconds);
                w.WriteString("ticker", r.TickerText);
                w.WriteBoolean("sound", r.Sound);
                w.WriteBoolean("vibrate", r.Vibrate);
                w.WriteBoolean("lights", r.Lights);
                w.WriteString("smallIcon", r.SmallIcon);
                w.WriteStartArray("smallIconColor");
                w.WriteNumberValue(r.SmallIconColor.r);
                w.WriteNumberValue(r.SmallIconColor.g);
                w.WriteNumberValue(r.SmallIconColor.b);
                w.WriteNumberValue(r.SmallIconColor.a);
                w.WriteEndArray();
                w.WriteString("largeIcon", r.LargeIcon);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Write()
    {
        if (held) return;
        if (batchDepth > 0)
        {
            batchChanged = true;
            return;
        }
        try
        {
            var bytes = Serialize();
            // A replanning that comes out as the file already reads leaves it alone.
            if (!writeFailed && written is not null && bytes.AsSpan().SequenceEqual(written)) return;
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // No flush to disk: a schedule lost to a power cut only costs reminders, never a
            // half-written file (the rename is atomic).
            File.WriteAllBytes(tempPath, bytes);
            File.Move(tempPath, FilePath, overwrite: true);
            written = bytes;
            FileWrites++;
            if (writeFailed)
            {
                string again = $"Reminders are saved to '{FilePath}' again.";
                if (saveFailures is null) Log(LogLevel.Info, again);
                else saveFailures.Recovered(FilePath, again);
            }
            writeFailed = false;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // Said once: the planning at start writes many times in a row.
            if (!writeFailed)
            {
                string message = $"Cannot save reminders to '{FilePath}': {e.Message} They are kept until the game closes.";
                if (saveFailures is null) Log(LogLevel.Error, message);
                else saveFailures.Failed(FilePath, message);
            }
            writeFailed = true;
            TryDelete(tempPath);
        }
    }

    private void MoveAside(string reason)
    {
        var stamp = UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            SetAside($"Reminders file '{FilePath}' was unusable ({reason}); moved it to '{target}' and started with no reminders.");
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            SetAside($"Reminders file '{FilePath}' was unusable ({reason}) and could not be moved aside ({e.Message}); started with no reminders.");
        }
    }

    private void SetAside(string message)
    {
        if (saveFailures is null) Log(LogLevel.Error, message);
        else saveFailures.SetAside(message);
    }

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileSystemFailure(e)) { }
    }

    private void Log(LogLevel level, string message) => log?.Invoke(level, message);
}
