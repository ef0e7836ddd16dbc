using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

/// <summary>
/// The six levels won one after another in the window: the run is found in the headless host,
/// written down as the executable's own input script, and replayed uncapped in a real window.
/// </summary>
[Trait("Category", "Window")]
public class WholeRunWindowTests
{
    private static List<string> LevelEvents(string[] analytics) =>
        [.. analytics
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)
            .Where(n => n.StartsWith("LEVEL_", StringComparison.Ordinal))];

    [Fact]
    public void Every_level_won_in_the_headless_host_is_won_again_in_the_window_from_the_recording()
    {
        const int seed = 21;
        using var game = new GameProcess();
        string script = game.Data.File("whole-run.txt");
        var (frames, analytics) = WholeRun.Record(seed, script);
        var expected = LevelEvents(analytics);
        Assert.Equal(12, expected.Count);

        string report = game.Data.File("report.json"), shot = game.Data.File("end.png");
        // The recording's frame times carry the game's clock, so an uncapped window replays it exactly.
        game.Run("--fps", "0", "--seed", $"{seed}", "--input", script, "--frames", $"{frames}", "--report", report, "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.Stderr);
        // Kept for a person to look at: the last frame, the report (memory and frame times of a whole run) and the script.
        string kept = Artifacts.Folder("whole-run");
        foreach (var f in new[] { report, shot, script }) File.Copy(f, Path.Combine(kept, Path.GetFileName(f)), overwrite: true);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(6, doc.RootElement.GetProperty("savedLevel").GetInt32());
        Assert.True(doc.RootElement.GetProperty("screens").GetProperty("win").GetBoolean());
        Assert.Equal(expected, LevelEvents(File.ReadAllLines(Path.Combine(game.Data.Path, "analytics.jsonl"))));
        using var image = new Screenshot(shot);
        Assert.True(image.Width > 0);
    }
}
