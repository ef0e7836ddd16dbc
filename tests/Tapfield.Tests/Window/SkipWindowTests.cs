/*
 * Plays the game in a window from a fixed input script that loses the first level by letting its
 * countdown run out, then presses skip on three occasions. The test then judges the run from what
 * the game process leaves in its data folder: the report and two event logs.
 */
using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

[Trait("Category", "Window")]
public class SkipWindowTests
{
    // Whatever the house adverts do (an app-open advert after loading, a rewarded video at a press),
    // the script closes them and presses skip until the third press carries the player on.
    private const string Script = """
        # an app-open advert may greet the player after loading
        380 click btnCloseAd
        420 click btnTap
        # the countdown runs out about 41 s later; the first result asks for a rating
        2990 click btnRateClose
        3030 click btnSkip
        3040 click btn_X_ads
        3050 click btnCloseAd
        3090 click btnSkip
        3100 click btn_X_ads
        3110 click btnCloseAd
        3150 click btnSkip
        3160 click btn_X_ads
        3170 click btnCloseAd
        """;

    [Fact]
    public void Losing_the_first_level_and_pressing_skip_three_times_goes_on_to_the_second()
    {
        using var game = new GameProcess();
        // The same 3330 goes to the game as its frame count, 160 frames past the script's last
        // click at 3170, so change both together.
        File.WriteAllText(game.Data.File("play.txt"), FixedSteps.Add(Script, 3330));
        string report = game.Data.File("report.json");

        game.Run("--frames", "3330", "--fps", "0", "--seed", "5", "--input", game.Data.File("play.txt"), "--report", report);

        // Checked before the report is opened, so a failed run shows the game's own error output
        // instead of a missing-file exception.
        Assert.True(game.ExitCode == 0, game.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // Levels count from 0, so 1 is the second.
        Assert.Equal(1, doc.RootElement.GetProperty("savedLevel").GetInt32());
        Assert.True(doc.RootElement.GetProperty("screens").GetProperty("start").GetBoolean());

        // One JSON object per line; a line without a name throws when reached.
        static IEnumerable<string> Names(string path) =>
            File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!);
        Assert.Contains("af_rewarded_displayed", Names(game.Data.File("attribution.jsonl")));
        Assert.Contains("REWARD_ADS_SHOW", Names(game.Data.File("analytics.jsonl")));
        Assert.Contains("LEVEL_FAIL000", Names(game.Data.File("analytics.jsonl")));
    }
}
