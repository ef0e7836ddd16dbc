using Tapfield.Ads;
using Tapfield.Analytics;
using Tapfield.Flow;
using Tapfield.Platform.Core;

namespace Tapfield.Screens;

/// <summary>Switches the four main screens and answers the level's win and lose broadcasts.</summary>
public sealed class ScreenSwitcher : Component
{
    // A rewarded view from the scene's control grants nothing.
    private static readonly Action<bool> interAsdCallback = static _ => { };

    private static LevelFlow Hub => LevelFlow.Instance!;
    private static SavedProgress Progress => SavedProgress.Instance!;

    protected override void Start()
    {
        Hub.m_ActionLose += ShowLoseGame;
        Hub.m_ActionWin += ShowWinGame;
    }

    public void ShowStart() => Switch(start: true, inGame: false, win: false, lose: false);

    public void ShowInGame() => Switch(start: false, inGame: true, win: false, lose: false);

    public void ShowWinGame()
    {
        LogLevelEvent(GameAnalytics.LEVEL_WIN);
        OfferRatingOnFirstResult();
        Debug.Log("111");
        Hub.sounds!.PlaySoundFX(Hub.sounds.win);
        Switch(start: false, inGame: false, win: true, lose: false);
        Progress.SetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX, 1);
    }

    public void ShowLoseGame()
    {
        LogLevelEvent(GameAnalytics.LEVEL_FAIL);
        OfferRatingOnFirstResult();
        Hub.sounds!.PlaySoundFX(Hub.sounds.lose);
        Switch(start: false, inGame: false, win: false, lose: true);
    }

    /// <summary>Bound to a scene control: reports an interstitial display to attribution.</summary>
    public void EventApply() => AttributionEvents.SendInterstitialDisplayed(World);

    /// <summary>Bound to a scene control: an interstitial if one is loaded.</summary>
    public void InterShow() => AdsManager.Instance!.showIntertital();

    /// <summary>Bound to a scene control: a rewarded video with no reward.</summary>
    public void InterAsd() => AdsManager.Instance!.ShowVideoReward(interAsdCallback);

    private static void LogLevelEvent(string prefix)
    {
        if (GameAnalytics.Instance == null) return;
        int level = Progress.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX);
        GameAnalytics.Instance.LogEventWithString(GameAnalytics.LevelEventName(prefix, level));
    }

    // Only ever once per install, and only for a result of the very first level.
    private static void OfferRatingOnFirstResult()
    {
        if (Progress.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX) != 0 || Progress.GetIn(SavedProgress.RATE_KEY_INDEX) != 0) return;
        Hub.ratePrompt!.Show();
        Progress.SetInt(SavedProgress.RATE_KEY_INDEX, 1);
    }

    private static void Switch(bool start, bool inGame, bool win, bool lose)
    {
        var hub = Hub;
        Toggle(hub.startScreen!, start);
        Toggle(hub.countdown!, inGame);
        Toggle(hub.winScreen!, win);
        Toggle(hub.loseScreen!, lose);
    }

    private static void Toggle(Dialog screen, bool show)
    {
        if (show) screen.Show();
        else screen.Hide();
    }
}
