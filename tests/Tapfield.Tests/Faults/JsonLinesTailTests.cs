/*
 * Puts an events file with a chosen ending on disk, lets an analytics or attribution service
 * append to it, then reads the file back. Both tests dispose the service before reading, and
 * collect its complaints in a list through the callback given to the constructor.
 */
using System.Text;
using System.Text.Json;
using Tapfield.Platform.Services.Analytics;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Faults;

/// <summary>Appending to an events file whose end is not a whole event line.</summary>
public class JsonLinesTailTests
{
    private const string Whole = "{\"time\":\"t\",\"session\":\"old\",\"name\":\"a\",\"params\":{}}\n";

    [Theory]
    [InlineData("", null, "")]
    [InlineData(Whole, null, "")]
    [InlineData(Whole + "{\"time\":\"2026-01-0", "unfinished", "\n")]      // stopped mid-write
    [InlineData("{\"time\":\"t\"}", "unfinished", "\n")]                     // whole, but the line break never came
    [InlineData(Whole + "\u0001\u00ffgarbage{\n", "not an event", "")]
    [InlineData(Whole + "[1, 2]\n", "not an event", "")]
    public void New_events_start_on_a_line_of_their_own_and_a_broken_end_is_said_once(string before, string? said, string joint)
    {
        using var dir = new TempDir();
        string path = dir.File(LocalAnalyticsService.FileName);
        byte[] old = Encoding.Latin1.GetBytes(before);
        if (before.Length > 0) File.WriteAllBytes(path, old);
        var errors = new List<string>();

        using (var service = new LocalAnalyticsService(dir.Path, "new", new Platform.Core.MainThreadPosts(), errors.Add))
        {
            service.LogEvent("first");
            service.LogEvent("second");
        }

        byte[] now = File.ReadAllBytes(path);
        // The old bytes must survive untouched, followed by a line break only where the old end
        // had none.
        Assert.Equal([.. old, .. Encoding.ASCII.GetBytes(joint)], now[..(old.Length + joint.Length)]);
        var added = Encoding.UTF8.GetString(now[(old.Length + joint.Length)..]).Split('\n');
        // The final empty string is what Split yields after a closing line break, so it proves the
        // second event ended its line.
        Assert.Equal(["first", "second", ""], added.Select(l => l.Length == 0 ? "" : JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        if (said is null) Assert.Empty(errors);
        else Assert.Contains(said, Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_last_line_longer_than_any_event_is_said_to_be_damaged()
    {
        using var dir = new TempDir();
        string path = dir.File(LocalAttributionService.FileName);
        File.WriteAllText(path, Whole + new string('x', 100_000) + "\n");
        var errors = new List<string>();

        using (var service = new LocalAttributionService(dir.Path, "new", errors.Add)) service.SendEvent("e", new() { ["k"] = "v" });

        Assert.Contains("not an event", Assert.Single(errors), StringComparison.Ordinal);
        // The damaged line ended with a line break, so the new event must parse as a last line by
        // itself.
        Assert.Equal("e", JsonDocument.Parse(File.ReadAllLines(path)[^1]).RootElement.GetProperty("name").GetString());
    }
}
