using System.Collections;
using Tapfield.Analytics;

namespace Tapfield.Ads;

// Rewarded video: the request, the bounded wait behind the loading overlay, and the clean-up.
public sealed partial class AdsManager
{
    private const float RewardWaitBudget = 5f;

    /// <summary>
    /// Shows a rewarded video now or after a short wait. The callback gets true once per request when
    /// the reward arrives, false when the wait runs out; it may never be called.
    /// </summary>
    public void ShowVideoReward(Action<bool> action)
    {
        if (!IsShowAds) return;
        Debug.Log("XEMVIDEO");
        onComplete = action;
        if (!IsInternetReachable)
        {
            onComplete = null;
            return;
        }
        if (isAvableVideo())
        {
            _loadingAds!.SetActive(false);
            Mediation.ShowRewardedAd(RewardedUnitId);
            Debug.Log($"SHOW VIDEO: 01 {watchVideoSucc}");
        }
        else
        {
            _loadingAds!.SetActive(true);
            Stop(this, ref _timerOutVideoReward);
            _timerOutVideoReward = StartRoutine(WaitLoadingAds());
            Debug.Log($"SHOW VIDEO: 02 {watchVideoSucc}");
        }
    }

    public bool isAvableVideo() => Mediation.IsRewardedAdReady(RewardedUnitId);

    /// <summary>Why a rewarded video cannot even be asked for now, so the screen can say so; null when it can.</summary>
    public NoVideo? WhyNoVideo() => !IsShowAds ? NoVideo.AdvertsOff : !IsInternetReachable ? NoVideo.Offline : null;

    public void LoadRewardedAd() => Mediation.LoadRewardedAd(RewardedUnitId);

    private void InitializeRewardedAds()
    {
        var ads = Mediation;
        ads.RewardedLoaded += (_, _) => Debug.Log("Rewarded ad loaded");
        ads.RewardedLoadFailed += (_, _) => { };
        ads.RewardedDisplayFailed += (_, error, _) =>
        {
            Debug.Log($"Rewarded ad failed to display with error code: {error.Code}");
            LoadRewardedAd();
        };
        ads.RewardedDisplayed += (_, _) =>
        {
            Debug.Log("Rewarded ad displayed");
            _loadingAds!.SetActive(false);
        };
        ads.RewardedClicked += (_, _) => Debug.Log("Rewarded ad clicked");
        ads.RewardedHidden += (_, _) =>
        {
            Debug.Log("Rewarded ad dismissed");
            _loadingAds!.SetActive(false);
            StartRoutine(HandleClose());
        };
        ads.RewardedReceivedReward += (_, _, _) => OnRewardReceived();
        ads.RewardedRevenuePaid += (_, _) => Debug.Log("Rewarded ad revenue paid");
        LoadRewardedAd();
    }

    private void OnRewardReceived()
    {
        Debug.Log("Rewarded ad received reward");
        if (onComplete is { } done)
        {
            done(true);
            onComplete = null;
        }
        watchVideoSucc = true;
        _loadingAds!.SetActive(false);
        Stop(this, ref _timerOutVideoReward);
        LoadRewardedAd();
        GameAnalytics.Instance!.LogEventWithString(GameAnalytics.REWARD_VIDEO);
    }

    // Polls once a frame; the budget shrinks by the physics step, so the wait lasts a fixed number of frames.
    private IEnumerator WaitLoadingAds()
    {
        LoadRewardedAd();
        watchVideoSucc = false;
        float budget = RewardWaitBudget;
        while (true)
        {
            Debug.Log($"TIMER_RUN : {budget}");
            budget -= Time.fixedDeltaTime;
            yield return null;
            if (isAvableVideo())
            {
                watchVideoSucc = true;
                Mediation.ShowRewardedAd(RewardedUnitId);
                _loadingAds!.SetActive(false);
                Debug.Log("STATE: 01 ");
                break;
            }
            if (!(budget > 0)) break;
        }
        if (!(budget > 0))
        {
            if (!isAvableVideo() || watchVideoSucc)
            {
                Debug.Log("STATE: 03 ");
                _loadingAds!.SetActive(false);
                watchVideoSucc = false;
                onComplete?.Invoke(false);
            }
            else
            {
                Mediation.ShowRewardedAd(RewardedUnitId);
                _loadingAds!.SetActive(false);
                Debug.Log("STATE: 02 ");
            }
        }
        yield return null;
    }

    private void StopLoadingAds()
    {
        watchVideoSucc = false;
        Stop(this, ref _timerOutVideoReward);
        Debug.Log($"STATE: 05 {watchVideoSucc}");
    }

    private void OnCloseLoadingAds()
    {
        if (!_loadingAds!.activeInHierarchy) return;
        StopLoadingAds();
        _loadingAds.SetActive(false);
    }

    private IEnumerator HandleClose()
    {
        // A reward reported with (or just before) the closing still reaches the callback.
        yield return null;
        LoadRewardedAd();
        if (onComplete is not null && !watchVideoSucc) onComplete = null;
        watchVideoSucc = false;
        Stop(this, ref _timerOutVideoReward);
    }
}

/// <summary>Why no rewarded video can play.</summary>
public enum NoVideo
{
    AdvertsOff,
    Offline,
}
