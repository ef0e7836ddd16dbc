using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Faults;

/// <summary>
/// The real game where its files, its output paths and its data folder misbehave: a file that is fine
/// but cannot be opened is left alone and said, never set aside; an output option may not name one of
/// the game's own files, nor a pipe or device that would hang or fail it; a data folder that cannot
/// hold a file, and a lock that cannot be taken, are refused before anything is touched.
/// </summary>
[SupportedOSPlatform("linux")]
public class HostileFilesTests
{
    private const string Progress = "{\"LEVEL_KEY_INDEX\": 3}\n";

    // ---- files that are there but cannot be opened ----------------------------------------------

    [Theory]
    [InlineData("prefs.json", 3)]     // this session's progress is not saved, and the exit code says so
    [InlineData("reminders.json", 0)]
    [InlineData("settings.json", 0)]
    public void A_file_that_cannot_be_opened_is_left_as_it_is_and_said(string file, int exitCode)
    {
        // Root opens anything: the game runs as nobody, on a folder it may write, with one file it may not read.
        int? user = Environment.IsPrivilegedProcess ? OtherUser.Nobody : null;
        using var copy = new TempDir();
        string dll = OtherUser.GameFor(user, copy);
        using var data = new TempDir();
        File.SetUnixFileMode(data.Path, (UnixFileMode)0b111_111_111);
        string content = file == "prefs.json" ? Progress : "{}\n";
        File.WriteAllText(data.File(file), content);
        File.SetUnixFileMode(data.File(file), UnixFileMode.None);

        using var game = HeadlessProcess.Run(data.Path, ["--seed", "1", "--frames", "30"], user, gameDll: dll);

        Assert.True(game.ExitCode == exitCode, $"exit {game.ExitCode}\n{game.Stderr}");
        var said = Loud(game.Stderr);
        var line = Assert.Single(said);
        Assert.Contains(data.File(file), line, StringComparison.Ordinal);
        Assert.Contains("Permission denied", line, StringComparison.Ordinal);
        Assert.Contains("left as it is", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(data.Path, "*.corrupt-*"));
        Assert.Empty(Directory.GetFileSystemEntries(data.Path, "*.tmp"));
        File.SetUnixFileMode(data.File(file), (UnixFileMode)0b110_100_100);
        Assert.Equal(content, File.ReadAllText(data.File(file)));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Too_many_open_files_leaves_the_progress_as_it_is_and_never_crashes()
    {
        // The native build starts within a handful of descriptors; from a dozen down, some limit is
        // where the data files are refused, and at every limit the progress stays as it was.
        bool refused = false;
        // Below the first limit that refuses them, the runtime itself cannot load its libraries.
        for (int limit = 12; limit >= 5 && !refused; limit--)
        {
            using var data = new TempDir();
            File.WriteAllText(data.File("prefs.json"), Progress);
            var psi = new ProcessStartInfo("prlimit", [$"--nofile={limit}:{limit}", PublishedBuild.Executable, "--headless", "--data-dir", data.Path, "--seed", "1", "--frames", "30"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            psi.RedirectStandardOutput = false;
            using var game = Process.Start(psi)!;
            string stderr = game.StandardError.ReadToEnd();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), $"The game did not end at {limit} descriptors.");

            Assert.True(game.ExitCode is 0 or 2 or 3, $"{limit} descriptors: exit {game.ExitCode}\n{stderr}");
            Assert.DoesNotContain("Unhandled", stderr, StringComparison.Ordinal);
            // Left as it was when it could not be opened; read and kept when it could.
            string now = File.ReadAllText(data.File("prefs.json"));
            if (stderr.Contains("Cannot open the saved progress", StringComparison.Ordinal)) Assert.Equal(Progress, now);
            else Assert.Equal(3, JsonDocument.Parse(now).RootElement.GetProperty("LEVEL_KEY_INDEX").GetInt32());
            Assert.Empty(Directory.GetFileSystemEntries(data.Path, "*.corrupt-*"));
            refused |= stderr.Contains("Too many open files", StringComparison.Ordinal);
        }
        Assert.True(refused, "No limit made a data file fail to open.");
    }

    // ---- output paths ---------------------------------------------------------------------------

    [Theory]
    [InlineData("--record", "prefs.json", "is the game's own data file prefs.json")]
    [InlineData("--report", "prefs.json", "is the game's own data file prefs.json")]
    [InlineData("--report", "link to prefs.json", "is the game's own data file prefs.json")]
    [InlineData("--record", "tapfield.lock", "is the game's own lock file")]
    [InlineData("--report", "tapfield.log", "is the game's own log")]
    [InlineData("--report", "tapfield.sock", "is the game's own socket to the running copy")]
    [InlineData("--record", "a pipe", "is a pipe that nothing reads from")]
    [InlineData("--report", "a pipe", "is a pipe that nothing reads from")]
    [InlineData("--input", "a pipe", "cannot be played: it is not a regular file")]
    [InlineData("--input", "/dev/zero", "cannot be played: it is larger than")]
    [InlineData("--record", "/dev/full", "Cannot write the recording '/dev/full': No space left on device")]
    [InlineData("--record", "a folder", "is a folder; give a file name")]
    [InlineData("--input", "a folder", "is a folder; give a script file")]
    public void An_output_or_input_path_the_game_cannot_use_is_refused_before_anything_is_touched(string option, string what, string message)
    {
        using var data = new TempDir();
        using var outside = new TempDir();
        File.WriteAllText(data.File("prefs.json"), Progress);
        File.WriteAllText(data.File("tapfield.log"), "an earlier session\n");
        string path = what switch
        {
            "link to prefs.json" => outside.File("link.json"),
            "a pipe" => outside.File("pipe"),
            "a folder" => outside.Path,
            _ when what.StartsWith('/') => what,
            _ => data.File(what),
        };
        if (what == "link to prefs.json") File.CreateSymbolicLink(path, data.File("prefs.json"));
        if (what == "a pipe") MakeFifo(path);

        // A pipe nobody opens from the other end must not hold the game in open() for good.
        using var game = HeadlessProcess.Run(data.Path, ["--seed", "1", "--frames", "30", option, path], timeout: TimeSpan.FromSeconds(60));

        Assert.True(game.ExitCode == 2, $"exit {game.ExitCode}\n{game.Stderr}");
        Assert.Contains(message, game.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", game.Stderr, StringComparison.Ordinal);
        Assert.Equal(Progress, File.ReadAllText(data.File("prefs.json")));
        Assert.Equal("an earlier session\n", File.ReadAllText(data.File("tapfield.log")));
    }

    // ---- a data folder that cannot hold a file, a lock that cannot be taken ---------------------

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("read-only folder, writable log")]
    [InlineData("missing folder under a read-only one")]
    [InlineData("/proc")]
    [InlineData("a path over the system's limit")]
    [InlineData("a full disk")]
    public void A_data_folder_that_cannot_hold_a_file_is_refused_with_code_2_and_left_as_it_was(string folder)
    {
        int? user = folder.Contains("read-only", StringComparison.Ordinal) && Environment.IsPrivilegedProcess ? OtherUser.Nobody : null;
        using var copy = new TempDir();
        string dll = OtherUser.GameFor(user, copy);
        using var root = new TempDir();
        using var disk = folder == "a full disk" ? SmallDisk.TryFill() : null;
        if (folder == "a full disk" && disk is null) return; // mounting a disk of our own needs root
        File.WriteAllText(root.File("prefs.json"), Progress);
        string[] before = ["prefs.json"];
        if (folder.Contains("writable log", StringComparison.Ordinal))
        {
            // The log alone could be written: no save could.
            File.WriteAllText(root.File("tapfield.log"), "");
            File.SetUnixFileMode(root.File("tapfield.log"), (UnixFileMode)0b110_110_110);
            before = ["prefs.json", "tapfield.log"];
        }
        string dataDir = folder switch
        {
            "read-only folder" or "read-only folder, writable log" => root.Path,
            "missing folder under a read-only one" => root.File("tapfield"),
            "a path over the system's limit" => Path.Combine(root.Path, string.Join('/', Enumerable.Repeat(new string('d', 250), 20))),
            "a full disk" => disk!.Path,
            _ => folder,
        };
        if (user is not null) File.SetUnixFileMode(root.Path, (UnixFileMode)0b101_101_101);
        try
        {
            using var game = HeadlessProcess.Run(dataDir, ["--seed", "1", "--frames", "30"], user, gameDll: dll);

            Assert.True(game.ExitCode == 2, $"exit {game.ExitCode}\n{game.Stderr}");
            var line = Assert.Single(Loud(game.Stderr));
            Assert.Contains("--data-dir", line, StringComparison.Ordinal);
            Assert.Contains(dataDir[..Math.Min(dataDir.Length, 60)], line, StringComparison.Ordinal);
            if (dataDir.Length > 4096) Assert.Contains("longer than the system takes", line, StringComparison.Ordinal);
        }
        finally
        {
            File.SetUnixFileMode(root.Path, (UnixFileMode)0b111_101_101);
        }
        Assert.Equal(before, Directory.GetFileSystemEntries(root.Path).Select(Path.GetFileName).Order());
        Assert.Equal(Progress, File.ReadAllText(root.File("prefs.json")));
    }

    [Theory]
    [InlineData("a folder", "is a folder")]
    [InlineData("a link to nowhere", "is a link to")]
    [InlineData("an immutable file", null)]
    public void A_lock_that_cannot_be_taken_refuses_the_run_and_two_copies_never_share_a_folder(string lockFile, string? refusal)
    {
        using var data = new TempDir();
        string path = data.File("tapfield.lock");
        if (lockFile == "a folder") Directory.CreateDirectory(path);
        if (lockFile == "a link to nowhere") File.CreateSymbolicLink(path, "/nonexistent-folder/tapfield.lock");
        if (lockFile == "an immutable file")
        {
            File.WriteAllText(path, "");
            // Only root may set it, on a file system that keeps the flag.
            if (Run("chattr", "+i", path) != 0) return;
        }
        try
        {
            using var first = new HeadlessProcess(data.Path, ["--seed", "1", "--no-ads", "--frames", "1000000"]);
            var watch = Stopwatch.StartNew();
            while (!first.HasExited && !(File.Exists(data.File("tapfield.log")) && File.ReadAllText(data.File("tapfield.log")).Contains("Tapfield starting", StringComparison.Ordinal)))
            {
                Assert.True(watch.Elapsed < TimeSpan.FromMinutes(1), "The first copy neither started nor ended.");
                Thread.Sleep(5);
            }
            if (refusal is not null)
            {
                Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)), "A copy ran without its lock.");
                Assert.Equal(2, first.ExitCode);
                Assert.Contains(refusal, first.Stderr, StringComparison.Ordinal);
                Assert.Contains("cannot lock the data folder", first.Stderr, StringComparison.Ordinal);
                return;
            }
            // The lock held: a second copy is kept out.
            using var second = HeadlessProcess.Run(data.Path, ["--frames", "10"]);
            Assert.Equal(2, second.ExitCode);
            Assert.Contains("is in use by another copy", second.Stderr, StringComparison.Ordinal);
        }
        finally
        {
            if (lockFile == "an immutable file") Run("chattr", "-i", path);
        }
    }

    // The terminal lines the player is meant to read.
    internal static List<string> Loud(string stderr) =>
        [.. stderr.Split('\n').Where(l => l.StartsWith("tapfield: ", StringComparison.Ordinal))];

    private static void MakeFifo(string path)
    {
        Assert.Equal(0, Run("mkfifo", path));
    }

    /// <summary>A tool's exit code; -1 when the machine has no such tool (the cases that need it then skip).</summary>
    private static int Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    /// <summary>A tmpfs filled to the last byte, unmounted when disposed.</summary>
    private sealed class SmallDisk : IDisposable
    {
        private readonly TempDir dir = new();

        public string Path => dir.Path;

        public static SmallDisk? TryFill()
        {
            if (!Environment.IsPrivilegedProcess || !File.Exists("/bin/mount")) return null;
            var disk = new SmallDisk();
            if (HostileFilesTests.Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", disk.Path) != 0)
            {
                disk.dir.Dispose();
                return null;
            }
            try
            {
                using var filler = new FileStream(System.IO.Path.Combine(disk.Path, "filler"), FileMode.CreateNew);
                while (true) filler.Write(new byte[4096]);
            }
            catch (IOException)
            {
                // Full.
            }
            return disk;
        }

        public void Dispose()
        {
            HostileFilesTests.Run("umount", Path);
            dir.Dispose();
        }
    }
}
