using System.Text;
using System.Text.Json;
using Tapfield.Platform.Core;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Faults;

/// <summary>
/// Each file the game keeps, cut off mid-way or overwritten with garbage between two sessions: the
/// next session says so in its log and plays, and what it writes afterwards reads back.
/// </summary>
public class DamagedFileTests
{
    [Theory]
    [InlineData("prefs.json", "cut")]
    [InlineData("prefs.json", "garbage")]
    [InlineData("reminders.json", "cut")]
    [InlineData("reminders.json", "garbage")]
    [InlineData("analytics.jsonl", "cut")]
    [InlineData("analytics.jsonl", "garbage")]
    [InlineData("attribution.jsonl", "cut")]
    [InlineData("attribution.jsonl", "garbage")]
    public void A_damaged_file_is_said_in_the_log_and_the_game_plays_on(string file, string damage)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("tap.txt"), "400 click btnTap\n");
        Play(dir);
        string path = dir.File(file);
        byte[] healthy = File.ReadAllBytes(path);
        byte[] damaged = damage == "cut" ? Cut(healthy) : Garbage(healthy.Length);
        File.WriteAllBytes(path, damaged);

        var (report, said) = Play(dir);

        Assert.True(report.GetProperty("screens").GetProperty("inGame").GetBoolean(), report.ToString());
        Assert.Contains(said, e => e.Level != LogLevel.Info && e.Message.Contains(file, StringComparison.Ordinal));
        Assert.DoesNotContain(said, e => e.Message.Contains("Exception", StringComparison.Ordinal));
        var logged = LastSession(dir.File("tapfield.log"));
        Assert.Contains(logged, l => (l.Contains(" WARNING ", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal))
                                     && l.Contains(file, StringComparison.Ordinal));

        if (file.EndsWith(".jsonl", StringComparison.Ordinal))
        {
            // Kept as it was; the new events follow, each a line of its own.
            byte[] now = File.ReadAllBytes(path);
            Assert.Equal(damaged, now[..damaged.Length]);
            Assert.True(damaged[^1] == (byte)'\n' || now[damaged.Length] == (byte)'\n', "The first new event is glued onto the damaged line.");
            var added = Encoding.UTF8.GetString(now[damaged.Length..]).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.NotEmpty(added);
            Assert.All(added, l => Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(l).RootElement.ValueKind));
        }
        else
        {
            // Set aside untouched for a person to look at; whatever is written afresh reads back.
            var aside = Assert.Single(Directory.GetFiles(dir.Path, file + ".corrupt-*"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            if (File.Exists(path)) Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.ValueKind);
        }
    }

    /// <summary>A session that loads, taps into the level and sees an advert's attribution event.</summary>
    private static (JsonElement Report, List<LogEntry> Said) Play(TempDir dir)
    {
        string report = dir.File("report.json");
        List<LogEntry> said;
        using (var g = new TestGame(dataDir: dir.Path,
                   options: o => o with { InputFile = dir.File("tap.txt"), ReportFile = report, Frames = 460 }))
        {
            g.Host.Run();
            // As an interstitial's showing sends it.
            Tapfield.Analytics.AttributionEvents.SendInterstitialDisplayed(g.World);
            said = [.. g.World.Log.Entries];
        }
        return (JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone(), said);
    }

    // Half the file, never ending on a line break, so a line is left unfinished.
    private static byte[] Cut(byte[] healthy)
    {
        int keep = healthy.Length / 2;
        while (keep > 1 && healthy[keep - 1] == (byte)'\n') keep--;
        return healthy[..keep];
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[Math.Max(length, 64)];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private static string[] LastSession(string logPath)
    {
        var lines = File.ReadAllLines(logPath);
        int start = Array.FindLastIndex(lines, l => l.StartsWith("---- session", StringComparison.Ordinal));
        return lines[Math.Max(start, 0)..];
    }
}
