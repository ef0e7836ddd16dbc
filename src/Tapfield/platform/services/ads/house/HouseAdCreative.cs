using System.Globalization;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>One house advert: what it says and how it looks.</summary>
internal sealed record HouseAdCreative(string Title, string Tagline, string Badge, string BannerLine,
    Color Backdrop, Color Accent, HouseAdArtwork Art)
{
    /// <summary>
    /// Shown in turn, so a player who sees several adverts in a row sees different ones. Only what a
    /// player gets: six levels, the clock the game gives a level, a retry whenever a level is lost.
    /// </summary>
    public static IReadOnlyList<HouseAdCreative> Catalogue(int levelSeconds)
    {
        string seconds = levelSeconds.ToString(CultureInfo.InvariantCulture);
        return
        [
            new("Six levels!", "From a race to a sword duel", "PLAY FREE", "Tapfield: six levels, one finger!",
                HouseAdArt.Violet, HouseAdArt.Pink, HouseAdArtwork.LevelStrip),
            new("Beat the clock!", seconds + " seconds for every level", "TIMED LEVELS", "Beat the " + seconds + "-second clock in Tapfield!",
                HouseAdArt.Teal, HouseAdArt.Orange, HouseAdArtwork.Clock),
            new("Try it again!", "Retry a lost level at once", "RETRIES", "Tapfield: lost a level? Retry it!",
                HouseAdArt.Pink, HouseAdArt.Violet, HouseAdArtwork.Stars),
        ];
    }

    /// <summary>The greeting when the game opens: true of a first launch and of any later one.</summary>
    public static readonly HouseAdCreative Welcome =
        new("Welcome!", "Six quick levels, one finger", "LET'S PLAY", "Welcome to Tapfield!",
            HouseAdArt.Sky, HouseAdArt.Pink, HouseAdArtwork.Welcome);

    /// <summary>The greeting when the game comes back to the foreground.</summary>
    public static readonly HouseAdCreative WelcomeBack =
        new("Welcome back!", "Your level is where you left it", "CARRY ON", "Welcome back to Tapfield!",
            HouseAdArt.Sky, HouseAdArt.Pink, HouseAdArtwork.Welcome);

    public static HouseAdCreative At(IReadOnlyList<HouseAdCreative> catalogue, int turn) => catalogue[(int)((uint)turn % (uint)catalogue.Count)];
}
