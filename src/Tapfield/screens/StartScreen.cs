using Tapfield.Ads;
using Tapfield.Analytics;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The start screen: the hint, the pointing hand and the five-slot level strip.</summary>
public sealed class StartScreen : Dialog
{
    public Image? lv1, tich1;
    public SceneObject? txt1;
    public Image? lv2, tich2;
    public SceneObject? txt2;
    public Image? lv3, tich3;
    public SceneObject? txt3;
    public Image? lv4, tich4;
    public SceneObject? txt4;
    public Image? lv5, tich5;
    public SceneObject? txt5;
    public Sprite? doneSprite;
    public Sprite? currentSprite;
    public Sprite? aheadSprite;
    public Text? textTap;
    public SceneObject? hand;

    /// <summary>The level's rule, over the start prompt.</summary>
    public Text? textRule;

    private static int SavedLevel => SavedProgress.Instance!.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX);

    protected override void Start() => AdsManager.Instance!.showBanner();

    protected override void OnEnable()
    {
        LevelFlow.Instance!.isTap = false;
        // Every level starts the same way; what differs is its rule, shown above the prompt.
        textTap!.text = "Tap to start";
        hand!.SetActive(true);
        ShowRule();
    }

    private void ShowRule()
    {
        var template = LevelFlow.Instance!.CurrentTemplate();
        if (textRule is not null) textRule.text = template?.Rule ?? "";
        // Each level says where its rule and the prompt stand clear of its own things.
        var at = template?.Prompt ?? StartPrompt.Low;
        AtHeight(textRule?.gameObject, at.RuleY);
        AtHeight(textTap?.gameObject, at.TapY);
        AtHeight(hand, at.TapY + HandBelowTap);
    }

    /// <summary>How far the hand sits below the prompt's middle, as a fraction of the screen.</summary>
    public const float HandBelowTap = 0.005f;

    private static void AtHeight(SceneObject? obj, float y)
    {
        if (obj?.GetComponent<RectTransform>() is not { } rect) return;
        rect.anchorMin = new System.Numerics.Vector2(rect.anchorMin.X, y);
        rect.anchorMax = new System.Numerics.Vector2(rect.anchorMax.X, y);
    }

    /// <summary>Bound to the tap control: starts the level behind the screen.</summary>
    public void Tap()
    {
        var hub = LevelFlow.Instance!;
        var template = hub.CurrentTemplate();
        hub.isTap = true;
        template?.OnTap?.Invoke(hub);
        hub.countdown!.Show();
        gameObject.SetActive(false);

        int level = SavedLevel;
        var sound = hub.sounds!;
        if (template?.Loop?.Invoke(sound) is { } loop) sound.PlaySoundRun(loop, true);

        if (GameAnalytics.Instance != null)
            GameAnalytics.Instance.LogEventWithString(GameAnalytics.LevelEventName(GameAnalytics.LEVEL_PLAY, level));
    }

    /// <summary>
    /// Redraws the strip from the saved level: done green and ticked, current orange, ahead grey. Past
    /// the fifth level, and after the run has looped, the last slot is the current level under its
    /// own number with the four before it done, so the strip keeps counting up.
    /// </summary>
    public void CheckImaLevel()
    {
        // The loop may have folded the saved level back since the screen came up.
        ShowRule();
        var gm = SavedProgress.Instance!;
        int level = SavedLevel;
        int laps = gm.GetValueLevel_Play(SavedProgress.LAP_KEY_INDEX);
        if (level < 0) return;
        long number = LevelProgress.ShownNumber(level, laps);
        bool beyond = level > 4 || laps > 0;
        int current = beyond ? 4 : level;
        DrawSlot(0, current, lv1!, tich1!, txt1!);
        DrawSlot(1, current, lv2!, tich2!, txt2!);
        DrawSlot(2, current, lv3!, tich3!, txt3!);
        DrawSlot(3, current, lv4!, tich4!, txt4!);
        DrawSlot(4, current, lv5!, tich5!, txt5!);
        if (txt5!.GetComponent<Text>() is { } last)
            last.text = (beyond ? number : 5).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void DrawSlot(int slotLevel, int level, Image picture, Image tick, SceneObject label)
    {
        bool done = slotLevel < level;
        picture.sprite = done ? doneSprite : slotLevel == level ? currentSprite : aheadSprite;
        tick.gameObject.SetActive(done);
        label.SetActive(!done);
    }
}
