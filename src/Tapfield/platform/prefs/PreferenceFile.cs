using System.Globalization;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Prefs;

/// <summary>
/// The preference store's file on disk: read bounded, written atomically (a temp file flushed to disk,
/// then renamed over), a file whose content cannot be used moved aside, the file as it was loaded
/// copied aside before a rewrite drops a value of it, and one that cannot be opened held, never written.
/// </summary>
internal sealed class PreferenceFile
{
    private const string Info = "info";
    private const string Warning = "warning";
    private const string Error = "error";

    private readonly Action<string, string>? log;
    private readonly SaveFailureNotice? saveFailures;
    private string? readFrom;
    private byte[]? loadedBytes;
    private bool originalKept;
    private bool saveFailing;
    private byte[] lastUnsaved = [];

    // Worked out once for the file's place, so a save in play builds no path.
    private string? placeOf, tempOf, folderOf;

    public PreferenceFile(string path, Action<string, string>? log, SaveFailureNotice? saveFailures)
    {
        FilePath = path;
        this.log = log;
        this.saveFailures = saveFailures;
    }

    public string FilePath { get; }

    /// <summary>The file is there but could not be opened: it is never written this run, so nothing in it is lost.</summary>
    public bool Held { get; private set; }

    /// <summary>The file's bytes; null when there is nothing to read (none yet, set aside, or held).</summary>
    public byte[]? Read()
    {
        var target = TargetPath();
        readFrom = target;
        // A leftover temp entry means a save was interrupted; the main file is still the last complete one.
        ClearStaleTemp(target + ".tmp");

        if (!File.Exists(target) && !Directory.Exists(target))
        {
            Log(Info, $"No preferences at '{FilePath}' yet; starting with defaults.");
            return null;
        }

        try
        {
            loadedBytes = DataFile.ReadBounded(target, PreferenceStore.MaxFileBytes);
            return loadedBytes;
        }
        catch (InvalidDataException ex)
        {
            SetAside(ex.Message);
            return null;
        }
        catch (FileNotFoundException)
        {
            // Gone between the look and the open (or a link to nothing): nothing to read.
            Log(Info, $"No preferences at '{FilePath}' yet; starting with defaults.");
            return null;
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

            return null;
        }
    }

    /// <summary>Moves the file just read out of the way, for content that cannot be used; the game starts from defaults.</summary>
    public void SetAside(string reason)
    {
        var source = readFrom ?? TargetPath();
        loadedBytes = null;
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

            SaidSetAside($"Preferences file '{FilePath}' was unusable because {reason}. Moved it to '{target}' and started with defaults.");
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            SaidSetAside($"Preferences file '{FilePath}' was unusable because {reason}. Could not move it to '{target}' ({ex.Message}); started with defaults.");
        }
    }

    /// <summary>
    /// Says in the log why a loaded value is not used, and copies the file as it was loaded aside
    /// (once a run) before anything rewrites it.
    /// </summary>
    public void KeepOriginal(string reason)
    {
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

    /// <summary>Replaces the file with <paramref name="bytes"/> all at once; false when it could not be written.</summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        if (Held)
        {
            return false;
        }

        // A symlinked file is replaced at its target, so the link the player made stays a link.
        var target = TargetPath();
        if (!string.Equals(target, placeOf, StringComparison.Ordinal))
        {
            placeOf = target;
            tempOf = target + ".tmp";
            folderOf = Path.GetDirectoryName(target);
        }

        var tempPath = tempOf!;
        try
        {
            // Made again if it went; looked at first, as the making itself allocates.
            if (!string.IsNullOrEmpty(folderOf) && !Directory.Exists(folderOf))
            {
                Directory.CreateDirectory(folderOf);
            }

            ClearStaleTemp(tempPath);
            // A bare handle, not a stream: nothing is buffered or allocated beside it.
            using (var handle = File.OpenHandle(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                // The rename below is only safe once the new content is really on disk.
                RandomAccess.FlushToDisk(handle);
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
            if (!saveFailing || !bytes.SequenceEqual(lastUnsaved))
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
                lastUnsaved = bytes.ToArray();
            }

            TryDelete(tempPath);
            return false;
        }
    }

    private void SaidSetAside(string message)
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
