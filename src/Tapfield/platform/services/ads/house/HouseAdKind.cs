/*
 * Tells HouseAdFullScreen.Show which layout and canvas name to use.
 */
namespace Tapfield.Platform.Services.Ads.House;

internal enum HouseAdKind
{
    Interstitial,
    Rewarded,
    AppOpen,
}
