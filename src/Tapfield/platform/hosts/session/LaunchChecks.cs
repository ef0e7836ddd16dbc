using Tapfield.Platform.Core;
using Tapfield.Platform.Prefs;
using Tapfield.Platform.Services.Analytics;
using Tapfield.Platform.Services.Notifications;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// What a run will write (its data folder, a report, a recording, screenshots), checked before the
/// game starts, so a place that cannot be written is one message at once rather than a failure at
/// exit or progress that is silently never saved. A probe that finds a place writable leaves nothing
/// behind, and nothing that is there is changed.
/// </summary>
public static class LaunchChecks
{
    /// <summary>The files the game keeps in its data folder, which no output option may name.</summary>
    public static readonly string[] OwnFiles =
    [
        PreferenceStore.FileName, PreferenceStore.FileName + ".tmp", SettingsFile.FileName, SettingsFile.FileName + ".tmp",
        LocalNotificationService.FileName, LocalNotificationService.FileName + ".tmp",
        LocalAnalyticsService.FileName, LocalAttributionService.FileName,
        FileLogSink.FileName, FileLogSink.RotatedFileName, DataFolderLock.FileName, RunningCopy.FileName,
    ];

    // About what a save writes, so a disk that is full now is found before the first level.
    private const int ProbeBytes = 4096;

    /// <summary>The first problem with the options' paths, or null when there is none.</summary>
    public static string? Problem(GameOptions options)
    {
        if (options.InputFile is { } input && InputProblem(input) is { } i) return i;
        if (options.RecordFile is { } record && FileProblem("--record", record, options.DataDir, createsFolders: false) is { } rec) return rec;
        if (options.ReportFile is { } report && FileProblem("--report", report, options.DataDir, createsFolders: false) is { } r) return r;
        // A headless run takes no pictures, so where they would go does not matter.
        if (!options.Headless)
        {
            if (options.ScreenshotFile is { } shot && FileProblem("--screenshot", shot, options.DataDir, createsFolders: true) is { } s) return s;
            if (options.ScreenshotDir is { } dir && FolderProblem("--screenshot-dir", dir) is { } d) return d;
        }
        return DataFolderProblem(options.DataDir);
    }

    /// <summary>
    /// The data folder must take a file now: a game that starts where nothing can be saved would let
    /// the player win levels that are lost at exit.
    /// </summary>
    public static string? DataFolderProblem(string dataDir)
    {
        string advice = "; give another with --data-dir.";
        // The folders made for the probe go again with it: a run refused later leaves no trace.
        var made = new List<string>();
        for (string? up = dataDir; up is not null && !Directory.Exists(up); up = Path.GetDirectoryName(up)) made.Add(up);
        try
        {
            try
            {
                Directory.CreateDirectory(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"the data folder '{TerminalText.Escape(dataDir, 120)}' cannot be made: {Reason(e)}{advice}";
            }
            string probe = Path.Combine(dataDir, $".tapfield-probe-{Environment.ProcessId}");
            try
            {
                using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
                stream.Write(new byte[ProbeBytes]);
                stream.Flush(flushToDisk: true);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(probe); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
                return $"progress cannot be saved in the data folder '{TerminalText.Escape(dataDir, 120)}': {Reason(e)}{advice}";
            }
        }
        finally
        {
            foreach (string dir in made)
            {
                try { Directory.Delete(dir); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { break; }
            }
        }
    }

    private static string? InputProblem(string path)
    {
        if (Directory.Exists(path)) return $"--input: '{TerminalText.Escape(path)}' is a folder; give a script file.";
        if (!File.Exists(path)) return $"--input: no such file '{TerminalText.Escape(path)}'.";
        return null;
    }

    private static string? FileProblem(string option, string path, string dataDir, bool createsFolders)
    {
        string shown = TerminalText.Escape(path);
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option}: '{shown}' is not a usable path.";
        }
        if (Directory.Exists(full)) return $"{option}: '{shown}' is a folder; give a file name.";
        if (OwnFileNamed(full, dataDir) is { } own)
            return $"{option}: '{shown}' is the game's own {own}; give a file outside the game's files.";
        string folder = Path.GetDirectoryName(full)!;
        if (!createsFolders && !Directory.Exists(folder)) return $"{option}: the folder '{TerminalText.Escape(folder)}' does not exist.";
        if (File.Exists(full))
        {
            // Opened without waiting and without emptying it: a pipe that nothing reads is refused here.
            return OutputFile.WriteProblem(full) is { } why ? $"{option}: '{shown}' cannot be written: {why}." : null;
        }
        return FolderProblem(option, folder);
    }

    /// <summary>Which of the data folder's files the path is, through links, or null when it is none.</summary>
    private static string? OwnFileNamed(string full, string dataDir)
    {
        string folder = OutputFile.RealPath(dataDir) ?? Path.GetFullPath(dataDir);
        // The file itself when it exists (a link to prefs.json is prefs.json); else its folder resolved.
        string target = OutputFile.RealPath(full)
            ?? Path.Combine(OutputFile.RealPath(Path.GetDirectoryName(full)!) ?? Path.GetDirectoryName(full)!, Path.GetFileName(full));
        if (!string.Equals(Path.GetDirectoryName(target), folder, StringComparison.Ordinal)) return null;
        string name = Path.GetFileName(target);
        if (!OwnFiles.Contains(name, StringComparer.Ordinal)) return null;
        return name switch
        {
            DataFolderLock.FileName => "lock file",
            RunningCopy.FileName => "socket to the running copy",
            FileLogSink.FileName or FileLogSink.RotatedFileName => "log",
            _ => $"data file {name}",
        };
    }

    private static string? FolderProblem(string option, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option}: '{TerminalText.Escape(path)}' is not a usable path.";
        }
        // The folder may not exist yet (the game makes it); the nearest one that does must take files.
        string? probeIn = full;
        while (probeIn is not null && !Directory.Exists(probeIn))
        {
            if (File.Exists(probeIn)) return $"{option}: '{TerminalText.Escape(probeIn)}' is a file, so '{TerminalText.Escape(path)}' cannot be a folder.";
            probeIn = Path.GetDirectoryName(probeIn);
        }
        if (probeIn is null) return $"{option}: '{TerminalText.Escape(path)}' is not a usable path.";
        try
        {
            string probe = Path.Combine(probeIn, $".tapfield-probe-{Environment.ProcessId}");
            using var _ = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: nothing can be written in '{TerminalText.Escape(probeIn)}': {e.Message}";
        }
    }

    // The system's reason without the probe's own name in it.
    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException => "it takes no new files",
        PathTooLongException => "the path is longer than the system takes",
        _ => e.Message.IndexOf(" : '", StringComparison.Ordinal) is var at and > 0 ? e.Message[..at] : e.Message.TrimEnd('.'),
    };
}
