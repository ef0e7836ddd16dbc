using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Prefs;

/// <summary>
/// Persistent integer and text preferences kept as one flat JSON object on disk.
/// Single-threaded by design: owned by the game loop.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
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
    private readonly OrderedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Action<string, string>? _log;
    private readonly SaveFailureNotice? _saveFailures;
    private readonly string _tempPath;
    private float _flushIntervalSeconds = 3f;
    private float _unsavedSeconds;
    private bool _saveFailing;

    /// <param name="saveFailures">Where a failed save is said, shared with the run's other files; without it the store logs its own error.</param>
    public PreferenceStore(string path, Action<string, string>? log = null, SaveFailureNotice? saveFailures = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        _tempPath = FilePath + ".tmp";
        _log = log;
        _saveFailures = saveFailures;
        Load();
    }

    public string FilePath { get; }

    public bool IsDirty { get; private set; }

    public float FlushIntervalSeconds
    {
        get => _flushIntervalSeconds;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Flush interval must be a finite, non-negative number of seconds.");
            }

            _flushIntervalSeconds = value;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var current) && current is int number && number == value)
        {
            return;
        }

        _values[key] = value;
        MarkDirty();
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var current) && current is string text && string.Equals(text, value, StringComparison.Ordinal))
        {
            return;
        }

        _values[key] = value;
        MarkDirty();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            MarkDirty();
        }
    }

    public void Save()
    {
        // Restart the interval even on failure so a broken disk is retried once per interval, not every frame.
        _unsavedSeconds = 0f;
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

        _unsavedSeconds += elapsedSeconds;
        if (_unsavedSeconds >= _flushIntervalSeconds)
        {
            Save();
        }
    }

    public void Dispose() => Save();

    // The flush timer only runs while dirty and restarts on every save, so it already counts from the first unsaved change.
    private void MarkDirty() => IsDirty = true;

    private bool TryWrite()
    {
        try
        {
            var bytes = Serialize();
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The rename below is only safe once the new content is really on disk.
                stream.Flush(flushToDisk: true);
            }

            File.Move(_tempPath, FilePath, overwrite: true);
            if (_saveFailing)
            {
                _saveFailing = false;
                var again = $"Preferences are saved to '{FilePath}' again.";
                if (_saveFailures is null)
                {
                    Log(Info, again);
                }
                else
                {
                    _saveFailures.Recovered(FilePath, again);
                }
            }

            return true;
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            // Said once until a save works again: the retries come every interval for as long as the disk refuses.
            if (!_saveFailing)
            {
                _saveFailing = true;
                var message = $"Could not save preferences to '{FilePath}': {ex.Message} Changes are kept in memory and will be retried.";
                if (_saveFailures is null)
                {
                    Log(Error, message);
                }
                else
                {
                    _saveFailures.Failed(FilePath, message);
                }
            }

            TryDelete(_tempPath);
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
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
        // A leftover temp file means a save was interrupted; the main file is still the last complete one.
        if (File.Exists(_tempPath))
        {
            Log(Warning, $"Ignoring leftover '{_tempPath}' from an interrupted save.");
            TryDelete(_tempPath);
        }

        if (!File.Exists(FilePath))
        {
            Log(Info, $"No preferences at '{FilePath}' yet; starting with defaults.");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            MoveAside($"it could not be read: {ex.Message}");
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(StripUtf8Bom(bytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside($"its top level is {document.RootElement.ValueKind}, not an object");
                return;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                LoadEntry(property);
            }
        }
        catch (JsonException ex)
        {
            MoveAside($"it is not valid JSON: {ex.Message}");
        }
    }

    private void LoadEntry(JsonProperty property)
    {
        var value = property.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                _values[property.Name] = value.GetString()!;
                return;
            case JsonValueKind.Number when TryReadInt(value, out var number):
                _values[property.Name] = number;
                return;
            case JsonValueKind.Number when IsWholeNumber(value):
                Log(Warning, $"Skipping preference '{property.Name}' in '{FilePath}': {value.GetRawText()} is outside the integer range.");
                return;
            default:
                Log(Warning, $"Skipping preference '{property.Name}' in '{FilePath}': {value.GetRawText()} is neither an integer nor text.");
                return;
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
        return raw.Length > 0 && !raw.ContainsAnyExcept("0123456789");
    }

    private void MoveAside(string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = $"{FilePath}.corrupt-{stamp}";
        var target = baseName;
        for (var counter = 1; File.Exists(target) || Directory.Exists(target); counter++)
        {
            target = $"{baseName}-{counter}";
        }

        try
        {
            File.Move(FilePath, target);
            SetAside($"Preferences file '{FilePath}' was unusable because {reason}. Moved it to '{target}' and started with defaults.");
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            SetAside($"Preferences file '{FilePath}' was unusable because {reason}. Could not move it to '{target}' ({ex.Message}); started with defaults.");
        }
    }

    private void SetAside(string message)
    {
        if (_saveFailures is null)
        {
            Log(Error, message);
        }
        else
        {
            _saveFailures.SetAside(message);
        }
    }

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

    private void Log(string level, string message) => _log?.Invoke(level, message);
}
