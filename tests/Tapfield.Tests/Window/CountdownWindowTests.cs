/*
 * Plays one scripted game in its own process until the level is lost on time, then judges it by
 * the exit code, the JSON report and the analytics lines left in the data folder.
 */
using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

[Trait("Category", "Window")]
public class CountdownWindowTests
{
    [Fact]
    public void A_tapped_level_left_alone_is_lost_when_the_countdown_runs_out()
    {
        using var game = new GameProcess();
        // Close the welcome advert if one came, tap once loading is surely done, then leave the level alone.
        File.WriteAllText(game.Data.File("play.txt"), FixedSteps.Add("380 click btnCloseAd\n420 click btnTap\n", 3200));
        string report = game.Data.File("report.json"), shot = game.Data.File("lost.png");

        // The frame count matches the 3200 given to the script; at 1/60 s a frame, the 2780 after
        // the tap make about 46 s.
        game.Run("--frames", "3200", "--fps", "0", "--seed", "3", "--input", game.Data.File("play.txt"), "--report", report, "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var screens = doc.RootElement.GetProperty("screens");
        Assert.True(screens.GetProperty("lose").GetBoolean());
        Assert.True(screens.GetProperty("rate").GetBoolean());
        Assert.False(screens.GetProperty("inGame").GetBoolean());
        // Losing must not advance the saved level.
        Assert.Equal(0, doc.RootElement.GetProperty("savedLevel").GetInt32());
        Assert.Equal(1, doc.RootElement.GetProperty("rateFlag").GetInt32());

        var names = File.ReadAllLines(game.Data.File("analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString())
            .Where(n => n!.StartsWith("LEVEL_", StringComparison.Ordinal));
        // Other events are filtered out, so this demands exactly one start followed by one fail,
        // with no win or restart.
        Assert.Equal(["LEVEL_START000", "LEVEL_FAIL000"], names);
    }
}
