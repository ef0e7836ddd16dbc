/*
 * Checks the lines LocalAttributionService writes to attribution.jsonl and what it does when it
 * cannot write them. One test sends three events and reads the file while the service is still
 * open; the other gives it a folder that cannot be created and inspects the errors and the
 * Unwritten list.
 */
using System.Text.Json;
using Tapfield.Platform.Services.Analytics;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Services;

public class LocalAttributionServiceTests
{
    [Fact]
    public void Each_event_is_a_line_with_its_own_values_as_they_were_when_sent()
    {
        using var dir = new TempDir();
        var errors = new List<string>();
        using var service = new LocalAttributionService(dir.Path, "sess", errors.Add);

        var values = new Dictionary<string, string> { ["af_level"] = "3", ["af_placement"] = "win" };
        service.SendEvent("af_inters_displayed", values);
        values["af_level"] = "4"; // the caller reusing its map must not rewrite what was sent
        service.SendEvent("af_rewarded_displayed", new Dictionary<string, string> { ["af_level"] = "9" });
        service.SendEvent("af_login", []);

        // The service still holds the file for writing, so the reader has to allow ReadWrite
        // sharing.
        using var stream = new FileStream(dir.File("attribution.jsonl"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var lines = new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(static l => JsonDocument.Parse(l).RootElement).ToList();

        Assert.Equal(3, lines.Count);
        Assert.All(lines, static l =>
        {
            Assert.Equal("sess", l.GetProperty("session").GetString());
            Assert.EndsWith("Z", l.GetProperty("time").GetString());
        });
        Assert.Equal("af_inters_displayed", lines[0].GetProperty("name").GetString());
        // Comparing raw text also fixes the key order and keeps "3" a string; a number would lose
        // the quotes. The level is still 3 although the map now says 4.
        Assert.Equal("""{"af_level":"3","af_placement":"win"}""", lines[0].GetProperty("values").GetRawText());
        Assert.Equal("""{"af_level":"9"}""", lines[1].GetProperty("values").GetRawText());
        Assert.Equal("{}", lines[2].GetProperty("values").GetRawText());
        Assert.Empty(errors);
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_events_and_says_so_once()
    {
        using var dir = new TempDir();
        // A plain file standing where a parent folder is needed makes the path impossible to
        // create.
        File.WriteAllText(dir.File("plain-file"), "");
        var errors = new List<string>();
        using var service = new LocalAttributionService(Path.Combine(dir.File("plain-file"), "data"), "s", errors.Add);

        service.SendEvent("a", new() { ["k"] = "1" });
        service.SendEvent("b", new() { ["k"] = "2" });

        // Two failed sends give one error, while both events stay available in Unwritten.
        Assert.Single(errors);
        Assert.Equal(2, service.Unwritten.Count);
    }
}
