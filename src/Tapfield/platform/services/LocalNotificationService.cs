using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services;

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

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Never embedded in HTML; reminder texts stay readable for someone looking at the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly List<LocalNotificationEntry> pending = [];
    private readonly TimeProvider time;
    private readonly Action<LogLevel, string>? log;
    private readonly SaveFailureNotice? saveFailures;
    private readonly string tempPath;
    private bool writeFailed;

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

    /// <summary>What is pending, soonest first.</summary>
    public IReadOnlyList<LocalNotificationEntry> Pending =>
        [.. pending.OrderBy(static e => e.DueUtc).ThenBy(static e => e.Identifier)];

    private DateTime UtcNow => time.GetUtcNow().UtcDateTime;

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
        if (pending.RemoveAll(e => e.Identifier == identifier) > 0) Write();
    }

    /// <summary>Takes the earliest reminder that has come due off the schedule, or null when none has.</summary>
    public LocalNotificationEntry? TakeNextDue()
    {
        if (pending.Count == 0) return null;
        var now = UtcNow;
        LocalNotificationEntry? next = null;
        foreach (var e in pending)
            if (e.DueUtc <= now && (next is null || e.DueUtc < next.DueUtc)) next = e;
        if (next is null) return null;
        pending.Remove(next);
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
        pending.RemoveAll(e => e.Identifier == entry.Identifier);
        pending.Add(entry);
    }

    private void DropOverdue()
    {
        var now = UtcNow;
        int dropped = pending.RemoveAll(e => e.DueUtc <= now);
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
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var list = document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("reminders", out var r)
                ? r
                : throw new FormatException("there is no \"reminders\" list");
            if (list.ValueKind != JsonValueKind.Array) throw new FormatException("\"reminders\" is not a list");
            foreach (var item in list.EnumerateArray()) Put(ReadEntry(item));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException
                                       or OverflowException or ArgumentException)
        {
            pending.Clear();
            MoveAside(e.Message);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            pending.Clear();
            MoveAside($"it could not be read: {e.Message}");
        }
    }

    private static LocalNotificationEntry ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException("a reminder is not an object");
        string dueText = item.GetProperty("due").GetString() ?? throw new FormatException("a reminder has no due time");
        if (!DateTimeOffset.TryParseExact(dueText, "o", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var due))
            throw new FormatException($"the due time '{dueText}' does not read back");
        var request = new NotificationRequest
        {
            Identifier = item.GetProperty("id").GetInt32(),
            Delay = TimeSpan.FromSeconds(item.TryGetProperty("delaySeconds", out var d) ? d.GetDouble() : 0),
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
        return new Color(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), c[3].GetSingle());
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
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // No flush to disk: a start rewrites the file dozens of times, and a schedule lost to a
            // power cut only costs reminders, never a half-written file (the rename is atomic).
            File.WriteAllBytes(tempPath, Serialize());
            File.Move(tempPath, FilePath, overwrite: true);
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
        var stamp = time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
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
