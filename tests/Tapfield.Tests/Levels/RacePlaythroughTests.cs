/*
 * Play writes an input script to a temporary folder, runs the host for a set number of frames and
 * returns the JSON report with the logged level events. The tests judge a run by these files
 * alone: a win must raise the saved level to 1, and a loss must leave it at 0.
 */
using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

/// <summary>The race played from a script, as a person would, through the headless host.</summary>
public class RacePlaythroughTests
{
    // Tapped at frame 400 (released at 401): the watcher faces the field at 593, 1013, 1433 and turns
    // her back at 803, 1223; a careful player holds only inside the run phases.
    private const string Careful = """
        400 click btnTap
        405 down 540 1300
        580 up 540 1300
        810 down 540 1300
        1000 up 540 1300
        1230 down 540 1300
        1420 up 540 1300
        """;

    /// <summary>
    /// The finger goes down at 405 and is still down at 593, when she turns to face the field.
    /// </summary>
    private const string Greedy = """
        400 click btnTap
        405 down 540 1300
        900 up 540 1300
        """;

    private static (JsonElement Report, List<string> Events) Play(string script, int frames)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("race.txt"), script);
        string report = dir.File("report.json");
        // The inner using disposes the game before its files are read, while the temporary folder
        // lasts until the method returns.
        using (var g = new TestGame(dataDir: dir.Path, options: o => o with { InputFile = dir.File("race.txt"), ReportFile = report, Frames = frames }))
            g.Host.Run();
        var events = File.ReadAllLines(dir.File("analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)
            .Where(n => n.StartsWith("LEVEL_", StringComparison.Ordinal)).ToList();
        // Clone detaches the element from its JsonDocument, so the caller need not keep the
        // document.
        return (JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone(), events);
    }

    [Fact]
    public void Holding_only_while_her_back_is_turned_reaches_the_finish_and_wins()
    {
        // The last release is at 1420, leaving 280 frames for the finish and the win screen.
        var (report, events) = Play(Careful, 1700);
        Assert.True(report.GetProperty("screens").GetProperty("win").GetBoolean());
        Assert.Equal(1, report.GetProperty("savedLevel").GetInt32());
        Assert.Equal(["LEVEL_START000", "LEVEL_WIN000"], events);
    }

    [Fact]
    public void Holding_through_her_turn_is_caught_and_loses()
    {
        var (report, events) = Play(Greedy, 1000);
        Assert.True(report.GetProperty("screens").GetProperty("lose").GetBoolean());
        Assert.Equal(0, report.GetProperty("savedLevel").GetInt32());
        Assert.Equal(0, report.GetProperty("levelObjects").GetInt32());
        Assert.Equal(["LEVEL_START000", "LEVEL_FAIL000"], events);
    }
}
