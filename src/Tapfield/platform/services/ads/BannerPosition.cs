/*
 * Picks a banner's screen edge; HouseAdBanner anchors any value except TopCenter to the bottom.
 */
namespace Tapfield.Platform.Services.Ads;

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
