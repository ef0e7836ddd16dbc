/*
 * Checks what a player sees on the terminal and what goes to tapfield.log. Some tests run the game
 * as a separate process and read its output streams, its exit code and the log it leaves. The
 * others drive FoldingLogSink directly: it passes on the first of a run of equal lines and
 * replaces the repeats with one count line, handed to a plain list or to a FileLogSink. The last
 * test joins both halves by finding folded lines in the log of a real duel.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Desktop;

/// <summary>The terminal hears only what the player must act on; the debug log goes to the log file, folded where it repeats.</summary>
public class TerminalTests
{
    [Fact]
    public void A_first_start_prints_nothing_and_the_log_file_keeps_the_debug_lines_as_debug()
    {
        using var dir = new TempDir();
        using var game = HeadlessProcess.Run(dir.Path, ["--seed", "1", "--frames", "300"]);

        Assert.Equal(0, game.ExitCode);
        Assert.Equal("", game.Stdout);
        Assert.Equal("", game.Stderr);
        var log = File.ReadAllLines(dir.File("tapfield.log"));
        // The reminder planner's lines are error-level by design: debug lines all the same.
        Assert.Contains(log, l => l.Contains(" DEBUG-ERROR ASSIGN_KEY_NOTIFICATION", StringComparison.Ordinal));
        // The spaces matter: DEBUG-ERROR has a hyphen before ERROR, so this matches only genuine
        // error lines.
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("prefs.json", "Preferences file")]
    [InlineData("reminders.json", "Reminders file")]
    [InlineData("settings.json", "Settings file")]
    public void A_file_set_aside_is_said_on_one_line(string file, string said)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(file), "{ not json");
        using var game = HeadlessProcess.Run(dir.Path, ["--seed", "1", "--frames", "60"]);

        Assert.Equal(0, game.ExitCode);
        // Empty pieces are dropped because the line's own line break would otherwise count as a
        // second entry.
        var line = Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"tapfield: error: {said} '{dir.File(file)}' was unusable", line, StringComparison.Ordinal);
        Assert.Contains(".corrupt-", line, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(dir.Path, file + ".corrupt-*"));
        Assert.Equal("", game.Stdout);
    }

    [Fact]
    public void A_burst_of_one_line_is_folded_into_its_first_and_a_count()
    {
        var written = new List<LogEntry>();
        // With a single callback the count line arrives as an ordinary LogEntry, which is why it
        // can be checked in the same list.
        var sink = new FoldingLogSink(written.Add);
        // 120 lines a sixtieth of a second apart, from 10.000 to 10 + 119 / 60 = 11.983.
        for (int i = 0; i < 120; i++) sink.Write(new LogEntry(10 + i / 60.0, LogLevel.Info, "aaa", LogKind.Debug));
        sink.Write(new LogEntry(12.5, LogLevel.Info, "aa22", LogKind.Debug));
        // Far apart, the same line is a burst of its own; another level is another line.
        sink.Write(new LogEntry(12.6, LogLevel.Info, "aa22", LogKind.Debug));
        sink.Write(new LogEntry(20, LogLevel.Info, "aa22", LogKind.Debug));
        sink.Write(new LogEntry(20, LogLevel.Error, "aa22", LogKind.Debug));
        // Ends whatever burst is still open, so nothing is held back when the list is compared.
        // The last two lines came once each and get no count.
        sink.Flush();

        Assert.Equal(
            ["aaa", "aaa (x120 in all since 10.000)", "aa22", "aa22 (x2 in all since 12.500)", "aa22", "aa22"],
            written.Select(e => e.Message));
        // The count line bears the time of the last repeat; the burst's start stands in its text.
        Assert.Equal(10 + 119 / 60.0, written[1].Time, 6);
        Assert.Equal("DEBUG-ERROR", written[^1].LevelTag);
    }

    [Fact]
    public void The_log_file_reads_line_for_line_as_said_and_a_line_in_play_allocates_nothing()
    {
        using var dir = new TempDir();
        string path = dir.File("tapfield.log");
        using (var file = new FileLogSink(path))
        {
            // The second callback takes the count lines, so they can be written without first
            // building a message string.
            var sink = new FoldingLogSink(file.Write, file.WriteBurst);
            for (int i = 0; i < 120; i++) sink.Write(new LogEntry(10 + i / 60.0, LogLevel.Info, "aaa", LogKind.Debug));
            // The different text closes the burst of 120, so the count path has already run once
            // before allocations are measured. The line break inside the message is kept and
            // yields two lines in the file.
            sink.Write(new LogEntry(12.5, LogLevel.Warning, "Zoë’s \"line\"\nnext"));

            // Warm, a line and a burst's count line are put together in place.
            var line = new LogEntry(20, LogLevel.Error, "aa22", LogKind.Debug);
            // The counter covers this thread only, so tests running on others do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sink.Write(line);
            sink.Write(line with { Time = 20.5 });
            // A new text ends the burst of two, which brings the writing of its count line inside
            // the measured stretch.
            sink.Write(new LogEntry(21, LogLevel.Info, "111", LogKind.Debug));
            // Taken before the assertion, whose own allocations would otherwise be counted.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, bytes);
        }

        // Read after the sink is disposed. The file's first line is skipped, as it is none of the
        // entries written above.
        Assert.Equal(
            ["10.000 DEBUG aaa", "11.983 DEBUG aaa (x120 in all since 10.000)", "12.500 WARNING Zoë’s \"line\"", "next",
                "20.000 DEBUG-ERROR aa22", "20.500 DEBUG-ERROR aa22 (x2 in all since 20.000)", "21.000 DEBUG 111"],
            File.ReadAllLines(path).Skip(1));
    }

    [Fact]
    public void Walking_in_the_duel_folds_its_debug_line_in_the_log_file()
    {
        using var dir = new TempDir();
        // The saved level index and the number given to WinScripts.For must agree, or the input
        // would be played on another level.
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{\"LEVEL_KEY_INDEX\": 5}");
        File.WriteAllText(dir.File("win.txt"), WinScripts.For(5));
        using var game = HeadlessProcess.Run(dir.Path, ["--seed", "1", "--no-ads", "--input", dir.File("win.txt"), "--frames", $"{WinScripts.Frames}"]);

        Assert.Equal(0, game.ExitCode);
        var log = File.ReadAllLines(dir.File("tapfield.log"));
        // Matches only first lines of bursts, since a count line ends in a bracket. Each new burst
        // adds one, so a handful is allowed, while unfolded repeats would soon pass 5.
        Assert.InRange(log.Count(l => l.EndsWith(" DEBUG aaa", StringComparison.Ordinal)), 1, 5);
        Assert.Contains(log, l => l.Contains(" DEBUG aaa (x", StringComparison.Ordinal));
    }
}
