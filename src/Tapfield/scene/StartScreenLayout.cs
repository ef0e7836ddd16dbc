using System.Numerics;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Tapfield.Screens;

namespace Tapfield.Scene;

/// <summary>The start screen's layout: the tap area, the five-slot strip, the hint, the hand and the speaker.</summary>
public static class StartScreenLayout
{
    // Small and high, level with the speaker: the strip must leave each level's far end (the race's
    // finish banner, the duel's gate) in sight.
    private const float SlotSize = 112;
    private const float SlotGap = 28;
    private const float StripMiddleY = 100;
    private const float StripLeft = 24;

    public static StartScreen Build(World world, SceneObject canvas)
    {
        var panelObject = UiKit.FullNode(world, canvas, "PanelGamePlay");
        var panel = panelObject.AddComponent<StartScreen>();

        // The whole screen is the tap control, behind everything else on it.
        var tap = UiKit.FullNode(world, panelObject, "btnTap");
        var tapImage = tap.AddComponent<Image>();
        tapImage.color = Color.clear;
        var tapButton = tap.AddComponent<Button>();
        tapButton.targetGraphic = tapImage;
        tapButton.onClick.AddListener(panel.Tap);

        // From the left edge, so the options and the speaker keep the top right corner.
        var stripSize = new Vector2(5 * SlotSize + 4 * SlotGap + 48, SlotSize + 40);
        var strip = UiKit.Node(world, panelObject, "LevelStrip", Vector2.Zero, new Vector2(StripLeft + stripSize.X / 2, StripMiddleY), stripSize);
        var back = strip.AddComponent<Image>();
        back.sprite = Sprites.Panel;
        back.color = new Color(0, 0, 0, 0.35f);
        back.raycastTarget = false;

        var slots = new (Image Picture, Image Tick, SceneObject Label)[5];
        for (int k = 0; k < 5; k++)
        {
            float x = (k - 2) * (SlotSize + SlotGap);
            var picture = UiKit.Image(world, strip, $"lv{k + 1}", new Vector2(0.5f, 0.5f), new Vector2(x, 0),
                new Vector2(SlotSize, SlotSize), Sprites.SlotAhead);
            var tick = UiKit.Image(world, picture.gameObject, $"tich{k + 1}", new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(SlotSize * 0.7f, SlotSize * 0.7f), Sprites.Tick);
            tick.gameObject.SetActive(false);
            var label = UiKit.Text(world, picture.gameObject, $"txt{k + 1}", new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(SlotSize, SlotSize), (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 56, Color.white, outline: true);
            slots[k] = (picture, tick, label.gameObject);
        }
        (panel.lv1, panel.tich1, panel.txt1) = slots[0];
        (panel.lv2, panel.tich2, panel.txt2) = slots[1];
        (panel.lv3, panel.tich3, panel.txt3) = slots[2];
        (panel.lv4, panel.tich4, panel.txt4) = slots[3];
        (panel.lv5, panel.tich5, panel.txt5) = slots[4];
        panel.doneSprite = Sprites.SlotDone;
        panel.currentSprite = Sprites.SlotCurrent;
        panel.aheadSprite = Sprites.SlotAhead;

        // Rule, prompt and hand sit where the level's template says (low by default); the screen
        // places them each time it comes up.
        var low = StartPrompt.Low;
        panel.textRule = UiKit.Text(world, panelObject, "textRule", new Vector2(0.5f, low.RuleY), Vector2.Zero,
            new Vector2(1000, 130), "", 50, Color.white, outline: true);
        panel.textTap = UiKit.Text(world, panelObject, "textTap", new Vector2(0.5f, low.TapY), new Vector2(-40, 0),
            new Vector2(700, 110), "Tap to start", 88, Color.white, outline: true);
        panel.hand = UiKit.Image(world, panelObject, "hand", new Vector2(0.5f, low.TapY + StartScreen.HandBelowTap), new Vector2(300, 10),
            new Vector2(110, 130), Sprites.Hand).gameObject;

        // Top right, above the strip: in front of the tap area, so pressing it does not start the level.
        var speaker = UiKit.Button(world, panelObject, "btnSound", new Vector2(1, 0), new Vector2(-78, 64),
            new Vector2(104, 104), Sprites.Circle, new Color(0, 0, 0, 0.35f));
        var soundButton = speaker.gameObject.AddComponent<SoundButton>();
        soundButton.icon = UiKit.Image(world, speaker.gameObject, "soundIcon", new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(72, 72), Sprites.SoundOn);
        soundButton.soundOn = Sprites.SoundOn;
        soundButton.soundOff = Sprites.SoundOff;
        speaker.onClick.AddListener(soundButton.Toggle);

        // Beside the speaker: the options, over the still start screen.
        var gear = UiKit.Button(world, panelObject, "btnGear", new Vector2(1, 0), new Vector2(-202, 64),
            new Vector2(104, 104), Sprites.Circle, new Color(0, 0, 0, 0.35f));
        UiKit.Image(world, gear.gameObject, "gearIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76), Sprites.Gear);
        gear.onClick.AddListener(() => MenuControl.Of(world)?.Open(MenuControl.Page.Options, overLevel: false));
        return panel;
    }
}
