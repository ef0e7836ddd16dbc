namespace Tapfield.Platform.Services.Ads.House;

/// <summary>The shape drawings an advert card can carry.</summary>
internal enum HouseAdArtwork
{
    LevelStrip,
    Clock,
    Stars,
    Welcome,
}
