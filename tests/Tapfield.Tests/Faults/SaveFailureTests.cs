using System.CommandLine;
using System.Text.Json;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Scene;
using Tapfield.Tests.Reminders;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Faults;

/// <summary>
/// A data folder nothing can be written to, in-process (as when it goes away after the start's
/// check): one warning, a word each time progress is not saved, and the game plays.
/// </summary>
public class SaveFailureTests
{
    // Lines the game writes at error level by design, whatever the disk does.
    internal static bool IsDesigned(string message) =>
        message.StartsWith("ASSIGN_KEY_NOTIFICATION_DAY_VESPRIN_CONNECTED ", StringComparison.Ordinal)
        || message.StartsWith("Could not resolve all analytics dependencies", StringComparison.Ordinal);

    private static bool IsFailure(string message) =>
        message.StartsWith("Cannot", StringComparison.Ordinal) || message.StartsWith("Could not", StringComparison.Ordinal)
        || message.StartsWith("Progress is not being saved", StringComparison.Ordinal);

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_said_once_and_a_level_is_still_won()
    {
        using var dir = new TempDir();
        // Below a regular file no folder can be made, whoever runs the game (root included).
        File.WriteAllText(dir.File("plain-file"), "");
        string dataDir = Path.Combine(dir.File("plain-file"), "tapfield");
        File.WriteAllText(dir.File("race.txt"), WinScripts.For(0));
        string report = dir.File("report.json");
        List<LogEntry> said;
        using (var g = new TestGame(dataDir: dataDir,
                   options: o => o with { InputFile = dir.File("race.txt"), ReportFile = report, Frames = WinScripts.Frames }))
        {
            g.Host.Run();
            Tapfield.Analytics.AttributionEvents.SendInterstitialDisplayed(g.World);
            said = [.. g.World.Log.Entries];
        }

        var loud = said.Where(e => e.Level != LogLevel.Info && !IsDesigned(e.Message)).ToList();
        var warning = Assert.Single(loud, e => e.Level == LogLevel.Warning);
        Assert.Contains(dataDir, warning.Message, StringComparison.Ordinal);
        // The win is progress the player minds: that it is not saved is said on its own, loud.
        var win = Assert.Single(loud, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Progress is not being saved", win.Message, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(dataDir, "prefs.json"), win.Message, StringComparison.Ordinal);
        Assert.Equal(2, loud.Count);
        // A player who started the game from a menu has no terminal: the card says it on screen.
        Assert.Contains(said, e => e.Message.StartsWith("Shown on screen: Progress is not being saved", StringComparison.Ordinal));
        // Every file it keeps failed, and each is still noted, once, in the log.
        foreach (var file in (string[])["tapfield.log", "prefs.json", "reminders.json", "analytics.jsonl", "attribution.jsonl"])
            Assert.Single(said, e => e.Level == LogLevel.Info && IsFailure(e.Message) && e.Message.Contains(Path.Combine(dataDir, file), StringComparison.Ordinal));
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.True(root.GetProperty("screens").GetProperty("win").GetBoolean(), root.ToString());
        Assert.Equal(1, root.GetProperty("savedLevel").GetInt32());
        Assert.False(root.GetProperty("progressSaved").GetBoolean(), root.ToString());
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void The_reminders_command_on_a_data_folder_that_cannot_be_made_still_lists_and_warns_once()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("plain-file"), "");
        var now = new DateTime(2025, 3, 14, 10, 15, 0);
        var root = new RootCommand { ReminderCommand.Create(clock: new FixedLocalClock(now), time: new ManualTime(now)) };
        var output = new StringWriter();
        var error = new StringWriter();

        int code = root.Parse(["reminders", "--data-dir", Path.Combine(dir.File("plain-file"), "tapfield")])
            .Invoke(new InvocationConfiguration { Output = output, Error = error });

        Assert.Equal(0, code);
        Assert.Contains("reminders planned.", output.ToString(), StringComparison.Ordinal);
        var said = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("tapfield: warning: Cannot create the data folder", Assert.Single(said), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_said_once_and_never_throws()
    {
        // Writes to /dev/full fail with "no space left", as on a disk that has filled up.
        if (!File.Exists("/dev/full")) return;
        var said = new List<(LogLevel Level, string Message)>();
        var notice = new SaveFailureNotice((level, message) => said.Add((level, message)));

        using (var sink = new FileLogSink("/dev/full", notice))
        {
            for (int i = 0; i < 100; i++) sink.Write(new LogEntry(i, LogLevel.Info, "a line"));
        }

        var (level, message) = Assert.Single(said);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("/dev/full", message, StringComparison.Ordinal);
    }
}
