using Tapfield.Ads;
using Tapfield.Analytics;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The lose screen: retry after an interstitial, or skip the level through a rewarded video.</summary>
public sealed class LoseScreen : Dialog
{
    public SceneObject? btnRestry;
    public int countLose;

    /// <summary>Why the level was lost.</summary>
    public Text? txtReason;

    // Which showing a rewarded callback belongs to, so a late reward cannot skip a second time.
    private int showing;
    private bool wentOn;

    protected override void OnEnable()
    {
        btnRestry!.SetActive(false);
        if (txtReason is not null)
        {
            string why = LevelFlow.Instance!.loseReason;
            txtReason.text = why.Length > 0 ? why : "So close! Give it another go.";
        }
        CancelInvoke(nameof(WaitBtn));
        Invoke(nameof(WaitBtn), 5.5f);
        AdsManager.Instance!.LoadInter();
        AdsManager.Instance.LoadInter();
        countLose = 0;
        showing++;
        wentOn = false;
    }

    public void WaitBtn() => btnRestry!.SetActive(true);

    public void ResetButton()
    {
        GameAnalytics.Instance!.isShowAoa = false;
        AdsManager.Instance!.showIntertital();
        wentOn = true;
        Hide();
        var hub = LevelFlow.Instance!;
        hub.startScreen!.Show();
        hub.resetLevel(SavedProgress.Instance!.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX));
    }

    public void nextButton()
    {
        countLose++;
        GameAnalytics.Instance!.isShowAoa = false;
        int forShowing = showing;
        AdsManager.Instance!.ShowVideoReward(result => OnReward(result, forShowing));
        if (countLose == 3) Skip();
    }

    private void OnReward(bool result, int forShowing)
    {
        if (!result || forShowing != showing || wentOn) return;
        Skip();
    }

    private void Skip()
    {
        wentOn = true;
        AdsManager.Instance!.LoadRewardedAd();
        Hide();
        SavedProgress.Instance!.SetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX, 1);
        var hub = LevelFlow.Instance!;
        hub.startScreen!.Show();
        hub.startGame();
        EventApply();
        ResultEvents.LogRewardShown();
    }

    public void EventApply() => ResultEvents.RewardedDisplayed(World);
}
