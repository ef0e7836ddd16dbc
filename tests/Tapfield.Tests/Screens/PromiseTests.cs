using Tapfield.Platform.Services.Ads.House;
using Tapfield.Scene;

namespace Tapfield.Tests.Screens;

/// <summary>What the reminders and house adverts tell a player is what the game has.</summary>
public class PromiseTests
{
    private static IEnumerable<string> Lines()
    {
        foreach (var day in ReminderTable.Create().list_NotificationDays)
            foreach (var time in day.list_Times)
                foreach (var line in time.list_Title.Concat(time.list_StrInfor)) yield return line;
        foreach (var ad in HouseAdCreative.Catalogue.Append(HouseAdCreative.Welcome).Append(HouseAdCreative.WelcomeBack))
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
}
