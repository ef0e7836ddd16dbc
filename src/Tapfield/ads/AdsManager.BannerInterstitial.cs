/*
 * Starts the advert mediation, wires its events, and shows the banner and the interstitials. Start
 * subscribes to the initialised event and starts the SDK; that event's handler then sets up the
 * banner, interstitial and rewarded adverts. Ordinary requests show a ready interstitial or ask
 * for one to be loaded, and never wait. The resume path raises an overlay first and parks the
 * callback that lowers it in _completeResumeApp until the interstitial is hidden or fails to
 * display.
 */
using System.Collections;
using Tapfield.Analytics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Ads;
using Tapfield.Platform.Services.Urls;

namespace Tapfield.Ads;

// Set-up of the mediation service, the banner and interstitials, and the resume interstitial.
public sealed partial class AdsManager
{
    protected override void Start()
    {
        showBanner();
        Instance!.LoadInter();
        countLoadIntertitical = 0;
        var ads = Mediation;
        // Subscribed before InitializeSdk, so the event cannot be raised with nobody listening;
        // the banner and interstitial handlers are attached only from there.
        ads.SdkInitialized += OnSdkInitialized;
        ads.SetSdkKey(AdSdkKey);
        ads.InitializeSdk();
        btn_X_ads!.onClick.AddListener(OnCloseLoadingAds);
    }

    private void OnSdkInitialized()
    {
        Debug.Log("Ad mediation initialised");
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    private void InitializeBannerAds()
    {
        var ads = Mediation;
        ads.BannerLoaded += (_, _) => Debug.Log("Banner ad loaded");
        ads.BannerLoadFailed += (_, error) => Debug.Log($"Banner ad failed to load with error code: {error.Code}");
        ads.BannerClicked += (_, _) => Debug.Log("Banner ad clicked");
        ads.BannerRevenuePaid += (_, _) => Debug.Log("Banner ad revenue paid");
        ads.CreateBanner(BannerUnitId, BannerPosition.BottomCenter);
        ads.SetBannerBackgroundColor(BannerUnitId, new Color(0, 0, 0, 1));
    }

    /// <summary>Shows the banner; offline it is hidden again at once.</summary>
    public void showBanner()
    {
        if (!IsShowAds) return;
        Mediation.ShowBanner(BannerUnitId);
        if (!IsInternetReachable) Mediation.HideBanner(BannerUnitId);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Acts only when focus comes back, and only on Android; losing focus changes nothing.
        if (!hasFocus || !World.Services.Require<IAppPlatform>().IsAndroid) return;
        Debug.LogError("FOCUS");
        showBanner();
    }

    /// <summary>Requests an interstitial unless one is ready.</summary>
    public void LoadInter()
    {
        if (!Mediation.IsInterstitialReady(InterstitialUnitId)) LoadInterstitial();
    }

    private void LoadInterstitial() => Mediation.LoadInterstitial(InterstitialUnitId);

    /// <summary>Shows a ready interstitial, or asks for one; the caller goes on either way.</summary>
    public void showIntertital()
    {
        if (!IsShowAds) return;
        if (Mediation.IsInterstitialReady(InterstitialUnitId))
        {
            Mediation.ShowInterstitial(InterstitialUnitId);
            EventApply2();
        }
        else LoadInterstitial();
    }

    public void EventApply2() => AttributionEvents.SendInterstitialDisplayed(World);

    private void InitializeInterstitialAds()
    {
        var ads = Mediation;
        // A load resets the failure count, which is what re-arms the single retry below: the first
        // failure makes it 1 and loads again, the second makes it 2 and stops.
        ads.InterstitialLoaded += (_, _) => countLoadIntertitical = 0;
        ads.InterstitialLoadFailed += (_, _) =>
        {
            // One immediate retry after a success; further failures wait for the next request.
            countLoadIntertitical++;
            if (countLoadIntertitical <= 1) LoadInterstitial();
        };
        ads.InterstitialDisplayFailed += (_, _, _) => FinishResumeOverlay();
        ads.InterstitialHidden += (_, _) => FinishResumeOverlay();
        ads.InterstitialRevenuePaid += (_, _) => GameAnalytics.Instance!.LogEventWithString(GameAnalytics.INTERSTITIAL_ADS);
        ads.LoadInterstitial(InterstitialUnitId);
    }

    // The resume overlay waits for its interstitial; once that is over (closed or failed) it goes.
    private void FinishResumeOverlay()
    {
        // The field is emptied before the callback runs, so one resume interstitial lowers its
        // overlay once. An ordinary interstitial raises the same events, but finds null here and
        // does nothing.
        var done = _completeResumeApp;
        _completeResumeApp = null;
        done?.Invoke();
    }

    /// <summary>A resume interstitial behind a short overlay.</summary>
    public void showIntertitialFocus()
    {
        // Lowered first, so that returning early while offline, or having no advert ready, leaves
        // no overlay covering the game.
        loadAd_ResumeApp!.SetActive(false);
        if (!IsInternetReachable) return;
        if (Mediation.IsInterstitialReady(InterstitialUnitId))
        {
            // A wait still running from an earlier resume is stopped, so two of them cannot each
            // try to show an interstitial.
            Stop(this, ref loadingResumeApp);
            loadAd_ResumeApp.SetActive(true);
            loadingResumeApp = StartRoutine(WaitLoadingAdResumeApp(() => loadAd_ResumeApp.SetActive(false)));
        }
        else
        {
            Debug.Log("LOADED ADS : NEW");
            LoadInterstitial();
        }
    }

    private IEnumerator WaitLoadingAdResumeApp(Action com)
    {
        yield return Wait.Seconds(0.5f);
        // Readiness is asked again because it may have changed during the half second; if it has,
        // no advert event will come to lower the overlay, so the else branch does it.
        if (Mediation.IsInterstitialReady(InterstitialUnitId))
        {
            // Stored before the show call, so a hidden or display-failed event finds the callback
            // however soon it is raised.
            _completeResumeApp = com;
            Mediation.ShowInterstitial(InterstitialUnitId);
        }
        else loadAd_ResumeApp!.SetActive(false);
    }
}
