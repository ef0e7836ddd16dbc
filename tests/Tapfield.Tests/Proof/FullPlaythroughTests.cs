using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Proof;

/// <summary>
/// One session from a fresh install: every level won in order through the real screens and house
/// adverts, the loop back over the last five, then a loss, a retry and a skip by three presses.
/// </summary>
public class FullPlaythroughTests
{
    private static List<string> Names(string path, string prefix = "") =>
        [.. File.ReadAllLines(path)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal))];

    [Fact]
    public void Every_level_is_won_in_order_then_the_run_loops_and_a_lost_level_is_retried_and_skipped()
    {
        var expected = new List<string>();
        var savedAfterWins = new List<int>();
        using var p = new Playthrough();
        int[] order = [0, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5];
        for (int i = 0; i < order.Length; i++)
        {
            int level = order[i];
            // After the last template the next start folds the saved index back by five.
            Assert.Equal(level, p.SavedLevel);
            Assert.Equal("win", p.PlayToResult(LevelScripts.Win(level)));
            expected.AddRange([$"LEVEL_START{level:000}", $"LEVEL_WIN{level:000}"]);
            savedAfterWins.Add(p.SavedLevel);
            // The very first result asks for a rating.
            if (i == 0) p.Press("btnRateClose");
            p.Press("btnNextLevel");
            p.CloseAdvert();
        }

        // Candy again: lost by letting its time run out, retried, lost again, then skipped.
        Assert.Equal("lose", p.PlayToResult("1 click btnTap\n"));
        p.Press("btnRestry");
        p.CloseAdvert();
        Assert.Equal("lose", p.PlayToResult("1 click btnTap\n"));
        expected.AddRange(["LEVEL_START001", "LEVEL_FAIL001", "LEVEL_START001", "LEVEL_FAIL001"]);
        for (int press = 0; press < 3; press++)
        {
            p.Press("btnSkip");
            // Each press brings a video (closed before its reward) or the wait for one.
            p.Until(() => p.IsActive("btnCloseAd") || p.IsActive("btn_X_ads"), 300, "a rewarded video or its loading overlay");
            p.Press(p.IsActive("btnCloseAd") ? "btnCloseAd" : "btn_X_ads");
        }
        p.Until(() => Playthrough.Shown(p.Hub.startScreen), 300, "the start screen after the skip");

        Assert.Equal([1, 2, 3, 4, 5, 6, 2, 3, 4, 5, 6], savedAfterWins);
        Assert.Equal(2, p.SavedLevel);
        Assert.All(p.LevelObjectsAtResults, n => Assert.Equal(0, n));
        Assert.Equal(order.Length + 2, p.LevelObjectsAtResults.Count);
        p.Finish();
        string dataDir = p.Data.Path;

        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json"))))
        {
            Assert.Equal(2, prefs.RootElement.GetProperty("LEVEL_KEY_INDEX").GetInt32());
            Assert.Equal(1, prefs.RootElement.GetProperty("RATE_KEY_INDEX").GetInt32());
        }

        Assert.Equal(expected, Names(Path.Combine(dataDir, "analytics.jsonl"), "LEVEL_"));
        var attribution = Names(Path.Combine(dataDir, "attribution.jsonl"));
        // An interstitial at every next and at the retry; the skip reports its rewarded way once.
        Assert.Equal(order.Length + 1, attribution.Count(n => n == "af_inters_displayed"));
        Assert.Equal(1, attribution.Count(n => n == "af_rewarded_displayed"));
        Assert.Contains("REWARD_ADS_SHOW", Names(Path.Combine(dataDir, "analytics.jsonl")));
    }
}
