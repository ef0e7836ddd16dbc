/*
 * Checks when progress is written, by reading prefs.json straight from the data folder instead of
 * asking the game. Both tests raise the periodic flush interval to an hour, so a value found on
 * disk must have come from the level change or from the exit. The second test also makes the
 * report fail and checks that the rest of the shutdown still runs.
 */
using System.Text.Json;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Hosts;

/// <summary>Progress reaches the disk before anything else at exit, and the moment the level changes.</summary>
public class ShutdownTests
{
    /// <summary>
    /// A missing key reads as 0, so expect a value other than 0 when proving a write. A missing
    /// file throws.
    /// </summary>
    private static int OnDisk(string dataDir)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataDir, "prefs.json")));
        return document.RootElement.TryGetProperty(SavedProgress.LEVEL_KEY_INDEX, out var level) ? level.GetInt32() : 0;
    }

    [Fact]
    public void A_won_level_is_on_disk_at_once_not_at_the_next_periodic_save()
    {
        using var dir = new TempDir();
        using var g = new TestGame(dataDir: dir.Path);
        g.Step();
        g.Prefs.FlushIntervalSeconds = 3600f;

        SavedProgress.Instance!.SetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX, 1);

        Assert.Equal(1, OnDisk(dir.Path));
        Assert.False(g.Prefs.IsDirty);
    }

    [Theory]
    [InlineData("")]                                // an empty path
    [InlineData("/nonexistent-folder/report.json")] // a folder that went away during the run
    [InlineData("/proc")]                           // a folder, not a file
    public void A_report_that_cannot_be_written_is_one_line_and_the_progress_is_saved_first(string report)
    {
        using var dir = new TempDir();
        // Not a using variable: the test disposes the game itself and then inspects its session
        // and log.
        var g = new TestGame(dataDir: dir.Path, options: o => o with { ReportFile = report });
        g.Step();
        g.Prefs.FlushIntervalSeconds = 3600f;
        SavedProgress.Instance!.SetInt(SavedProgress.RATE_KEY_INDEX, 1);

        g.Dispose();

        Assert.True(g.Host.Session.ReportFailed);
        // The match ignores case, so a second line mentioning the report at any level would fail
        // this.
        var said = Assert.Single(g.World.Log.Entries, e => e.Message.Contains("report", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(LogLevel.Error, said.Level);
        Assert.StartsWith("Cannot write the report", said.Message);
        using var document = JsonDocument.Parse(File.ReadAllBytes(dir.File("prefs.json")));
        Assert.Equal(1, document.RootElement.GetProperty(SavedProgress.RATE_KEY_INDEX).GetInt32());
        // The closing line must still come last, which shows that the failed report did not cut
        // the shutdown short.
        Assert.EndsWith("Tapfield stopped.", File.ReadAllLines(dir.File("tapfield.log"))[^1]);
    }
}
