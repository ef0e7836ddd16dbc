/*
 * Checks the log's use of disk space in two ways: by its own size bound, and by how it gives way
 * when the disk runs short. The first test writes far past a small bound and compares the current
 * file with the rotated one. The second fills a small tmpfs, lets the log write, closes it, and
 * then saves preferences to the same disk. SmallDisk supplies that tmpfs, or null where it cannot
 * be mounted, and the test then returns early.
 */
using System.Diagnostics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Prefs;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Faults;

/// <summary>The log never grows without bound, and never takes the space the progress needs.</summary>
public class LogSpaceTests
{
    [Fact]
    public void The_log_is_rotated_at_its_bound_keeping_one_previous_file()
    {
        using var dir = new TempDir();
        string path = dir.File("tapfield.log");
        // Each line carries over 60 bytes, so 1000 of them pass 8192 bytes several times over and
        // force repeated rotations, while two files may remain.
        const long Bound = 8 * 1024;
        using (var sink = new FileLogSink(path, maxBytes: Bound))
        {
            for (int i = 0; i < 1000; i++) sink.Write(new LogEntry(i, LogLevel.Info, $"line {i} " + new string('x', 60)));
        }

        Assert.Equal(["tapfield.log", "tapfield.log.1"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(path).Length, 1, Bound);
        // The lower limit catches a rotation that comes too early, with the file less than half
        // full.
        Assert.InRange(new FileInfo(path + ".1").Length, Bound / 2, Bound);
        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.EndsWith("line 999 " + new string('x', 60), current[^1]);
        // Nothing between the two files is lost: the current one carries on where the previous one ended.
        int lastBefore = int.Parse(previous[^1].Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        // Field 3 is the line's number, as two space-separated fields and the word "line" stand
        // before it.
        Assert.EndsWith($"line {lastBefore + 1} " + new string('x', 60), current[0]);
    }

    [Fact]
    public void On_a_nearly_full_disk_the_log_stops_and_the_progress_is_still_saved()
    {
        using var mount = SmallDisk.TryMount(3 * 1024 * 1024);
        // Mounting a small disk of our own needs root; elsewhere /dev/full covers the log's own failure.
        if (mount is null) return;
        string data = Path.Combine(mount.Path, "data");
        Directory.CreateDirectory(data);
        // Leave a little under the reserve free: room enough for progress, not for a chatty log.
        long free = new DriveInfo(data).AvailableFreeSpace;
        // The filler takes all but ReserveBytes minus 64 KiB of the free space, which puts the
        // disk under the reserve before the log opens.
        File.WriteAllBytes(Path.Combine(mount.Path, "filler"), new byte[free - DiskSpace.ReserveBytes + 64 * 1024]);
        var said = new List<string>();
        // The log and the preference store share this notice, so the list holds what either of
        // them reports.
        var notice = new SaveFailureNotice((_, m) => said.Add(m));

        using (var log = new FileLogSink(Path.Combine(data, "tapfield.log"), notice))
        {
            for (int i = 0; i < 20_000; i++) log.Write(new LogEntry(i, LogLevel.Info, "a chatty line of the log " + new string('x', 40)));
        }
        using (var prefs = new PreferenceStore(Path.Combine(data, "prefs.json"), saveFailures: notice))
        {
            prefs.SetInt("LEVEL_KEY_INDEX", 3);
            prefs.Save();
            Assert.False(prefs.IsDirty, "The progress could not be saved after the log had written: " + string.Join("\n", said));
        }

        Assert.Contains(said, m => m.Contains("nearly full", StringComparison.Ordinal));
        Assert.Contains("\"LEVEL_KEY_INDEX\": 3", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>A tmpfs of a few megabytes, unmounted when disposed.</summary>
    private sealed class SmallDisk : IDisposable
    {
        private readonly TempDir dir = new();

        private SmallDisk() { }

        public string Path => dir.Path;

        public static SmallDisk? TryMount(long bytes)
        {
            if (Environment.UserName != "root" || !File.Exists("/bin/mount")) return null;
            var disk = new SmallDisk();
            // A failed mount, for instance in a container without the right to do it, also gives
            // null, after the unused folder is disposed.
            if (Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", disk.Path) == 0) return disk;
            disk.dir.Dispose();
            return null;
        }

        public void Dispose()
        {
            // The unmount comes first because a folder that is still a mount point cannot be
            // removed.
            Run("umount", Path);
            dir.Dispose();
        }

        private static int Run(string file, params string[] args)
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
    }
}
