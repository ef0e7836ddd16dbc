using Tapfield.Ads;
using Tapfield.Analytics;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services;

namespace Tapfield.Screens;

/// <summary>Switches the four main screens and answers the level's win and lose broadcasts.</summary>
public sealed class UIManager : Component
{
    // Kept for the whole run once made; a rewarded view from the scene's control grants nothing.
    private static Action<bool>? interAsdCallback;

    static UIManager() => InstanceSlots.Register(static () => interAsdCallback = null);

    private static RootManager Hub => RootManager.Instance!;
    private static GameManager Progress => GameManager.Instance!;

    protected override void Start()
    {
        Hub.m_ActionLose += ShowLoseGame;
        Hub.m_ActionWin += ShowWinGame;
    }

    public void ShowStart() => Switch(start: true, inGame: false, win: false, lose: false);

    public void ShowInGame() => Switch(start: false, inGame: true, win: false, lose: false);

    public void ShowWinGame()
    {
        LogLevelEvent(HandleAnalytics.LEVEL_WIN);
        OfferRatingOnFirstResult();
        Debug.Log("111");
        Hub.soundManager!.PlaySoundFX(Hub.soundManager.win);
        Switch(start: false, inGame: false, win: true, lose: false);
        Progress.SetValueLevel_Play(GameManager.LEVEL_KEY_INDEX, 1);
    }

    public void ShowLoseGame()
    {
        LogLevelEvent(HandleAnalytics.LEVEL_FAIL);
        OfferRatingOnFirstResult();
        Hub.soundManager!.PlaySoundFX(Hub.soundManager.lose);
        Switch(start: false, inGame: false, win: false, lose: true);
    }

    /// <summary>Bound to a scene control: reports an interstitial display to attribution.</summary>
    public void EventApply() =>
        World.Services.Require<IAttributionService>().SendEvent("af_inters_displayed",
            new Dictionary<string, string> { ["af_inters_displayed"] = "show_Inter" });

    /// <summary>Bound to a scene control: an interstitial if one is loaded.</summary>
    public void InterShow() => AdsManager.Instance!.showIntertital();

    /// <summary>Bound to a scene control: a rewarded video with no reward.</summary>
    public void InterAsd() => AdsManager.Instance!.ShowVideoReward(interAsdCallback ??= static _ => { });

    private static void LogLevelEvent(string prefix)
    {
        if (HandleAnalytics.Instance == null) return;
        int level = Progress.GetValueLevel_Play(GameManager.LEVEL_KEY_INDEX);
        HandleAnalytics.Instance.LogEventWithString(HandleAnalytics.LevelEventName(prefix, level));
    }

    // Only ever once per install, and only for a result of the very first level.
    private static void OfferRatingOnFirstResult()
    {
        if (Progress.GetValueLevel_Play(GameManager.LEVEL_KEY_INDEX) != 0 || Progress.GetIn(GameManager.RATE_KEY_INDEX) != 0) return;
        Hub.rateManager!.Show();
        Progress.SetInt(GameManager.RATE_KEY_INDEX, 1);
    }

    private static void Switch(bool start, bool inGame, bool win, bool lose)
    {
        var hub = Hub;
        Toggle(hub.startGameManager!, start);
        Toggle(hub.inGameManager!, inGame);
        Toggle(hub.winManager!, win);
        Toggle(hub.loseManager!, lose);
    }

    private static void Toggle(Dialog screen, bool show)
    {
        if (show) screen.Show();
        else screen.Hide();
    }
}
