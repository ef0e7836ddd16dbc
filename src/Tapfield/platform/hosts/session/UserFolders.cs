namespace Tapfield.Platform.Hosts.Session;

/// <summary>The desktop systems whose folder conventions the game follows.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where each system keeps a program's files for its user: on Windows %APPDATA%\Tapfield (and the
/// cache under %LOCALAPPDATA%\Tapfield\Cache), on macOS ~/Library/Application Support/Tapfield (and
/// ~/Library/Caches/Tapfield), elsewhere the XDG folders. Read from the system, its variables and its
/// known folders, which a test gives as its own.
/// </summary>
public sealed record UserFolders(DesktopSystem System, Func<string, string?> Variable, Func<Environment.SpecialFolder, string> Known)
{
    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>Where this system keeps the data by default, as its own users write it (for --help).</summary>
    public static string DataDefaultText => CurrentSystem switch
    {
        DesktopSystem.Windows => @"%APPDATA%\Tapfield",
        DesktopSystem.MacOS => "~/Library/Application Support/Tapfield",
        _ => "$XDG_DATA_HOME/tapfield or ~/.local/share/tapfield",
    };

    /// <summary>This machine's.</summary>
    public static UserFolders Machine { get; } = new(CurrentSystem, Environment.GetEnvironmentVariable,
        f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// The data folder. Always absolute: a folder relative to wherever the game was started would
    /// split progress between starts. Null, with the reason, when the system gives no such folder.
    /// </summary>
    public string? Data(out string? problem)
    {
        problem = null;
        switch (System)
        {
            case DesktopSystem.Windows:
                if (Existing(Known(Environment.SpecialFolder.ApplicationData)) is { } appData) return Path.Combine(appData, "Tapfield");
                problem = $"there is nowhere to keep progress: the application data folder {Named(Known(Environment.SpecialFolder.ApplicationData))}; give a folder with --data-dir.";
                return null;
            case DesktopSystem.MacOS:
                if (Home(out _) is { } mac) return Path.Combine(mac, "Library", "Application Support", "Tapfield");
                break;
            default:
                string? xdg = Variable("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tapfield");
                if (Home(out _) is { } linux) return Path.Combine(linux, ".local", "share", "tapfield");
                break;
        }
        Home(out string home);
        problem = $"there is nowhere to keep progress: the home folder {Named(home)}; give a folder with --data-dir{(System == DesktopSystem.Linux ? " (or set XDG_DATA_HOME)" : "")}.";
        return null;
    }

    /// <summary>The cache folder (the JIT build's start-up profile); null when the system gives none.</summary>
    public string? Cache()
    {
        switch (System)
        {
            case DesktopSystem.Windows:
                return Existing(Known(Environment.SpecialFolder.LocalApplicationData)) is { } local ? Path.Combine(local, "Tapfield", "Cache") : null;
            case DesktopSystem.MacOS:
                return Home(out _) is { } mac ? Path.Combine(mac, "Library", "Caches", "Tapfield") : null;
            default:
                string? xdg = Variable("XDG_CACHE_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tapfield");
                return Home(out _) is { } home ? Path.Combine(home, ".cache", "tapfield") : null;
        }
    }

    /// <summary>The user's home when it is an absolute folder that exists; <paramref name="named"/> is what was found.</summary>
    public string? Home(out string named)
    {
        named = Known(Environment.SpecialFolder.UserProfile);
        return Existing(named);
    }

    private static string? Existing(string folder) => Path.IsPathRooted(folder) && Directory.Exists(folder) ? folder : null;

    private static string Named(string folder) => folder.Length == 0 ? "is not set" : $"'{folder}' does not exist";
}
