/*
 * Handles the two ways on from a lost level. Each enabling starts a new showing in the base class
 * and zeroes the press count; both ways then leave through GoOn, which hides this screen and shows
 * the start screen before the level call runs.
 */
using Tapfield.Ads;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The lose screen: retry after an interstitial, or skip the level through a rewarded video.</summary>
public sealed class LoseScreen : ResultScreen
{
    public SceneObject? btnRestry;
    public int countLose;

    /// <summary>Why the level was lost.</summary>
    public Text? txtReason;

    protected override void OnEnable()
    {
        BeginShowing(5.5f);
        countLose = 0;
        if (txtReason is not null)
        {
            string why = LevelFlow.Instance!.loseReason;
            txtReason.text = why.Length > 0 ? why : "So close! Give it another go.";
        }
    }

    protected override SceneObject? FreeButton => btnRestry;

    protected override string RewardedWay => "skip the level";

    public void ResetButton()
    {
        AdsManager.Instance!.isShowAoa = false;
        AdsManager.Instance!.showIntertital();
        GoOn(static hub => hub.resetLevel(SavedProgress.Instance!.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX)));
    }

    public void nextButton()
    {
        countLose++;
        // Asked before the count is checked, so on the third press the skip marks this showing as
        // left and a reward arriving later is only recorded.
        AskForReward(Skip, countLose);
        if (countLose == PressesWithoutVideo) Skip();
    }

    private void Skip()
    {
        AdsManager.Instance!.LoadRewardedAd();
        SavedProgress.Instance!.SetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX, 1);
        GoOn(static hub => hub.startGame());
        RecordReward();
    }
}
