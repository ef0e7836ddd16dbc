/*
 * Runs the game with a winning script against a folder made read-only, then checks its report, its
 * terminal lines, its log and the folder's contents. Setup comes first, then a snapshot, then the
 * permission change; the permissions are restored before the second snapshot is compared with the
 * first. When the tests run as root, GameFor finds or makes a build that the unprivileged user can
 * read, with CanRun as its probe. The script and the report live in a separate folder open to that
 * user.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Faults;

/// <summary>
/// The real game on a data folder it may not write to: it plays a level through, saves nothing, and
/// says so once. Root writes anywhere, so as root the game runs as the unprivileged user 65534.
/// </summary>
[SupportedOSPlatform("linux")]
public class ReadOnlyFolderTests
{
    private const int Nobody = 65534;

    /// <summary>
    /// Null runs the game as the current user, for whom the folder's permissions already hold.
    /// </summary>
    private static int? RunAs => Environment.IsPrivilegedProcess ? Nobody : null;

    [Theory]
    [InlineData("read-only folder", 1)]
    [InlineData("read-only folder, writable log", 1)]
    [InlineData("missing folder under a read-only one", 0)]
    public void The_game_plays_without_saving_and_says_so_once(string folder, int level)
    {
        using var copy = new TempDir();
        string dll = GameFor(RunAs, copy);
        using var root = new TempDir();
        using var outside = new TempDir();
        File.WriteAllText(outside.File("win.txt"), WinScripts.For(level));
        // The report goes where the game may write.
        File.SetUnixFileMode(outside.Path, (UnixFileMode)0b111_111_111);

        string dataDir = root.Path;
        // Level 0 leaves no prefs file, so the game starts fresh and the win should bring it to
        // level 1.
        if (level > 0) File.WriteAllText(root.File("prefs.json"), $"{{\"LEVEL_KEY_INDEX\": {level}}}\n");
        if (folder.Contains("writable log", StringComparison.Ordinal))
        {
            File.WriteAllText(root.File("tapfield.log"), "");
            // Mode 0666 lets the other user write to this existing log, although the folder will
            // not let that user create a file.
            File.SetUnixFileMode(root.File("tapfield.log"), (UnixFileMode)0b110_110_110);
        }
        if (folder.StartsWith("missing", StringComparison.Ordinal)) dataDir = root.File("tapfield");
        var before = Snapshot(root.Path);
        // Mode 0555 allows listing and entering but not creating, renaming or deleting. It is set
        // last because it would also stop this test's own setup when not run as root.
        File.SetUnixFileMode(root.Path, (UnixFileMode)0b101_101_101);
        try
        {
            using var game = HeadlessProcess.Run(dataDir,
                ["--seed", "1", "--no-ads", "--input", outside.File("win.txt"), "--frames", $"{WinScripts.Frames}", "--report", outside.File("report.json")],
                RunAs, gameDll: dll);

            Assert.True(game.ExitCode == 0, game.Stderr);
            var report = JsonDocument.Parse(File.ReadAllText(outside.File("report.json"))).RootElement;
            Assert.True(report.GetProperty("screens").GetProperty("win").GetBoolean(), report.ToString());
            // The report must show the level after the win, such as 2 from a start at 1, while the
            // snapshots below show that the prefs file on disk did not change.
            Assert.Equal(level + 1, report.GetProperty("savedLevel").GetInt32());

            // Two prefixes come off before the filter: "tapfield: warning: text" becomes "warning:
            // text", and IsDesigned is asked about "text" alone. The lines it accepts do not count
            // towards the single warning.
            var loud = game.Stderr.Split('\n')
                .Where(l => l.StartsWith("tapfield: ", StringComparison.Ordinal))
                .Select(l => l["tapfield: ".Length..])
                .Where(l => !SaveFailureTests.IsDesigned(l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]))
                .ToList();
            var warning = Assert.Single(loud);
            Assert.StartsWith("warning: ", warning, StringComparison.Ordinal);
            Assert.Contains(dataDir, warning, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", game.Stderr, StringComparison.Ordinal);
            if (File.Exists(root.File("tapfield.log")))
            {
                var logged = File.ReadAllLines(root.File("tapfield.log"));
                Assert.Single(logged, l => l.Contains(" WARNING ", StringComparison.Ordinal));
            }
        }
        finally
        {
            // Runs even when an assertion fails, since the temporary folder's contents cannot be
            // deleted by an ordinary user while it is read-only.
            File.SetUnixFileMode(root.Path, (UnixFileMode)0b111_101_101);
        }
        var after = Snapshot(root.Path);
        // The log is left out because the game may write to it in the writable case.
        Assert.Equal(before.Where(f => f.Key != "tapfield.log"), after.Where(f => f.Key != "tapfield.log"));
    }

    /// <summary>
    /// Maps each relative path to its text, or to a marker for a folder, so an added, removed or
    /// altered entry makes two snapshots differ.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(dir, p), p => File.Exists(p) ? File.ReadAllText(p) : "(folder)");

    // A checkout under a private home cannot be read by another user: then the game runs from a
    // copy of its build in a folder anyone may read. A dotnet that user cannot run is said plainly.
    private static string GameFor(int? user, TempDir copy)
    {
        if (user is null || CanRun(user.Value, GameProcess.GameDll)) return GameProcess.GameDll;
        string build = Path.GetDirectoryName(GameProcess.GameDll)!;
        // Folders are made before the files because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(build, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(copy.Path, Path.GetRelativePath(build, dir)));
        foreach (var file in Directory.GetFiles(build, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(copy.Path, Path.GetRelativePath(build, file)));
        // Append adds the top folder, which the search does not return; without access to it the
        // user could not reach anything below.
        foreach (var dir in Directory.GetDirectories(copy.Path, "*", SearchOption.AllDirectories).Append(copy.Path))
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        string dll = Path.Combine(copy.Path, Path.GetFileName(GameProcess.GameDll));
        Assert.True(CanRun(user.Value, dll),
            $"User {user} cannot run {HeadlessProcess.DotnetPath} on {dll}; these tests run the game as that user when run as root.");
        return dll;
    }

    private static bool CanRun(int user, string dll)
    {
        // After -c and its script, sh takes the next arguments as $0 and $1: here the dll, which
        // must be readable, and dotnet, which must be executable. Both tests run under the given
        // user's identity, so the exit code reflects that user's rights.
        var psi = new ProcessStartInfo("setpriv", [$"--reuid={user}", $"--regid={user}", "--clear-groups", "/bin/sh", "-c",
            "test -r \"$0\" && test -x \"$1\"", dll, HeadlessProcess.DotnetPath]);
        using var check = Process.Start(psi)!;
        check.WaitForExit();
        return check.ExitCode == 0;
    }
}
