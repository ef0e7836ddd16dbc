using Tapfield.Ads;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The win screen: next level after an interstitial, or ×3 through a rewarded video.</summary>
public sealed class WinScreen : ResultScreen
{
    public SceneObject? btnNextLevel;
    public int countWin;

    /// <summary>Which level was just cleared, counted on through the loop as the strip counts.</summary>
    public Text? txtCleared;

    // The text the next win shows, made as the level is built, so the card's first frame makes no string.
    private long preparedNumber = -1;
    private string preparedText = "";

    protected override void OnEnable()
    {
        BeginShowing(5f);
        countWin = 0;
        if (txtCleared is not null && Cleared() is { } number)
            txtCleared.text = number == preparedNumber ? preparedText : ClearedText(number);
    }

    /// <summary>Makes the text a win of the level as saved now would show; the hub calls it as it builds a level.</summary>
    public void PrepareClearedText()
    {
        if (Cleared() is not { } number || number == preparedNumber) return;
        preparedNumber = number;
        preparedText = ClearedText(number);
    }

    private static long? Cleared() => SavedProgress.Instance is { } gm
        ? LevelProgress.ShownNumber(gm.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX), gm.GetValueLevel_Play(SavedProgress.LAP_KEY_INDEX))
        : null;

    private static string ClearedText(long number) =>
        "Level " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cleared!";

    protected override SceneObject? FreeButton => btnNextLevel;

    protected override string RewardedWay => "go on now";

    public void NextButton()
    {
        AdsManager.Instance!.isShowAoa = false;
        AdsManager.Instance!.showIntertital();
        GoOn(StartNext);
    }

    public void BtnX3()
    {
        countWin++;
        AskForReward(GoOnRewarded, countWin);
        if (countWin == PressesWithoutVideo)
        {
            GoOnRewarded();
            countWin = 0;
        }
    }

    private void GoOnRewarded()
    {
        AdsManager.Instance!.LoadRewardedAd();
        GoOn(StartNext);
        RecordReward();
    }

    private static void StartNext(LevelFlow hub) => hub.startGame();
}
