using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

/// <summary>
/// The six levels won one after another in the window: each batch of them is found in the headless
/// host, written down as the executable's own input script, and replayed uncapped in a real window.
/// The batches, two levels each, are classes of their own so that they run side by side, each on a
/// data folder (and an Xvfb) of its own, started at its first level. The whole six-level session,
/// every step from one level to the next in it, is won again from its script without a window.
/// </summary>
[Trait("Category", "Window")]
public abstract class WholeRunWindowTests(int from, int to)
{
    private static List<string> LevelEvents(string[] analytics) =>
        [.. analytics
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)
            .Where(n => n.StartsWith("LEVEL_", StringComparison.Ordinal))];

    [Fact]
    public void Every_level_won_in_the_headless_host_is_won_again_in_the_window_from_the_recording()
    {
        using var game = new GameProcess();
        string name = $"levels-{from}-{to - 1}";
        string script = game.Data.File($"{name}.txt");
        var (frames, analytics) = WholeRun.Record(WholeRun.Seed, script, from, to);
        var expected = LevelEvents(analytics);
        Assert.Equal(2 * (to - from), expected.Count);

        WholeRun.SaveLevel(game.Data.Path, from);
        string report = game.Data.File($"{name}.report.json"), shot = game.Data.File($"{name}.png");
        // The recording's frame times carry the game's clock, so an uncapped window replays it exactly.
        game.Run("--fps", "0", "--seed", $"{WholeRun.Seed}", "--input", script, "--frames", $"{frames}", "--report", report, "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.Stderr);
        // Kept for a person to look at: the last frame, the report (memory and frame times) and the script.
        string kept = Artifacts.Folder("whole-run");
        foreach (var f in new[] { report, shot, script }) File.Copy(f, Path.Combine(kept, Path.GetFileName(f)), overwrite: true);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(to, doc.RootElement.GetProperty("savedLevel").GetInt32());
        Assert.True(doc.RootElement.GetProperty("screens").GetProperty("win").GetBoolean());
        Assert.Equal(expected, LevelEvents(File.ReadAllLines(Path.Combine(game.Data.Path, "analytics.jsonl"))));
        using var image = new Screenshot(shot);
        Assert.True(image.Width > 0);
    }

    public sealed class Levels0To1() : WholeRunWindowTests(0, 2);

    public sealed class Levels2To3() : WholeRunWindowTests(2, 4);

    public sealed class Levels4To5() : WholeRunWindowTests(4, 6);

    /// <summary>
    /// The whole six-level session from a fresh install, recorded and won again by the executable
    /// from its script; the script is kept, for bench/startup to play in the window.
    /// </summary>
    public sealed class WholeSession
    {
        [Fact]
        public void The_six_levels_recorded_in_one_session_are_won_again_by_the_executable_from_the_recording()
        {
            using var data = new TempDir();
            string script = data.File("whole-run.txt");
            var (frames, analytics) = WholeRun.Record(WholeRun.Seed, script);
            var expected = LevelEvents(analytics);
            Assert.Equal(12, expected.Count);

            string report = data.File("report.json");
            using (var run = HeadlessProcess.Run(data.Path, ["--seed", $"{WholeRun.Seed}", "--input", script, "--frames", $"{frames}", "--report", report]))
                Assert.True(run.ExitCode == 0, run.Stderr);

            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(6, doc.RootElement.GetProperty("savedLevel").GetInt32());
            Assert.True(doc.RootElement.GetProperty("screens").GetProperty("win").GetBoolean());
            Assert.Equal(expected, LevelEvents(File.ReadAllLines(data.File("analytics.jsonl"))));
            File.Copy(script, Path.Combine(Artifacts.Folder("whole-run"), "whole-run.txt"), overwrite: true);
        }
    }
}
