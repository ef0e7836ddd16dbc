using System.Text.Json;
using Tapfield.Tests.Support;
using Xunit.Abstractions;

namespace Tapfield.Tests.Faults;

/// <summary>
/// The real game killed outright (SIGKILL) at random moments and started again, many times on one
/// data folder: what it saved must always read back, and the progress it saved must never go back.
/// The hundred runs are shared among batches, each a class of its own so that they run side by side,
/// each on a data folder of its own with progress of its own to start from (a fresh install, and
/// levels that start past the last template and fold back).
/// </summary>
[Trait("Category", "Slow")]
public abstract class KillRestartTests(ITestOutputHelper output, int batch)
{
    internal const int Batches = 4;

    private const int Runs = 100 / Batches;

    [Fact]
    public void Killed_at_random_moments_the_game_keeps_readable_prefs_and_never_loses_a_saved_level()
    {
        // A seed of your own replays a failure (its message names the batch): TAPFIELD_KILL_SEED=<seed> dotnet test --filter KillRestart
        int seed = WinScripts.SeedFrom("TAPFIELD_KILL_SEED");
        var random = new Random(seed + batch);
        using var data = new TempDir();
        using var scripts = new TempDir();
        WinScripts.WriteAll(scripts);
        int first = 3 * batch;
        WholeRun.SaveLevel(data.Path, first);

        int last = first, kills = 0, wins = 0;
        bool saved = first > 0;
        for (int run = 1; run <= Runs + 1; run++)
        {
            // The last run is left to finish: after all those kills the game must still play and save.
            bool final = run > Runs;
            int template = WinScripts.TemplateOf(last);
            int killAfterMs = random.Next(50, 1501);
            string at = $"seed {seed}, batch {batch}, run {run} of {Runs} (level {last}, killed after {killAfterMs} ms)";

            using var game = new HeadlessProcess(data.Path,
                ["--seed", "1", "--no-ads", "--input", scripts.File($"win{template}.txt"), "--frames", $"{WinScripts.Frames}"]);
            bool ended = game.WaitForExit(TimeSpan.FromMilliseconds(final ? 120_000 : killAfterMs));
            if (!ended)
            {
                Assert.False(final, $"The last run did not finish; {at}.");
                game.Kill();
                kills++;
            }
            else Assert.True(game.ExitCode == 0, $"The game failed with {game.ExitCode}; {at}.\n{Tail(game.Stderr)}");

            int? now = ReadSavedLevel(data.File("prefs.json"), at);
            if (now is null)
            {
                Assert.False(saved, $"prefs.json is gone after it had been saved; {at}.");
                Assert.False(ended, $"A run that ended by itself left no prefs.json; {at}.");
                continue;
            }
            saved = true;
            int level = now.Value;
            // A win adds one; a start on a level past the last template first folds it back by five.
            bool allowed = level == last || level == last + 1 || level == template || level == template + 1;
            Assert.True(allowed, $"The saved level went from {last} to {level}; {at}.");
            if (ended) Assert.True(level == template + 1, $"A run that played its winning script to the end saved level {level} after {last}; {at}.\n{Tail(game.Stderr)}");
            if (level == template + 1) wins++;
            last = level;

            Assert.Empty(Directory.GetFiles(data.Path, "prefs.json.corrupt-*"));
            AssertEveryEventLineReads(data.File("analytics.jsonl"), at);
        }
        output.WriteLine($"seed {seed}, batch {batch}: {kills} of {Runs} runs killed, {wins} levels won, saved level {first} at the start, {last} at the end");
        Assert.True(kills > 0, $"No run was killed; seed {seed}, batch {batch}.");
        Assert.True(wins > 0, $"No run won; seed {seed}, batch {batch}.");
    }

    /// <summary>The saved level, or null when there is no prefs file yet; a file that does not read fails the test.</summary>
    private static int? ReadSavedLevel(string path, string at)
    {
        if (!File.Exists(path)) return null;
        byte[] bytes = File.ReadAllBytes(path);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            Assert.Fail($"prefs.json does not parse ({e.Message}); {at}:\n{System.Text.Encoding.UTF8.GetString(bytes)}");
            throw;
        }
        using (document)
        {
            var root = document.RootElement;
            Assert.True(root.ValueKind == JsonValueKind.Object, $"prefs.json is a {root.ValueKind}; {at}.");
            foreach (var p in root.EnumerateObject())
                Assert.True(p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String, $"prefs.json holds {p.Name}: {p.Value.GetRawText()}; {at}.");
            return root.TryGetProperty("LEVEL_KEY_INDEX", out var level) ? level.GetInt32() : 0;
        }
    }

    // A line is handed to the file in one write, so a kill loses whole lines, never half of one.
    private static void AssertEveryEventLineReads(string path, string at)
    {
        if (!File.Exists(path)) return;
        var lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            try
            {
                using var line = JsonDocument.Parse(lines[i]);
                Assert.Equal(JsonValueKind.Object, line.RootElement.ValueKind);
            }
            catch (JsonException e)
            {
                Assert.Fail($"analytics.jsonl line {i + 1} does not parse ({e.Message}); {at}:\n{lines[i]}");
            }
        }
    }

    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];

    public sealed class Batch0(ITestOutputHelper output) : KillRestartTests(output, 0);

    public sealed class Batch1(ITestOutputHelper output) : KillRestartTests(output, 1);

    public sealed class Batch2(ITestOutputHelper output) : KillRestartTests(output, 2);

    public sealed class Batch3(ITestOutputHelper output) : KillRestartTests(output, 3);
}
