using System.Globalization;
using System.Text;
using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

/// <summary>The candy and the tug of war played from scripts through the headless host, won and lost.</summary>
public class CandyTugPlaythroughTests
{
    private static (JsonElement Report, List<string> Events) Play(int level, string script, int frames)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), $"{{\"LEVEL_KEY_INDEX\": {level}}}");
        File.WriteAllText(dir.File("play.txt"), script);
        string report = dir.File("report.json");
        using (var g = new TestGame(dataDir: dir.Path, options: o => o with { InputFile = dir.File("play.txt"), ReportFile = report, Frames = frames }))
            g.Host.Run();
        var events = File.ReadAllLines(dir.File("analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)
            .Where(n => n.StartsWith("LEVEL_", StringComparison.Ordinal)).ToList();
        return (JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone(), events);
    }

    private static class Marbles
    {
        // Five shots 210 frames apart: the first held half a gauge (into the zone), the rest let go at once.
        public const string HalfThenSoft = "400 click btnTap\n410 down 540 1300\n560 up 540 1300\n770 down 540 1300\n771 up 540 1300\n980 down 540 1300\n981 up 540 1300\n1190 down 540 1300\n1191 up 540 1300\n1400 down 540 1300\n1401 up 540 1300\n";

        // Every marble let go at once: none reaches the zone.
        public const string AllSoft = "400 click btnTap\n410 down 540 1300\n411 up 540 1300\n620 down 540 1300\n621 up 540 1300\n830 down 540 1300\n831 up 540 1300\n1040 down 540 1300\n1041 up 540 1300\n1250 down 540 1300\n1251 up 540 1300\n";
    }

    private static string Taps(int from, int to, int every)
    {
        var s = new StringBuilder();
        for (int f = from; f < to; f += every) s.AppendLine(CultureInfo.InvariantCulture, $"{f} click @Meter");
        return s.ToString();
    }

    [Theory]
    [InlineData(1, "400 click btnTap\n405 down @Candy\n1100 up 540 960\n", 1300, "win", "LEVEL_WIN001")]
    [InlineData(1, "400 click btnTap\n", 3000, "lose", "LEVEL_FAIL001")]
    [InlineData(2, null, 1400, "win", "LEVEL_WIN002")]
    [InlineData(2, "400 click btnTap\n", 900, "lose", "LEVEL_FAIL002")]
    [InlineData(3, Marbles.HalfThenSoft, 1800, "win", "LEVEL_WIN003")]
    [InlineData(3, Marbles.AllSoft, 1800, "lose", "LEVEL_FAIL003")]
    public void Each_level_can_be_won_and_lost(int level, string? script, int frames, string screen, string result)
    {
        // The tug is won by tapping about ten times a second for a while.
        script ??= "400 click btnTap\n" + Taps(410, 1100, 6);
        var (report, events) = Play(level, script, frames);
        Assert.True(report.GetProperty("screens").GetProperty(screen).GetBoolean(), report.ToString());
        Assert.Equal([$"LEVEL_START{level:000}", result], events);
    }
}
