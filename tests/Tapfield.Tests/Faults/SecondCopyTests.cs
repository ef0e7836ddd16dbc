/*
 * Checks that a data folder serves one running copy of the game at a time, and that files opened
 * by two writers at once lose nothing. The first two tests cover the claim on the folder: one
 * starts real game processes, the other holds DataFolderLock in the test's own process while it
 * calls the reminders command, and both expect exit code 2. The last two open one append-only file
 * twice, interleave the writes and read the lines back. Each test works in temporary folders of
 * its own, so no state passes between them.
 */
using System.Diagnostics;
using System.Text.Json;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Services.Analytics;
using Tapfield.Reminders;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Faults;

/// <summary>
/// Two copies of the game on one data folder: the second says the folder is in use and leaves,
/// and the files that are only ever appended to take every writer's lines whole, whoever else appends.
/// </summary>
public class SecondCopyTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_says_it_is_in_use_and_exits_2_while_other_folders_run()
    {
        using var data = new TempDir();
        using var other = new TempDir();
        using var first = new HeadlessProcess(data.Path, ["--seed", "1", "--no-ads", "--frames", "1000000"]);
        var watch = Stopwatch.StartNew();
        // The second copy may only start once the first is up, or the two would race for the
        // folder. The huge frame count keeps the first one running until it is killed below.
        while (!File.Exists(data.File("tapfield.log")) || !File.ReadAllText(data.File("tapfield.log")).Contains("Tapfield starting"))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromMinutes(1), "The first copy did not start.");
            Thread.Sleep(5);
        }
        // The first copy may go on logging, so the log is later compared by this prefix and not as
        // a whole; a refused copy must neither rewrite it nor add a session header.
        string logBefore = File.ReadAllText(data.File("tapfield.log"));

        using var second = HeadlessProcess.Run(data.Path, ["--frames", "10"]);
        using var elsewhere = HeadlessProcess.Run(other.Path, ["--frames", "10"]);

        Assert.Equal(2, second.ExitCode);
        Assert.Contains($"the data folder {data.Path} is in use by another copy of Tapfield", second.Stderr);
        // Stack trace lines in .NET begin this way: the refusal has to be a plain message, not an
        // unhandled exception.
        Assert.DoesNotContain("   at ", second.Stderr);
        Assert.Equal(0, elsewhere.ExitCode);
        Assert.StartsWith(logBefore, File.ReadAllText(data.File("tapfield.log")));
        Assert.DoesNotContain("---- session", File.ReadAllText(data.File("tapfield.log"))[logBefore.Length..]);

        // However the first one ends, the folder is free again.
        first.Kill();
        using var after = HeadlessProcess.Run(data.Path, ["--frames", "10"]);
        Assert.Equal(0, after.ExitCode);
    }

    [Fact]
    public void The_reminders_command_refuses_a_folder_the_game_is_using()
    {
        using var data = new TempDir();
        // Held until the method ends. The command runs in this same process, so the lock must turn
        // away a second taker here too.
        using var held = DataFolderLock.Take(data.Path);
        var error = new StringWriter();

        int code = Scene.ReminderCommand.Run(data.Path, TextWriter.Null, error, SystemLocalClock.Instance, TimeProvider.System);

        Assert.Equal(2, code);
        Assert.Contains("in use by another copy", error.ToString());
        Assert.False(File.Exists(data.File("prefs.json")));
    }

    [Fact]
    public void Two_writers_appending_to_one_events_file_keep_every_line_whole()
    {
        using var dir = new TempDir();
        string path = dir.File("analytics.jsonl");
        var errors = new List<string>();
        using var a = new JsonLinesFile(path, "a", errors.Add);
        using var b = new JsonLinesFile(path, "b", errors.Add);

        // The lines of a grow by seven characters a turn, up to 343 of padding, while those of b
        // stay short, so a writer that kept a stale end position would overwrite the other's text.
        for (int i = 0; i < 50; i++)
        {
            a.Append($"a{i}", w => w.WriteString("pad", new string('x', i * 7)));
            b.Append($"b{i}", _ => { });
        }

        // Both writers are still open here, so each append must already have reached the file. A
        // torn line would make the parse throw.
        var lines = File.ReadAllLines(path);
        var names = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToHashSet();
        Assert.Equal(100, lines.Length);
        Assert.All(Enumerable.Range(0, 50), i => Assert.True(names.Contains($"a{i}") && names.Contains($"b{i}")));
        Assert.Empty(errors);
    }

    [Fact]
    public void Two_logs_on_one_file_keep_every_line()
    {
        using var dir = new TempDir();
        string path = dir.File("tapfield.log");
        using (var a = new FileLogSink(path))
        using (var b = new FileLogSink(path))
        {
            for (int i = 0; i < 20; i++)
            {
                a.Write(new LogEntry(i, LogLevel.Info, $"from a {i}"));
                b.Write(new LogEntry(i, LogLevel.Info, $"from b {i}"));
            }
        }

        var lines = File.ReadAllLines(path);
        // Forty entries, plus one line of its own from each of the two sinks.
        Assert.Equal(42, lines.Length);
        Assert.All(Enumerable.Range(0, 20), i =>
        {
            // Matching the end of the line keeps "from a 1" from being satisfied by "from a 11".
            Assert.Contains(lines, l => l.EndsWith($"from a {i}", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith($"from b {i}", StringComparison.Ordinal));
        });
    }
}
