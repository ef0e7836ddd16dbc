using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Ads;

namespace Tapfield.Ads;

/// <summary>On a return to the foreground, the app-open advert shows only if the game did not just show one of its own.</summary>
public sealed class AppOpenAdRule : Component
{
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        var ads = AdsManager.Instance!;
        if (ads.isShowAoa) AppOpenAds.Of(World).ShowAdIfAvailable();
        else ads.isShowAoa = true;
    }
}
