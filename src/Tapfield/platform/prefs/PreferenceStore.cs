using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Prefs;

/// <summary>
/// Persistent integer and text preferences kept as one flat JSON object on disk.
/// Single-threaded by design: owned by the game loop.
/// </summary>
/// <remarks>
/// A file whose content cannot be used (not JSON, text that does not decode, too large, not a regular
/// file) is moved aside and the game starts from defaults; one that is there but cannot be opened
/// (permission, too many open files) is left alone and never written that run. A file that reads but holds values the game cannot
/// keep (a number where text belongs, a value that is neither) is copied aside before its first
/// rewrite, so nothing the player had is lost without a trace. A symlinked file is written through
/// to its target.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>The file a session keeps its progress in, in the data folder.</summary>
    public const string FileName = "prefs.json";

    private static readonly SearchValues<char> Digits = SearchValues.Create("0123456789");

    /// <summary>The largest file that is read; anything bigger is no preferences file of ours.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private const string Info = "info";
    private const string Warning = "warning";
    private const string Error = "error";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is never embedded in HTML; keep non-ASCII text readable for people editing it.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Values are boxed int or string; the ordered map keeps the file's key order stable across saves.
    private readonly OrderedDictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Action<string, string>? log;
    private readonly SaveFailureNotice? saveFailures;
    private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);
    private byte[]? loadedBytes;
    private bool originalKept;
    private float flushIntervalSeconds = 3f;
    private float unsavedSeconds;
    private bool saveFailing;
    private byte[] lastUnsaved = [];

    /// <param name="saveFailures">Where a failed save is said, shared with the run's other files; without it the store logs its own error.</param>
    public PreferenceStore(string path, Action<string, string>? log = null, SaveFailureNotice? saveFailures = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.saveFailures = saveFailures;
        Load();
    }

    public string FilePath { get; }

    public bool IsDirty { get; private set; }

    /// <summary>The file is there but could not be opened: it is never written this run, so nothing in it is lost.</summary>
    public bool Held { get; private set; }

    public float FlushIntervalSeconds
    {
        get => flushIntervalSeconds;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Flush interval must be a finite, non-negative number of seconds.");
            }

            flushIntervalSeconds = value;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var value)) return defaultValue;
        if (value is int number) return number;
        if (reportedKeys.Add(key))
        {
            KeepOriginal($"preference '{key}' holds the text {Quote((string)value)} where a whole number belongs; it reads as {defaultValue}");
        }

        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var current) && current is int number && number == value)
        {
            return;
        }

        values[key] = value;
        MarkDirty();
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var value)) return defaultValue;
        if (value is string text) return text;
        if (reportedKeys.Add(key))
        {
            KeepOriginal($"preference '{key}' holds the number {value} where text belongs; it reads as {Quote(defaultValue)}");
        }

        return defaultValue;
    }

    /// <summary>
    /// Says in the log why a loaded value is not used, and copies the file as it was loaded aside
    /// (once a run) before anything rewrites it, so a value that should have been kept can be found.
    /// </summary>
    public void KeepOriginal(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (loadedBytes is null || originalKept)
        {
            Log(Warning, $"In '{FilePath}': {reason}.");
            return;
        }

        originalKept = true;
        var target = FreeName($"{FilePath}.kept-{Stamp()}");
        try
        {
            File.WriteAllBytes(target, loadedBytes);
            Log(Warning, $"In '{FilePath}': {reason}. The file as it was is kept in '{target}'.");
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            Log(Warning, $"In '{FilePath}': {reason}. Could not keep a copy in '{target}' ({ex.Message}).");
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var current) && current is string text && string.Equals(text, value, StringComparison.Ordinal))
        {
            return;
        }

        values[key] = value;
        MarkDirty();
    }

    /// <summary>Every key held, in the file's order.</summary>
    public IReadOnlyList<string> Keys => [.. values.Keys];

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            MarkDirty();
        }
    }

    public void Save()
    {
        // Restart the interval even on failure so a broken disk is retried once per interval, not every frame.
        unsavedSeconds = 0f;
        if (!IsDirty)
        {
            return;
        }

        if (TryWrite())
        {
            IsDirty = false;
        }
    }

    public void Tick(float elapsedSeconds)
    {
        if (!IsDirty || !float.IsFinite(elapsedSeconds) || elapsedSeconds <= 0f)
        {
            return;
        }

        unsavedSeconds += elapsedSeconds;
        if (unsavedSeconds >= flushIntervalSeconds)
        {
            Save();
        }
    }

    public void Dispose() => Save();

    // The flush timer only runs while dirty and restarts on every save, so it already counts from the first unsaved change.
    private void MarkDirty() => IsDirty = true;

    private bool TryWrite()
    {
        if (Held)
        {
            return false;
        }

        // A symlinked file is replaced at its target, so the link the player made stays a link.
        var target = TargetPath();
        var tempPath = target + ".tmp";
        try
        {
            var bytes = Serialize();
            var folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            ClearStaleTemp(tempPath);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The rename below is only safe once the new content is really on disk.
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, target, overwrite: true);
            if (saveFailing)
            {
                saveFailing = false;
                var again = $"Preferences are saved to '{FilePath}' again.";
                if (saveFailures is null)
                {
                    Log(Info, again);
                }
                else
                {
                    saveFailures.Recovered(FilePath, again);
                }
            }

            return true;
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            // The first failure is said with the run's other files; each later change that cannot be
            // saved is said again, loud, while the retries of the same content every interval are not.
            var unsaved = Serialize();
            if (!saveFailing || !unsaved.AsSpan().SequenceEqual(lastUnsaved))
            {
                var message = $"Progress is not being saved: cannot write '{FilePath}': {ex.Message.TrimEnd('.')}. It is kept in memory and tried again.";
                if (saveFailures is null)
                {
                    Log(Error, message);
                }
                else if (saveFailing)
                {
                    saveFailures.ProgressNotSaved(FilePath, message);
                }
                else
                {
                    saveFailures.Failed(FilePath, message);
                }

                saveFailures?.Show("Progress is not being saved", $"{Reason(ex)}; kept until the game closes");
                saveFailing = true;
                lastUnsaved = unsaved;
            }

            TryDelete(tempPath);
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (value is int number)
                {
                    writer.WriteNumber(key, number);
                }
                else
                {
                    writer.WriteString(key, (string)value);
                }
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        var target = TargetPath();
        // A leftover temp entry means a save was interrupted; the main file is still the last complete one.
        ClearStaleTemp(target + ".tmp");

        if (!File.Exists(target) && !Directory.Exists(target))
        {
            Log(Info, $"No preferences at '{FilePath}' yet; starting with defaults.");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = DataFile.ReadBounded(target, MaxFileBytes);
        }
        catch (InvalidDataException ex)
        {
            MoveAside(target, ex.Message);
            return;
        }
        catch (FileNotFoundException)
        {
            // Gone between the look and the open (or a link to nothing): nothing to read.
            Log(Info, $"No preferences at '{FilePath}' yet; starting with defaults.");
            return;
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            // Nothing says the content is bad: it is left alone, and never overwritten with defaults.
            Held = true;
            var message = $"Cannot open the saved progress '{FilePath}': {ex.Message.TrimEnd('.')}. It is left as it is, and this session's progress is not saved.";
            if (saveFailures is null)
            {
                Log(Error, message);
            }
            else
            {
                saveFailures.CannotOpen(message);
                saveFailures.Show("Saved progress cannot be opened", $"{Reason(ex)}; it is kept, and this session is not saved");
            }

            return;
        }

        // Read into a map of its own: a file that fails half-way must not leave half its values behind.
        var loaded = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        bool skipped = false;
        try
        {
            using var document = JsonDocument.Parse(StripUtf8Bom(bytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside(target, $"its top level is {document.RootElement.ValueKind}, not an object");
                return;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                skipped |= !LoadEntry(property, loaded);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException)
        {
            // Broken UTF-8 or a lone surrogate escape parse as JSON but cannot become text.
            MoveAside(target, $"it is not valid JSON text: {ex.Message}");
            return;
        }

        foreach (var (key, value) in loaded)
        {
            values[key] = value;
        }

        loadedBytes = bytes;
        if (skipped)
        {
            KeepOriginal("some values were skipped (see above); they are not written back");
        }
    }

    /// <summary>Adds one entry; false when it was skipped.</summary>
    private bool LoadEntry(JsonProperty property, OrderedDictionary<string, object> loaded)
    {
        var value = property.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                loaded[property.Name] = value.GetString()!;
                return true;
            case JsonValueKind.Number when TryReadInt(value, out var number):
                loaded[property.Name] = number;
                return true;
            case JsonValueKind.Number when IsWholeNumber(value):
                Log(Warning, $"Skipping preference {Quote(property.Name)} in '{FilePath}': {Shorten(value.GetRawText())} is outside the integer range.");
                return false;
            default:
                Log(Warning, $"Skipping preference {Quote(property.Name)} in '{FilePath}': {Shorten(value.GetRawText())} is neither an integer nor text.");
                return false;
        }
    }

    private static bool TryReadInt(JsonElement value, out int number)
    {
        if (value.TryGetInt32(out number))
        {
            return true;
        }

        // Hand edits may write 3.0 or 3e0; those still name a whole number.
        if (value.TryGetDecimal(out var exact) && exact == decimal.Truncate(exact) && exact >= int.MinValue && exact <= int.MaxValue)
        {
            number = (int)exact;
            return true;
        }

        return false;
    }

    private static bool IsWholeNumber(JsonElement value)
    {
        if (value.TryGetDecimal(out var exact))
        {
            return exact == decimal.Truncate(exact);
        }

        var raw = value.GetRawText().AsSpan().TrimStart('-');
        return raw.Length > 0 && !raw.ContainsAnyExcept(Digits);
    }

    private void MoveAside(string source, string reason)
    {
        // The reasons end in exception messages, which bring their own full stop.
        reason = reason.TrimEnd('.');
        var target = FreeName($"{source}.corrupt-{Stamp()}");
        try
        {
            if (Directory.Exists(source))
            {
                Directory.Move(source, target);
            }
            else
            {
                File.Move(source, target);
            }

            SetAside($"Preferences file '{FilePath}' was unusable because {reason}. Moved it to '{target}' and started with defaults.");
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            SetAside($"Preferences file '{FilePath}' was unusable because {reason}. Could not move it to '{target}' ({ex.Message}); started with defaults.");
        }
    }

    private void SetAside(string message)
    {
        if (saveFailures is null)
        {
            Log(Error, message);
        }
        else
        {
            saveFailures.SetAside(message);
        }
    }

    private string TargetPath()
    {
        try
        {
            return File.ResolveLinkTarget(FilePath, returnFinalTarget: true)?.FullName ?? FilePath;
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            // A link loop or an unreadable link: the path itself is what there is to write.
            return FilePath;
        }
    }

    /// <summary>Removes what an interrupted save left; an entry that is no plain file is moved out of the way.</summary>
    private void ClearStaleTemp(string tempPath)
    {
        if (Directory.Exists(tempPath))
        {
            var aside = FreeName($"{tempPath}.stale-{Stamp()}");
            try
            {
                Directory.Move(tempPath, aside);
                Log(Warning, $"Moved the folder '{tempPath}', which stood where saves are written, to '{aside}'.");
            }
            catch (Exception ex) when (IsFileSystemFailure(ex))
            {
                Log(Warning, $"The folder '{tempPath}' stands where saves are written and could not be moved ({ex.Message}).");
            }
        }
        else if (File.Exists(tempPath))
        {
            Log(Warning, $"Ignoring leftover '{tempPath}' from an interrupted save.");
            TryDelete(tempPath);
        }
    }

    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static string FreeName(string baseName)
    {
        var target = baseName;
        for (var counter = 1; File.Exists(target) || Directory.Exists(target); counter++)
        {
            target = $"{baseName}-{counter}";
        }

        return target;
    }

    // The system's reason without the file's path, short enough for one line on the screen.
    private static string Reason(Exception ex)
    {
        var text = ex.Message;
        var at = text.IndexOf(" : '", StringComparison.Ordinal);
        return TerminalText.Escape((at > 0 ? text[..at] : text).TrimEnd('.'), 48);
    }

    private static string Quote(string text) => $"'{TerminalText.Escape(text, 80)}'";

    private static string Shorten(string text) => TerminalText.Escape(text, 80);

    private static ReadOnlyMemory<byte> StripUtf8Bom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    private static bool IsFileSystemFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            // Best effort: a stray temp file is ignored at load anyway.
        }
    }

    private void Log(string level, string message) => log?.Invoke(level, message);
}
