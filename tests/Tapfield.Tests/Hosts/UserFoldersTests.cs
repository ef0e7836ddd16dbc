/*
 * Checks the paths UserFolders picks for three desktop systems, whichever one the tests run on.
 * The system, the environment variables and the known folders are all passed in by On, so the
 * user's real folders play no part. One test compares the data and cache paths, and the other
 * removes a base folder and checks the refusal text.
 */
using Tapfield.Platform.Hosts.Session;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Hosts;

/// <summary>Each system's own places for the game's data and cache, and a clear refusal where it has none.</summary>
public class UserFoldersTests
{
    // The known folders of a made-up user under one temporary root: HOME, APPDATA and LOCALAPPDATA.
    private static UserFolders On(DesktopSystem system, string root, string? xdgData = null, string? xdgCache = null)
    {
        var known = new Dictionary<Environment.SpecialFolder, string>
        {
            [Environment.SpecialFolder.UserProfile] = Path.Combine(root, "home"),
            [Environment.SpecialFolder.ApplicationData] = Path.Combine(root, "roaming"),
            [Environment.SpecialFolder.LocalApplicationData] = Path.Combine(root, "local"),
        };
        // The base folders must exist, because Data refuses a missing one.
        foreach (var folder in known.Values) Directory.CreateDirectory(folder);
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgData, ["XDG_CACHE_HOME"] = xdgCache };
        // An unset variable gives null, while a known folder outside the three throws, so a lookup
        // the test did not foresee fails loudly.
        return new UserFolders(system, name => variables.GetValueOrDefault(name), f => known[f]);
    }

    /// <summary>
    /// The XDG value counts on Linux alone, and there just when it is absolute: \"relative/xdg\"
    /// gives the same paths as no value.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Windows, null, "roaming/Tapfield", "local/Tapfield/Cache")]
    [InlineData(DesktopSystem.Windows, "/xdg", "roaming/Tapfield", "local/Tapfield/Cache")]
    [InlineData(DesktopSystem.MacOS, null, "home/Library/Application Support/Tapfield", "home/Library/Caches/Tapfield")]
    [InlineData(DesktopSystem.MacOS, "/xdg", "home/Library/Application Support/Tapfield", "home/Library/Caches/Tapfield")]
    [InlineData(DesktopSystem.Linux, null, "home/.local/share/tapfield", "home/.cache/tapfield")]
    [InlineData(DesktopSystem.Linux, "/xdg", "/xdg/tapfield", "/xdg/tapfield")]
    [InlineData(DesktopSystem.Linux, "relative/xdg", "home/.local/share/tapfield", "home/.cache/tapfield")]
    public void Each_system_keeps_data_and_cache_in_its_own_places(DesktopSystem system, string? xdg, string data, string cache)
    {
        using var root = new TempDir();
        var folders = On(system, root.Path, xdg, xdg);
        // Path.Combine drops the root when the second part is itself rooted, so the expected
        // \"/xdg/tapfield\" stays as written while the other rows land under the temporary root.
        Assert.Equal(Path.Combine(root.Path, data), folders.Data(out string? problem));
        Assert.Null(problem);
        Assert.Equal(Path.Combine(root.Path, cache), folders.Cache());
    }

    [Theory]
    [InlineData(DesktopSystem.Windows, "roaming", "the application data folder")]
    [InlineData(DesktopSystem.MacOS, "home", "the home folder")]
    [InlineData(DesktopSystem.Linux, "home", "the home folder")]
    public void A_system_folder_that_does_not_exist_is_refused_by_name_with_no_data_folder_made_up(DesktopSystem system, string missing, string said)
    {
        using var root = new TempDir();
        var folders = On(system, root.Path);
        // The folder goes after UserFolders is built, so Data has to look at the disk when it is
        // called. This delete is not recursive and relies on the folder being empty.
        Directory.Delete(Path.Combine(root.Path, missing));
        Assert.Null(folders.Data(out string? problem));
        Assert.Contains($"{said} '{Path.Combine(root.Path, missing)}' does not exist", problem, StringComparison.Ordinal);
        Assert.Contains("--data-dir", problem, StringComparison.Ordinal);
    }
}
