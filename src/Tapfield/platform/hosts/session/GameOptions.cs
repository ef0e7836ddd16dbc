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
    /// The system's place for the game's data (see <see cref="UserFolders"/>): always absolute; null,
    /// with the reason, when the system gives none.
    /// </summary>
    public static string? FindDataDir(out string? problem) => UserFolders.Machine.Data(out problem);
}
