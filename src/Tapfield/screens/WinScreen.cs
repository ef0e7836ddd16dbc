using Tapfield.Ads;
using Tapfield.Analytics;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The win screen: next level after an interstitial, or ×3 through a rewarded video.</summary>
public sealed class WinScreen : Dialog
{
    public SceneObject? btnNextLevel;
    public int countWin;

    /// <summary>Which level was just cleared, counted on through the loop as the strip counts.</summary>
    public Text? txtCleared;

    // Which showing a rewarded callback belongs to, so a late reward cannot start a second level.
    private int showing;
    private bool wentOn;

    protected override void OnEnable()
    {
        btnNextLevel!.SetActive(false);
        if (txtCleared is not null && SavedProgress.Instance is { } gm)
        {
            long number = (long)gm.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX) + 1 + 5L * Math.Max(0, gm.GetValueLevel_Play(SavedProgress.LAP_KEY_INDEX));
            txtCleared.text = "Level " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cleared!";
        }
        // A wait left over from an earlier showing must not bring the button early.
        CancelInvoke(nameof(WaitBtn));
        Invoke(nameof(WaitBtn), 5f);
        AdsManager.Instance!.LoadInter();
        AdsManager.Instance.LoadInter();
        countWin = 0;
        showing++;
        wentOn = false;
    }

    public void WaitBtn() => btnNextLevel!.SetActive(true);

    public void NextButton()
    {
        GameAnalytics.Instance!.isShowAoa = false;
        AdsManager.Instance!.showIntertital();
        GoOn();
    }

    public void BtnX3()
    {
        countWin++;
        GameAnalytics.Instance!.isShowAoa = false;
        int forShowing = showing;
        AdsManager.Instance!.ShowVideoReward(result => OnReward(result, forShowing));
        if (countWin == 3)
        {
            GoOnRewarded();
            countWin = 0;
        }
    }

    private void OnReward(bool result, int forShowing)
    {
        if (!result || forShowing != showing || wentOn) return;
        GoOnRewarded();
    }

    private void GoOnRewarded()
    {
        AdsManager.Instance!.LoadRewardedAd();
        GoOn();
        EventApply();
        ResultEvents.LogRewardShown();
    }

    private void GoOn()
    {
        wentOn = true;
        Hide();
        var hub = LevelFlow.Instance!;
        hub.startScreen!.Show();
        hub.startGame();
    }

    public void EventApply() => ResultEvents.RewardedDisplayed(World);
}
