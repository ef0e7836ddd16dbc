using System.Globalization;
using System.Text.RegularExpressions;
using Tapfield.Platform.Services.Ads.House;
using Tapfield.Scene;
using Tapfield.Screens;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Screens;

/// <summary>What the reminders and house adverts tell a player is what the game has.</summary>
public class PromiseTests
{
    private static IEnumerable<string> Lines()
    {
        foreach (var day in ReminderTable.Create().list_NotificationDays)
            foreach (var time in day.list_Times)
                foreach (var line in time.list_Title.Concat(time.list_StrInfor)) yield return line;
        foreach (var ad in HouseAdCreative.Catalogue(LevelCountdown.TimeLimitSeconds).Append(HouseAdCreative.Welcome).Append(HouseAdCreative.WelcomeBack))
            foreach (var line in new[] { ad.Title, ad.Tagline, ad.Badge, ad.BannerLine }) yield return line;
    }

    // No streak is counted, the levels loop without an end, and only the command line replays a run.
    [Theory]
    [InlineData("streak")]
    [InlineData("winning run")]
    [InlineData("to the end")]
    [InlineData("almost there")]
    [InlineData("replay")]
    [InlineData("record")]
    public void Nothing_promises_what_the_game_does_not_have(string promise)
    {
        var found = Lines().Where(l => l.Contains(promise, StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(found.Count == 0, string.Join(" | ", found));
    }

    // The store listing, the package, the manual and the README tell the level's time and the number
    // of levels too: changing the countdown or the level list means changing what they say.
    public static TheoryData<string> Descriptions() =>
        ["README.md", "packaging/tapfield.6", "packaging/release.sh", "src/Tapfield/packaging/io.github.tapfield.Tapfield.metainfo.xml"];

    private static readonly string[] Counts = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten"];

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void What_a_description_says_of_the_levels_time_and_number_is_what_the_game_has(string file)
    {
        string text = File.ReadAllText(Path.Combine(GameProcess.RepositoryRoot, file));
        var times = Regex.Matches(text, @"\b(\d+)-second\s+(?:clock|countdown)\b").Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(times);
        Assert.All(times, t => Assert.Equal(LevelCountdown.TimeLimitSeconds, t));
        Assert.All(LevelCounts(text), n => Assert.Equal(LevelTemplates.All().Length, n));
    }

    [Fact]
    public void The_adverts_tell_the_levels_time_and_number_the_game_has()
    {
        string said = string.Join("\n", Lines());
        Assert.Contains($"{LevelCountdown.TimeLimitSeconds} seconds for every level", said, StringComparison.Ordinal);
        Assert.Contains($"{LevelCountdown.TimeLimitSeconds}-second clock", said, StringComparison.Ordinal);
        Assert.NotEmpty(LevelCounts(said));
        Assert.All(LevelCounts(said), n => Assert.Equal(LevelTemplates.All().Length, n));
    }

    // "six levels", "Six quick levels"; the README's strip of "the five levels around it" is the strip's.
    private static IEnumerable<int> LevelCounts(string text) =>
        Regex.Matches(text, @"\b(\w+)\s+(?:quick\s+)?levels\b(?!\s+around)", RegexOptions.IgnoreCase)
            .Select(m => Array.IndexOf(Counts, m.Groups[1].Value.ToLowerInvariant()))
            .Where(n => n >= 0);
}
