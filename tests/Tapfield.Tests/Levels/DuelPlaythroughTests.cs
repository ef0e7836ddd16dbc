using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

/// <summary>The duel played from a script through the headless host.</summary>
public class DuelPlaythroughTests
{
    // The pointer stays on the floor beyond the gate; the route bends round the block across the middle.
    private const string WalkToGate = """
        400 click btnTap
        410 down 540 500
        """;

    [Fact]
    public void Holding_on_the_floor_beyond_the_gate_walks_there_and_wins()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("duel.txt"), WalkToGate);
        string report = dir.File("report.json");
        using (var g = new TestGame(savedLevel: 5, dataDir: dir.Path,
                   options: o => o with { InputFile = dir.File("duel.txt"), ReportFile = report, Frames = 1500 }))
            g.Host.Run();
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.True(root.GetProperty("screens").GetProperty("win").GetBoolean());
        Assert.False(root.GetProperty("screens").GetProperty("lose").GetBoolean());
    }
}
