namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// What a run will write besides its data folder (report, screenshots), checked before the game
/// starts, so a path that cannot be written is one message at once rather than a failure at exit.
/// A probe that finds a place writable leaves nothing behind.
/// </summary>
public static class LaunchChecks
{
    /// <summary>The first problem with the options' output paths, or null when there is none.</summary>
    public static string? Problem(GameOptions options)
    {
        if (options.ReportFile is { } report && FileProblem("--report", report, createsFolders: false) is { } r) return r;
        // A headless run takes no pictures, so where they would go does not matter.
        if (options.Headless) return null;
        if (options.ScreenshotFile is { } shot && FileProblem("--screenshot", shot, createsFolders: true) is { } s) return s;
        if (options.ScreenshotDir is { } dir && FolderProblem("--screenshot-dir", dir) is { } d) return d;
        return null;
    }

    private static string? FileProblem(string option, string path, bool createsFolders)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option}: '{path}' is not a usable path.";
        }
        if (Directory.Exists(full)) return $"{option}: '{path}' is a folder; give a file name.";
        string folder = Path.GetDirectoryName(full)!;
        if (!createsFolders && !Directory.Exists(folder)) return $"{option}: the folder '{folder}' does not exist.";
        if (File.Exists(full))
        {
            try
            {
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{option}: '{path}' cannot be written: {e.Message}";
            }
        }
        return FolderProblem(option, folder);
    }

    private static string? FolderProblem(string option, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option}: '{path}' is not a usable path.";
        }
        // The folder may not exist yet (the game makes it); the nearest one that does must take files.
        string? probeIn = full;
        while (probeIn is not null && !Directory.Exists(probeIn))
        {
            if (File.Exists(probeIn)) return $"{option}: '{probeIn}' is a file, so '{path}' cannot be a folder.";
            probeIn = Path.GetDirectoryName(probeIn);
        }
        if (probeIn is null) return $"{option}: '{path}' is not a usable path.";
        try
        {
            string probe = Path.Combine(probeIn, $".tapfield-probe-{Environment.ProcessId}");
            using var _ = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: nothing can be written in '{probeIn}': {e.Message}";
        }
    }
}
