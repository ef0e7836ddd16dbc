namespace Tapfield.Platform.Hosts.Session;

/// <summary>What the command line (or a test) asks of one run of the game.</summary>
public sealed record GameOptions
{
    public string DataDir { get; init; } = DefaultDataDir();
    public int Seed { get; init; } = Environment.TickCount;
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? InputFile { get; init; }
    public string? RecordFile { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>Where an input script's <c>shot</c> lines save their pictures (window only).</summary>
    public string? ScreenshotDir { get; init; }
    public string? ReportFile { get; init; }
    public bool NoAds { get; init; }
    public bool Offline { get; init; }
    public string? RemoteConfigUrl { get; init; }
    /// <summary>Where the wall clock the game reads starts; null is the machine's own clock.</summary>
    public DateTimeOffset? ClockStart { get; init; }
    /// <summary>Window frame cap; 0 is uncapped.</summary>
    public int Fps { get; init; } = 60;

    /// <exception cref="IOException">There is no absolute place to keep progress (see <see cref="FindDataDir"/>).</exception>
    public static string DefaultDataDir() => FindDataDir(out string? problem) ?? throw new IOException(problem);

    /// <summary>
    /// $XDG_DATA_HOME/tapfield, else ~/.local/share/tapfield. Always absolute: a folder relative to
    /// wherever the game was started would split progress between starts. Null, with the reason,
    /// when there is no such folder (no usable XDG_DATA_HOME and a home that does not exist).
    /// </summary>
    public static string? FindDataDir(out string? problem)
    {
        problem = null;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tapfield");
        if (HomeFolder(out string home) is { } found) return Path.Combine(found, ".local", "share", "tapfield");
        problem = $"there is nowhere to keep progress: the home folder {(home.Length == 0 ? "is not set" : $"'{home}' does not exist")}; give a folder with --data-dir (or set XDG_DATA_HOME).";
        return null;
    }

    /// <summary>The user's home when it is an absolute folder that exists; <paramref name="named"/> is what was found.</summary>
    public static string? HomeFolder(out string named)
    {
        named = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathRooted(named) && Directory.Exists(named) ? named : null;
    }
}
