using Tapfield.Ads;
using Tapfield.Analytics;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>
/// What the win and lose screens share: the free button that comes after a wait, interstitials loaded
/// as each showing begins, a rewarded video whose reward takes the player on only from the showing
/// that asked and only until they have gone on (a later reward still sends its events), and the way
/// back to the start screen.
/// </summary>
public abstract class ResultScreen : Dialog
{
    // Which showing a rewarded callback belongs to, so a late reward cannot start a level a second time.
    private int showing;
    private bool wentOn;

    /// <summary>How many presses of the rewarded button go on without a video.</summary>
    public const int PressesWithoutVideo = 3;

    /// <summary>Says why a press of the rewarded button brought no video, and what more presses do.</summary>
    public Text? txtVideoNotice;

    /// <summary>The button that goes on without a video, brought after a wait.</summary>
    protected abstract SceneObject? FreeButton { get; }

    /// <summary>What the rewarded button does once pressed enough, for the notice: "skip the level".</summary>
    protected abstract string RewardedWay { get; }

    /// <summary>Starts a new showing: the free button waits <paramref name="buttonDelay"/> seconds, earlier rewards stop counting.</summary>
    protected void BeginShowing(float buttonDelay)
    {
        FreeButton!.SetActive(false);
        // A wait left over from an earlier showing must not bring the button early.
        CancelInvoke(nameof(WaitBtn));
        Invoke(nameof(WaitBtn), buttonDelay);
        AdsManager.Instance!.LoadInter();
        AdsManager.Instance.LoadInter();
        showing++;
        wentOn = false;
        if (txtVideoNotice is not null) txtVideoNotice.text = "";
    }

    public void WaitBtn() => FreeButton!.SetActive(true);

    /// <summary>
    /// Asks for a rewarded video; <paramref name="onReward"/> runs only if it is earned while this
    /// showing lasts, and a reward earned after the player went on sends the reward's events alone.
    /// Where none can play, the notice says why and how many more presses go on.
    /// </summary>
    protected void AskForReward(Action onReward, int presses)
    {
        AdsManager.Instance!.isShowAoa = false;
        int forShowing = showing;
        var ads = AdsManager.Instance!;
        if (txtVideoNotice is not null) txtVideoNotice.text = NoticeFor(ads.WhyNoVideo(), PressesWithoutVideo - presses, RewardedWay);
        ads.ShowVideoReward(result =>
        {
            if (!result) return;
            // The video was watched all the same: it is reported, but the level has already started.
            if (forShowing != showing || wentOn) RecordReward();
            else onReward();
        });
    }

    public static string NoticeFor(NoVideo? why, int pressesLeft, string way)
    {
        if (why is not { } reason || pressesLeft <= 0) return "";
        string first = reason == NoVideo.Offline ? "No video: you are offline." : "No video: adverts are off.";
        string more = pressesLeft == 1 ? "once more" : pressesLeft == 2 ? "twice more" : $"{pressesLeft} more times";
        return $"{first}\nPress {more} to {way}.";
    }

    /// <summary>Leaves for the start screen, then starts a level there.</summary>
    protected void GoOn(Action<LevelFlow> startLevel)
    {
        wentOn = true;
        Hide();
        var hub = LevelFlow.Instance!;
        hub.startScreen!.Show();
        startLevel(hub);
    }

    /// <summary>The reward's own records, once a rewarded video has taken the player on.</summary>
    protected void RecordReward()
    {
        EventApply();
        if (GameAnalytics.Instance != null) GameAnalytics.Instance.LogEventWithString(GameAnalytics.REWARD_ADS);
    }

    public void EventApply() => AttributionEvents.SendRewardedDisplayed(World);
}
