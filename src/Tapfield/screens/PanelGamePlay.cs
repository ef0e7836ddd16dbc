/*
 * Prepares the wait before a level and starts play on a tap. Enabling clears the hub's isTap and
 * picks a hint from the saved level; Tap sets the flag, shows the in-level screen, hides this one
 * and starts the level's sound. The strip is separate: CheckImaLevel has to be called to redraw
 * it, as enabling does not.
 */
using Tapfield.Ads;
using Tapfield.Analytics;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The start screen: the hint, the pointing hand and the five-slot level strip.</summary>
public sealed class PanelGamePlay : Dialog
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
    public Sprite? xanh;
    public Sprite? Cam;
    public Sprite? Xam;
    public Text? textTap;
    public SceneObject? hand;

    private static int SavedLevel => GameManager.Instance!.GetValueLevel_Play(GameManager.LEVEL_KEY_INDEX);

    protected override void Start() => AdsManager.Instance!.showBanner();

    protected override void OnEnable()
    {
        RootManager.Instance!.isTap = false;
        int level = SavedLevel;
        // Saved levels count from 0; one outside 0 to 4 leaves the last hint and hand in place.
        switch (level)
        {
            case 0: SetHint("Tap to start", hand: true); break;
            case 1 or 2: SetHint("Tap to start", hand: false); break;
            case 3: SetHint("Tap to hold", hand: false); break;
            case 4: SetHint("Tap to start", hand: null); break;
        }
    }

    /// <summary>
    /// A null hand leaves the pointing hand as it was; the parameter hides the field, hence
    /// this.hand.
    /// </summary>
    private void SetHint(string text, bool? hand)
    {
        textTap!.text = text;
        if (hand is { } show) this.hand!.SetActive(show);
    }

    /// <summary>Bound to the tap control: starts the level behind the screen.</summary>
    public void Tap()
    {
        var hub = RootManager.Instance!;
        hub.isTap = true;
        hub.isLv1 = true;
        hub.inGameManager!.Show();
        gameObject.SetActive(false);

        int level = SavedLevel;
        var sound = hub.soundManager!;
        // Any level but 1 to 4 starts no loop here.
        var loop = level switch
        {
            1 or 3 => sound.clock,
            2 => sound.bg_level3,
            4 => sound.bg_level4,
            _ => null,
        };
        if (loop is not null) sound.PlaySoundRun(loop, true);

        if (HandleAnalytics.Instance != null)
            HandleAnalytics.Instance.LogEventWithString(HandleAnalytics.LevelEventName(HandleAnalytics.LEVEL_PLAY, level));
    }

    /// <summary>Redraws the strip from the saved level: done green and ticked, current orange, ahead grey.</summary>
    public void CheckImaLevel()
    {
        int level = SavedLevel;
        // Outside the five slots the strip keeps its last drawing.
        if (level < 0 || level > 4) return;
        DrawSlot(0, level, lv1!, tich1!, txt1!);
        DrawSlot(1, level, lv2!, tich2!, txt2!);
        DrawSlot(2, level, lv3!, tich3!, txt3!);
        DrawSlot(3, level, lv4!, tich4!, txt4!);
        DrawSlot(4, level, lv5!, tich5!, txt5!);
    }

    /// <summary>
    /// With saved level 2, slots 0 and 1 get xanh and the tick, slot 2 gets Cam, and slots 3 and 4
    /// get Xam; the label shows wherever the tick does not.
    /// </summary>
    private void DrawSlot(int slotLevel, int level, Image picture, Image tick, SceneObject label)
    {
        bool done = slotLevel < level;
        picture.sprite = done ? xanh : slotLevel == level ? Cam : Xam;
        tick.gameObject.SetActive(done);
        label.SetActive(!done);
    }
}
