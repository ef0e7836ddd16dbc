using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services;

/// <summary>One house advert: what it says and how it looks.</summary>
internal sealed record HouseAdCreative(string Title, string Tagline, string Badge, string BannerLine,
    Color Backdrop, Color Accent, HouseAdArtwork Art)
{
    /// <summary>Shown in turn, so a player who sees several adverts in a row sees different ones.</summary>
    public static readonly IReadOnlyList<HouseAdCreative> Catalogue =
    [
        new("New levels!", "Fresh Tapfield levels every week", "FREE UPDATE", "Tapfield: new levels every week!",
            HouseAdArt.Violet, HouseAdArt.Pink, HouseAdArtwork.LevelStrip),
        new("Beat the clock!", "40 seconds. How fast can you tap?", "NEW MODE", "Beat the clock in Tapfield!",
            HouseAdArt.Teal, HouseAdArt.Orange, HouseAdArtwork.Clock),
        new("Collect them all", "Three stars on every level", "CHALLENGE", "Tap, win, repeat: play Tapfield!",
            HouseAdArt.Pink, HouseAdArt.Violet, HouseAdArtwork.Stars),
    ];

    public static readonly HouseAdCreative WelcomeBack =
        new("Welcome back!", "Your next level is waiting", "DAILY BONUS", "Welcome back to Tapfield!",
            HouseAdArt.Sky, HouseAdArt.Pink, HouseAdArtwork.Welcome);

    public static HouseAdCreative At(int turn) => Catalogue[(int)((uint)turn % (uint)Catalogue.Count)];
}
