/*
 * Defines the contract between the game and an advert source, keyed by unit identifier so that
 * several units can share one set of events. Calls return no outcome: loading, failure, clicks and
 * revenue come back through events. Interstitial and rewarded adverts each have a load call, a
 * readiness query and a show call.
 */
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads;

/// <summary>
/// The ad-mediation service: banner, interstitial and rewarded formats by unit identifier. Every
/// event is raised on the main thread.
/// </summary>
public interface IAdMediation
{
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the service; <see cref="SdkInitialized"/> follows when it is ready.</summary>
    void InitializeSdk();

    event Action? SdkInitialized;

    /// <summary>
    /// Banners have no load call or readiness query here, so BannerLoaded and BannerLoadFailed are
    /// what report their loading.
    /// </summary>
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    event Action<string, AdInfo>? BannerLoaded;
    event Action<string, AdError>? BannerLoadFailed;
    event Action<string, AdInfo>? BannerClicked;
    event Action<string, AdInfo>? BannerRevenuePaid;

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);
    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);
    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, AdError>? RewardedLoadFailed;
    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdInfo>? RewardedClicked;
    event Action<string, AdInfo>? RewardedHidden;
    /// <summary>
    /// Separate from RewardedHidden, so a handler that grants something should listen here and not
    /// treat closing as earning.
    /// </summary>
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    event Action<string, AdInfo>? RewardedRevenuePaid;
}
