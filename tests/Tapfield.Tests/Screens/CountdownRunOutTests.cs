using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Screens;

/// <summary>
/// The real executable, headless, left alone after the tap until the countdown runs out, with the
/// house adverts as a player meets them: the report and the event files it leaves.
/// </summary>
public class CountdownRunOutTests
{
    private sealed record Run(int ExitCode, string Stderr, JsonElement Report, List<string> Analytics, List<string> Attribution);

    private static Run Play(string script, int frames, int seed)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.txt"), script);
        using var game = HeadlessProcess.Run(dir.Path,
            ["--frames", $"{frames}", "--seed", $"{seed}", "--input", dir.File("play.txt"), "--report", dir.File("report.json")]);
        // A run with no advert shown writes no attribution file at all.
        static List<string> Names(string path) => !File.Exists(path) ? [] :
            [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)];
        using var report = JsonDocument.Parse(File.ReadAllText(dir.File("report.json")));
        return new Run(game.ExitCode, game.Stderr, report.RootElement.Clone(), Names(dir.File("analytics.jsonl")), Names(dir.File("attribution.jsonl")));
    }

    [Fact]
    public void A_tapped_level_left_alone_is_lost_when_the_countdown_runs_out()
    {
        // Close the welcome advert if one came, tap once loading is surely done, then leave the level alone.
        var run = Play("380 click btnCloseAd\n420 click btnTap\n", 3200, seed: 3);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var screens = run.Report.GetProperty("screens");
        Assert.True(screens.GetProperty("lose").GetBoolean());
        Assert.True(screens.GetProperty("rate").GetBoolean());
        Assert.False(screens.GetProperty("inGame").GetBoolean());
        Assert.Equal(0, run.Report.GetProperty("savedLevel").GetInt32());
        Assert.Equal(1, run.Report.GetProperty("rateFlag").GetInt32());
        Assert.Equal(["LEVEL_START000", "LEVEL_FAIL000"], run.Analytics.Where(static n => n.StartsWith("LEVEL_", StringComparison.Ordinal)));
    }

    // Whatever the house adverts do (an app-open advert after loading, a rewarded video at a press),
    // the script closes them and presses skip until the third press carries the player on.
    private const string Skip = """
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
        var run = Play(Skip, 3330, seed: 5);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal(1, run.Report.GetProperty("savedLevel").GetInt32());
        Assert.True(run.Report.GetProperty("screens").GetProperty("start").GetBoolean());
        Assert.Contains("af_rewarded_displayed", run.Attribution);
        Assert.Contains("REWARD_ADS_SHOW", run.Analytics);
        Assert.Contains("LEVEL_FAIL000", run.Analytics);
    }
}
