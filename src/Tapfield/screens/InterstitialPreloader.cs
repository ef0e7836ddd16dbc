using Tapfield.Ads;
using Tapfield.Platform.Core;

namespace Tapfield.Screens;

/// <summary>A scene control's handler that gets interstitials ready; it shows nothing itself.</summary>
public sealed class InterstitialPreloader : Component
{
    public void InterShow()
    {
        if (AdsManager.Instance == null) return;
        AdsManager.Instance.LoadInter();
        AdsManager.Instance.LoadInter();
    }
}
