using System.Diagnostics;
using System.Text.Json;
using Tapfield.Tests.Support;
using Xunit.Abstractions;

namespace Tapfield.Tests.Faults;

/// <summary>
/// The real game stopped by a signal (kill, Ctrl-C, logout): it ends the ordinary way, with the
/// progress saved, every event line whole, "Tapfield stopped." in the log and the exit code 128 + n.
/// </summary>
public class SignalStopTests
{
    [Theory]
    [InlineData(15)] // SIGTERM: kill
    [InlineData(2)]  // SIGINT: Ctrl-C
    [InlineData(1)]  // SIGHUP: the terminal or session goes
    public void A_signal_just_after_a_win_keeps_the_win_and_ends_cleanly(int number)
    {
        using var data = new TempDir();
        File.WriteAllText(data.File("win.txt"), WinScripts.For(0));
        // Far more frames than the win needs: only the signal ends this run.
        using var game = new HeadlessProcess(data.Path, ["--seed", "1", "--no-ads", "--input", data.File("win.txt"), "--frames", "1000000"]);
        var watch = Stopwatch.StartNew();
        while (EventNames(data.File("analytics.jsonl")).All(n => !n.StartsWith("LEVEL_WIN", StringComparison.Ordinal)))
        {
            // (The game's stderr is only there once it has ended, so it is read only when it has.)
            if (game.HasExited) Assert.Fail("The game ended before its win.\n" + game.Stderr);
            Assert.True(watch.Elapsed < TimeSpan.FromMinutes(1), "No win within a minute.");
            Thread.Sleep(2);
        }

        Assert.True(game.Signal(number), "The game ended before the signal.");

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "The game did not stop on the signal.");
        string log = File.ReadAllText(data.File("tapfield.log"));
        Assert.True(game.ExitCode == 128 + number, $"Exit code {game.ExitCode}:\n{game.Stderr}\n{log[^Math.Min(log.Length, 1500)..]}");
        Assert.DoesNotContain("Unhandled", game.Stderr);
        Assert.Equal(1, SavedLevel(data.File("prefs.json")));
        Assert.EndsWith("Tapfield stopped.", File.ReadAllLines(data.File("tapfield.log"))[^1]);
        Assert.Contains($"Stopped by signal {number}.", log);
    }

    internal static int Count(string path, string fragment)
    {
        if (!File.Exists(path)) return 0;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        int n = 0;
        while (reader.ReadLine() is { } line) if (line.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    internal static int SavedLevel(string path, string at = "")
    {
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return document.RootElement.TryGetProperty("LEVEL_KEY_INDEX", out var level) ? level.GetInt32() : 0;
        }
        catch (JsonException e)
        {
            Assert.Fail($"prefs.json does not parse ({e.Message}); {at}:\n{System.Text.Encoding.UTF8.GetString(bytes)}");
            throw;
        }
    }

    /// <summary>Every line's event name; a line that is not a whole event fails the test.</summary>
    internal static List<string> EventNames(string path, string at = "")
    {
        if (!File.Exists(path)) return [];
        string[] lines;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var reader = new StreamReader(stream))
            lines = reader.ReadToEnd().Split('\n');
        var names = new List<string>();
        // The last piece is what follows the final line break: empty, or a line still being written.
        for (int i = 0; i < lines.Length - 1; i++)
        {
            try
            {
                using var line = JsonDocument.Parse(lines[i]);
                names.Add(line.RootElement.GetProperty("name").GetString()!);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Assert.Fail($"analytics.jsonl line {i + 1} is not a whole event ({e.Message}); {at}:\n{lines[i]}");
            }
        }
        return names;
    }
}

/// <summary>
/// The real game stopped by SIGTERM at random moments a hundred times, started again each time on
/// the same data folder: no progress and no event is lost. The hundred runs are shared among
/// batches, each a class of its own so that they run side by side, each on a data folder of its own
/// with progress of its own to start from (a fresh install, and levels that fold back).
/// </summary>
[Trait("Category", "Slow")]
public abstract class SignalStopRunsTests(ITestOutputHelper output, int batch)
{
    internal const int Batches = 4;

    private const int Runs = 100 / Batches;

    [Fact]
    public void Stopped_at_random_moments_again_and_again_the_game_never_loses_progress_or_events()
    {
        // A seed of your own replays a failure (its message names the batch): TAPFIELD_SIGNAL_SEED=<seed> dotnet test --filter SignalStop
        int seed = WinScripts.SeedFrom("TAPFIELD_SIGNAL_SEED");
        var random = new Random(seed + batch);
        using var data = new TempDir();
        using var scripts = new TempDir();
        WinScripts.WriteAll(scripts);
        string log = data.File("tapfield.log");
        int first = 3 * batch;
        WholeRun.SaveLevel(data.Path, first);

        int last = first, stopped = 0, wins = 0;
        // The first run plays to its end and times a whole run; the signals then fall anywhere in one,
        // before the win as well as after it, and now and then after the end.
        int wholeMs = 0;
        var total = Stopwatch.StartNew();
        for (int run = 1; run <= Runs; run++)
        {
            int template = WinScripts.TemplateOf(last);
            int afterMs = run == 1 ? 120_000 : random.Next(0, wholeMs * 6 / 5 + 1);
            string at = $"seed {seed}, batch {batch}, run {run} (level {last}, stopped {afterMs} ms after the log opened)";
            int opened = SignalStopTests.Count(log, "---- session");

            using var game = new HeadlessProcess(data.Path,
                ["--seed", "1", "--no-ads", "--input", scripts.File($"win{template}.txt"), "--frames", $"{WinScripts.Frames}"]);
            // From the log's first line on, the game is past its start-up and listens for signals.
            var wait = Stopwatch.StartNew();
            while (SignalStopTests.Count(log, "---- session") == opened && !game.HasExited)
            {
                Assert.True(wait.Elapsed < TimeSpan.FromMinutes(1), $"The game did not start; {at}.");
                Thread.Sleep(1);
            }
            var played = Stopwatch.StartNew();
            bool signalled = !game.WaitForExit(TimeSpan.FromMilliseconds(afterMs)) && game.Signal(15);
            if (signalled) stopped++;
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"The game did not stop; {at}.");
            // Every run that played to its end times a whole run again, so the moments follow the
            // machine's pace as other work beside the test comes and goes.
            if (!signalled) wholeMs = (int)played.ElapsedMilliseconds;
            Assert.True(game.ExitCode is 0 or 143, $"Exit code {game.ExitCode}; {at}.\n{game.Stderr}");

            int level = SignalStopTests.SavedLevel(data.File("prefs.json"), at);
            // A win adds one; a start on a level past the last template first folds it back by five.
            bool allowed = level == last || level == last + 1 || level == template || level == template + 1;
            Assert.True(allowed, $"The saved level went from {last} to {level}; {at}.");
            if (game.ExitCode == 0) Assert.True(level == template + 1, $"A run that played to its end saved level {level} after {last}; {at}.");
            if (level == template + 1) wins++;
            last = level;

            Assert.Equal(run, SignalStopTests.Count(log, "Tapfield stopped."));
            var names = SignalStopTests.EventNames(data.File("analytics.jsonl"), at);
            Assert.True(names.Count(n => n.StartsWith("LEVEL_WIN", StringComparison.Ordinal)) == wins,
                $"{wins} wins saved, but the events say otherwise; {at}.");
        }
        output.WriteLine($"seed {seed}, batch {batch}: {stopped} of {Runs} runs stopped by SIGTERM (a whole run {wholeMs} ms), {wins} levels won, saved level {first} at the start, {last} at the end, {total.Elapsed.TotalSeconds:0} s");
        Assert.True(stopped >= Runs / 4, $"Only {stopped} runs were stopped; seed {seed}, batch {batch}.");
        Assert.True(wins > 0, $"No run won; seed {seed}, batch {batch}.");
    }

    public sealed class Batch0(ITestOutputHelper output) : SignalStopRunsTests(output, 0);

    public sealed class Batch1(ITestOutputHelper output) : SignalStopRunsTests(output, 1);

    public sealed class Batch2(ITestOutputHelper output) : SignalStopRunsTests(output, 2);

    public sealed class Batch3(ITestOutputHelper output) : SignalStopRunsTests(output, 3);
}
