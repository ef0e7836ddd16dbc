/*
 * Names two banner places, top and bottom centre; an unset value is 0, TopCenter.
 */
namespace Tapfield.Platform.Services;

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
