using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Prefs;

/// <summary>
/// Persistent integer and text preferences kept as one flat JSON object on disk (the file's own
/// handling is <see cref="PreferenceFile"/>). Single-threaded by design: owned by the game loop.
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

    private const string Warning = "warning";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is never embedded in HTML; keep non-ASCII text readable for people editing it.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // The ordered map keeps the file's key order stable across saves.
    private readonly OrderedDictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly Action<string, string>? log;
    private readonly PreferenceFile file;
    private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);
    // Kept from save to save, so writing the file in play allocates nothing.
    private readonly ArrayBufferWriter<byte> serialized = new(4096);
    private Utf8JsonWriter? writer;
    private float flushIntervalSeconds = 3f;
    private float unsavedSeconds;

    /// <param name="saveFailures">Where a failed save is said, shared with the run's other files; without it the store logs its own error.</param>
    public PreferenceStore(string path, Action<string, string>? log = null, SaveFailureNotice? saveFailures = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        this.log = log;
        file = new PreferenceFile(Path.GetFullPath(path), log, saveFailures);
        Load();
    }

    public string FilePath => file.FilePath;

    public bool IsDirty { get; private set; }

    /// <summary>The file is there but could not be opened: it is never written this run, so nothing in it is lost.</summary>
    public bool Held => file.Held;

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
        if (value.Text is not { } text) return value.Number;
        if (reportedKeys.Add(key))
        {
            KeepOriginal($"preference '{key}' holds the text {Quote(text)} where a whole number belongs; it reads as {defaultValue}");
        }

        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var current) && current.Text is null && current.Number == value)
        {
            return;
        }

        values[key] = new Entry(value, null);
        MarkDirty();
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var value)) return defaultValue;
        if (value.Text is { } text) return text;
        if (reportedKeys.Add(key))
        {
            KeepOriginal($"preference '{key}' holds the number {value.Number} where text belongs; it reads as {Quote(defaultValue)}");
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
        file.KeepOriginal(reason);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var current) && string.Equals(current.Text, value, StringComparison.Ordinal))
        {
            return;
        }

        values[key] = new Entry(0, value);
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

        if (file.Write(Serialize().Span))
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

    public void Dispose()
    {
        Save();
        writer?.Dispose();
        writer = null;
    }

    // The flush timer only runs while dirty and restarts on every save, so it already counts from the first unsaved change.
    private void MarkDirty() => IsDirty = true;

    private ReadOnlyMemory<byte> Serialize()
    {
        serialized.ResetWrittenCount();
        if (writer is null)
        {
            writer = new Utf8JsonWriter(serialized, WriterOptions);
        }
        else
        {
            writer.Reset(serialized);
        }

        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            if (value.Text is { } text)
            {
                writer.WriteString(key, text);
            }
            else
            {
                writer.WriteNumber(key, value.Number);
            }
        }

        writer.WriteEndObject();
        writer.Flush();
        serialized.GetSpan(1)[0] = (byte)'\n';
        serialized.Advance(1);
        return serialized.WrittenMemory;
    }

    private void Load()
    {
        var bytes = file.Read();
        if (bytes is null)
        {
            return;
        }

        // Read into a map of its own: a file that fails half-way must not leave half its values behind.
        var loaded = new OrderedDictionary<string, Entry>(StringComparer.Ordinal);
        bool skipped = false;
        try
        {
            using var document = JsonDocument.Parse(StripUtf8Bom(bytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                file.SetAside($"its top level is {document.RootElement.ValueKind}, not an object");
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
            file.SetAside($"it is not valid JSON text: {ex.Message}");
            return;
        }

        foreach (var (key, value) in loaded)
        {
            values[key] = value;
        }

        if (skipped)
        {
            KeepOriginal("some values were skipped (see above); they are not written back");
        }
    }

    /// <summary>Adds one entry; false when it was skipped.</summary>
    private bool LoadEntry(JsonProperty property, OrderedDictionary<string, Entry> loaded)
    {
        var value = property.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                loaded[property.Name] = new Entry(0, value.GetString()!);
                return true;
            case JsonValueKind.Number when TryReadInt(value, out var number):
                loaded[property.Name] = new Entry(number, null);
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

    private static string Quote(string text) => $"'{TerminalText.Escape(text, 80)}'";

    private static string Shorten(string text) => TerminalText.Escape(text, 80);

    private static ReadOnlyMemory<byte> StripUtf8Bom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    private void Log(string level, string message) => log?.Invoke(level, message);

    /// <summary>A value as the file holds it: text when <see cref="Text"/> is set, else a whole number (held unboxed, so setting one allocates nothing).</summary>
    private readonly record struct Entry(int Number, string? Text);
}
