/*
 * Tells three kinds of house advert apart; numbering follows order, so the default is
 * Interstitial.
 */
namespace Tapfield.Platform.Services;

internal enum HouseAdKind
{
    Interstitial,
    Rewarded,
    AppOpen,
}
