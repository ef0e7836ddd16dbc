using System.Globalization;
using System.Text.Json;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Prefs;

/// <summary>
/// settings.json in the data folder: read once at start, written atomically whenever a choice changes.
/// A file that cannot be read is moved aside and the defaults are used, as the preference store does.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>The largest file that is read: the settings are a few lines.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public const string FileName = "settings.json";

    private readonly Action<LogLevel, string> log;
    private readonly SaveFailureNotice? saveFailures;
    private bool saveFailing;

    public SettingsFile(string path, Action<LogLevel, string> log, SaveFailureNotice? saveFailures = null)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.saveFailures = saveFailures;
        Current = Load();
    }

    public string FilePath { get; }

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
        try
        {
            // Bounded and never waiting: a pipe or a huge file in its place must not hold up the start.
            var read = JsonSerializer.Deserialize(DataFile.ReadBounded(FilePath, MaxFileBytes), SettingsJsonContext.Default.DesktopSettings);
            if (read is not null) return read;
            SetAside("it holds null, not an object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or InvalidDataException)
        {
            SetAside($"it is not valid settings JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it could not be read: {e.Message}");
        }
        return new DesktopSettings();
    }

    private void Write()
    {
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
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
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
