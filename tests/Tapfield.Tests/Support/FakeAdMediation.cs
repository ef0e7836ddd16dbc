/*
 * Stands in for the ad service with no ads behind it: each command only adds a short line to one
 * shared call log, and readiness is a pair of flags that tests set or the fake flips. Nothing
 * answers by itself, so a test first lets the code under test subscribe and issue a load or show,
 * then calls the matching raise method to deliver the callback. Raised callbacks carry the same
 * fixed unit id, whatever id the command was given.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Ads;

namespace Tapfield.Tests.Support;

/// <summary>A scripted ad-mediation service: tests decide readiness and raise its callbacks.</summary>
public sealed class FakeAdMediation : IAdMediation
{
    /// <summary>
    /// In call order across banners, interstitials and rewarded ads, so a test can check sequence
    /// as well as presence. Readiness queries are not recorded.
    /// </summary>
    public List<string> Calls { get; } = [];
    public bool InterstitialReady { get; set; }
    public bool RewardedReady { get; set; }
    public string? SdkKey { get; private set; }
    public Color? BannerColor { get; private set; }

    /// <summary>
    /// Matches the whole line: banner creation is logged with its position appended, so counting
    /// "banner.create" alone gives 0.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    public void SetSdkKey(string sdkKey) { SdkKey = sdkKey; Calls.Add("key"); }
    public void InitializeSdk() => Calls.Add("init");
    public event Action? SdkInitialized;
    public void RaiseInitialized() => SdkInitialized?.Invoke();

    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add($"banner.create {position}");
    public void SetBannerBackgroundColor(string adUnitId, Color color) { BannerColor = color; Calls.Add("banner.color"); }
    public void ShowBanner(string adUnitId) => Calls.Add("banner.show");
    public void HideBanner(string adUnitId) => Calls.Add("banner.hide");
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string, AdInfo>? BannerClicked;
    public event Action<string, AdInfo>? BannerRevenuePaid;

    public void LoadInterstitial(string adUnitId) => Calls.Add("inter.load");
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    /// <summary>
    /// Showing uses the ad up: readiness drops at once, and a second show needs another successful
    /// load first.
    /// </summary>
    public void ShowInterstitial(string adUnitId) { Calls.Add("inter.show"); InterstitialReady = false; }
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;

    public void LoadRewardedAd(string adUnitId) => Calls.Add("rewarded.load");
    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;
    /// <summary>
    /// Readiness drops here as for interstitials, but only a test setting RewardedReady brings it
    /// back.
    /// </summary>
    public void ShowRewardedAd(string adUnitId) { Calls.Add("rewarded.show"); RewardedReady = false; }
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? RewardedRevenuePaid;

    private static readonly AdInfo Info = new("unit");
    private static readonly AdError Error = new(AdError.NoFill, "no fill");

    /// <summary>
    /// The flag is set before the event, so a handler that asks for readiness inside the callback
    /// already gets true.
    /// </summary>
    public void InterstitialLoadSucceeds() { InterstitialReady = true; InterstitialLoaded?.Invoke("unit", Info); }
    public void InterstitialLoadFails() => InterstitialLoadFailed?.Invoke("unit", Error);
    public void InterstitialCloses() => InterstitialHidden?.Invoke("unit", Info);
    public void InterstitialPaid() => InterstitialRevenuePaid?.Invoke("unit", Info);
    public void RewardedShown() => RewardedDisplayed?.Invoke("unit", Info);
    /// <summary>
    /// Reward and close are separate calls, so a test chooses their order or closes the ad with no
    /// reward.
    /// </summary>
    public void RewardedRewards() => RewardedReceivedReward?.Invoke("unit", new AdReward(), Info);
    public void RewardedCloses() => RewardedHidden?.Invoke("unit", Info);
    public void RewardedFailsToShow() => RewardedDisplayFailed?.Invoke("unit", Error, Info);

    // Silence "never used" for the callbacks a test has no reason to raise.
    public void RaiseRest()
    {
        BannerLoaded?.Invoke("unit", Info);
        BannerLoadFailed?.Invoke("unit", Error);
        BannerClicked?.Invoke("unit", Info);
        BannerRevenuePaid?.Invoke("unit", Info);
        // Raises the event only; RewardedReady keeps its value.
        RewardedLoaded?.Invoke("unit", Info);
        RewardedLoadFailed?.Invoke("unit", Error);
        RewardedClicked?.Invoke("unit", Info);
        RewardedRevenuePaid?.Invoke("unit", Info);
        InterstitialDisplayFailed?.Invoke("unit", Error, Info);
    }
}
