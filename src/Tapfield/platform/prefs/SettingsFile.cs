using System.Globalization;
using System.Text.Json;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Prefs;

/// <summary>
/// settings.json in the data folder: read once at start, written atomically whenever a choice changes.
/// A file that does not read is moved aside and the defaults are used, as the preference store does;
/// in a file that reads, a value that does not falls back to its default alone; a file that cannot be
/// opened is left alone.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>The largest file that is read: the settings are a few lines.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public const string FileName = "settings.json";

    private readonly Action<LogLevel, string> log;
    private readonly SaveFailureNotice? saveFailures;
    private bool saveFailing;
    private bool held;

    public SettingsFile(string path, Action<LogLevel, string> log, SaveFailureNotice? saveFailures = null)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.saveFailures = saveFailures;
        Current = Load();
    }

    public string FilePath { get; }

    /// <summary>The player asked for no confetti, camera glides, shakes or flashing (false without settings).</summary>
    public static bool ReducedMotion(World world) => world.Services.Get<SettingsFile>()?.Current.ReducedMotion == true;

    public DesktopSettings Current { get; private set; }

    /// <summary>Keeps the new settings and writes them at once when they differ from what is kept.</summary>
    public void Save(DesktopSettings settings)
    {
        if (settings == Current) return;
        Current = settings;
        Write();
    }

    private DesktopSettings Load()
    {
        if (!File.Exists(FilePath)) return new DesktopSettings();
        byte[] bytes;
        try
        {
            // Bounded and never waiting: a pipe or a huge file in its place must not hold up the start.
            bytes = DataFile.ReadBounded(FilePath, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            SetAside($"it is not valid settings JSON: {e.Message}");
            return new DesktopSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing says the choices in it are bad: left alone, and not overwritten this run.
            held = true;
            string message = $"Cannot open the settings '{FilePath}': {e.Message.TrimEnd('.')}. It is left as it is; this session's choices are not saved.";
            if (saveFailures is null) log(LogLevel.Error, message);
            else saveFailures.CannotOpen(message);
            return new DesktopSettings();
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            // The parser's own message brings its full stop.
            SetAside($"it is not valid settings JSON: {e.Message.TrimEnd('.')}");
            return new DesktopSettings();
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside($"it holds {Kind(doc.RootElement)}, not an object");
                return new DesktopSettings();
            }
            var bad = new List<string>();
            var read = SettingsReader.Read(doc.RootElement, bad);
            // Every value that reads is kept; the rest fall back one by one, and the file as it was stays beside it.
            if (bad.Count > 0) KeepOriginal(bytes, string.Join("; ", bad));
            return read;
        }
    }

    internal static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        _ => "true or false",
    };

    private void KeepOriginal(byte[] bytes, string reasons)
    {
        string target = FreeName($"{FilePath}.kept-{Stamp()}");
        try
        {
            File.WriteAllBytes(target, bytes);
            log(LogLevel.Warning, $"In '{FilePath}': {reasons}. The other settings are kept; the file as it was is kept in '{target}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Warning, $"In '{FilePath}': {reasons}. The other settings are kept; could not keep a copy in '{target}' ({e.Message}).");
        }
    }

    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static string FreeName(string wanted)
    {
        string target = wanted;
        for (int n = 1; File.Exists(target); n++) target = $"{wanted}-{n}";
        return target;
    }

    private void Write()
    {
        if (held) return;
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, Current, SettingsJsonContext.Default.DesktopSettings);
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            if (saveFailing)
            {
                saveFailing = false;
                string again = $"Settings are saved to '{FilePath}' again.";
                if (saveFailures is null) log(LogLevel.Info, again);
                else saveFailures.Recovered(FilePath, again);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            if (saveFailing) return;
            saveFailing = true;
            string message = $"Cannot save settings to '{FilePath}': {e.Message}";
            if (saveFailures is null) log(LogLevel.Error, message);
            else saveFailures.Failed(FilePath, message);
        }
    }

    private void SetAside(string reason)
    {
        string target = FreeName($"{FilePath}.corrupt-{Stamp()}");
        string message;
        try
        {
            File.Move(FilePath, target);
            message = $"Settings file '{FilePath}' was unusable because {reason}. Moved it to '{target}' and started with the default settings.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"Settings file '{FilePath}' was unusable because {reason}. Could not move it aside ({e.Message}); started with the default settings.";
        }
        if (saveFailures is null) log(LogLevel.Error, message);
        else saveFailures.SetAside(message);
    }
}
