using System.Diagnostics;
using Tapfield.Tests.Support;
using Xunit.Abstractions;

namespace Tapfield.Tests.Proof;

/// <summary>Random short sessions over every level: nothing may throw, stack screens or skip levels.</summary>
[Trait("Category", "Slow")]
public class FuzzTests(ITestOutputHelper output)
{
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? v : fallback;

    [Fact]
    public void Random_sessions_never_throw_stack_screens_leave_level_objects_or_jump_levels()
    {
        // Always the same sessions, however fast the machine: a slow one takes longer, never checks less.
        int sessions = Setting("TAPFIELD_FUZZ_SESSIONS", 2000);
        int firstSeed = Setting("TAPFIELD_FUZZ_SEED", 1);
        var clock = Stopwatch.StartNew();
        int ran = sessions, results = 0;
        using var dir = new TempDir();
        // Every session is a world of its own, so they run side by side; each worker reuses one data
        // folder. The lowest failing seed is the one reported, whatever order the workers finish in.
        var failures = new System.Collections.Concurrent.ConcurrentDictionary<int, string>();
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        Parallel.For(0, sessions, new ParallelOptions { MaxDegreeOfParallelism = workers },
            () => Directory.CreateDirectory(Path.Combine(dir.Path, "worker-" + Guid.NewGuid().ToString("N"))).FullName,
            (i, _, worker) =>
            {
                int seed = firstSeed + i;
                string data = Path.Combine(worker, "data");
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
                Directory.CreateDirectory(data);
                string script = Path.Combine(worker, $"fuzz-{seed}.txt");
                File.WriteAllText(script, RandomSession.Make(seed, FuzzRun.LevelOf(seed)));

                string? failure = FuzzRun.Check(seed, data, script, out int n);
                Interlocked.Add(ref results, n);
                if (failure is null)
                {
                    File.Delete(script);
                    return worker;
                }
                File.Copy(script, Path.Combine(Path.GetTempPath(), $"tapfield-fuzz-{seed}.txt"), overwrite: true);
                failures[seed] = failure;
                return worker;
            },
            static _ => { });
        if (!failures.IsEmpty)
        {
            var (seed, failure) = failures.MinBy(static f => f.Key);
            string kept = Path.Combine(Path.GetTempPath(), $"tapfield-fuzz-{seed}.txt");
            Assert.Fail($$"""
                Random session {{seed}} (level {{FuzzRun.LevelOf(seed)}}) failed: {{failure}}
                Replay: mkdir -p /tmp/fuzz && echo '{"LEVEL_KEY_INDEX": {{FuzzRun.LevelOf(seed)}}}' > /tmp/fuzz/prefs.json && dotnet run --project src/Tapfield -- --headless --data-dir /tmp/fuzz --seed {{seed}} --input {{kept}}
                (or TAPFIELD_FUZZ_SEED={{seed}} TAPFIELD_FUZZ_SESSIONS=1 dotnet test --filter FuzzTests)
                """);
        }
        output.WriteLine($"{ran} random sessions from seed {firstSeed}, {results} level results, in {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(results > 0, "no session reached a level result");
    }

    private static List<string> LevelEvents(string dataDir) =>
        [.. File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)
            .Where(n => n.StartsWith("LEVEL_", StringComparison.Ordinal))];

    private static int Saved(string dataDir, string key)
    {
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        return prefs.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }

    [Fact]
    public void A_random_session_replays_the_same_from_the_command_line()
    {
        using var dir = new TempDir();
        string inProcess = Path.Combine(dir.Path, "here"), replayed = Path.Combine(dir.Path, "there");
        // The first seed whose session reaches a result, so the replay has something to agree on.
        int seed = 0, results = 0;
        string script = dir.File("session.txt");
        while (results == 0 && seed < 200)
        {
            seed++;
            if (Directory.Exists(inProcess)) Directory.Delete(inProcess, recursive: true);
            Directory.CreateDirectory(inProcess);
            File.WriteAllText(script, RandomSession.Make(seed, FuzzRun.LevelOf(seed)));
            Assert.Null(FuzzRun.Check(seed, inProcess, script, out results));
        }
        Assert.True(results > 0, "no seed under 200 reached a result");

        Directory.CreateDirectory(replayed);
        File.WriteAllText(Path.Combine(replayed, "prefs.json"), $"{{\"LEVEL_KEY_INDEX\": {FuzzRun.LevelOf(seed)}}}");
        // As many frames as the run here played: to the script's last line and 120 more (a pause menu
        // opened by a random Escape can hold a level's end back past the executable's own 60).
        int last = File.ReadAllLines(script).Where(l => l.Length > 0 && char.IsDigit(l[0]))
            .Max(l => int.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
        using (var game = HeadlessProcess.Run(replayed, ["--seed", $"{seed}", "--input", script, "--frames", $"{last + 120}"]))
            Assert.True(game.ExitCode == 0, game.Stderr);

        Assert.NotEmpty(LevelEvents(inProcess));
        Assert.Equal(LevelEvents(inProcess), LevelEvents(replayed));
        foreach (string key in new[] { "LEVEL_KEY_INDEX", "RATE_KEY_INDEX" })
            Assert.Equal(Saved(inProcess, key), Saved(replayed, key));
    }
}
