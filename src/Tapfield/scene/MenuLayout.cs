/*
 * Builds the pause menu's canvas with two cards, one for pausing and one for options, and hands
 * each control to a GameMenu component through its fields. Build makes the canvas, the dimmed root
 * and the two sound samples; BuildPause and BuildOptions fill the cards with the help of Card,
 * Ring, Volume and Switch. The row arrays set the order of the focusable rows, and the hints array
 * runs parallel to the options rows, so they must change together.
 */
using System.Numerics;
using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Tapfield.Screens;

namespace Tapfield.Scene;

/// <summary>The pause menu and the options panel: cards like the result screens', over the dimmed, still game.</summary>
public static class MenuLayout
{
    /// <summary>
    /// RowGap is the step from one row to the next, not the space between them: 158 less the height
    /// of 132 leaves 26 clear.
    /// </summary>
    private const float RowWidth = 860, RowHeight = 132, RowGap = 158;

    public static GameMenu Build(World world) => world.Build(() =>
    {
        var canvas = world.CreateObject("MenuCanvas");
        canvas.AddComponent<RectTransform>().Fill();
        canvas.AddComponent<Canvas>().sortingOrder = 50;
        // The component sits on the canvas and not on the root below it, so switching the root off
        // leaves GameMenu and the two samples, also children of the canvas, active.
        var menu = canvas.AddComponent<GameMenu>();
        menu.onColour = Palette.Teal;
        menu.offColour = Palette.Grey;

        var root = UiKit.FullNode(world, canvas, "Menu");
        var dim = root.AddComponent<Image>();
        dim.color = Palette.Dim;
        // The still game shows through the dim, but takes no press while the menu is up.
        dim.raycastTarget = true;
        menu.root = root;

        BuildPause(world, root, menu);
        BuildOptions(world, root, menu);

        var clips = ClipSynth.Shared();
        menu.musicSample = Sample(world, canvas, "MusicSample", clips.Win, SoundBus.Music);
        menu.effectsSample = Sample(world, canvas, "EffectsSample", clips.Clock, SoundBus.Effects);
        return menu;
    });

    private static void BuildPause(World world, SceneObject root, GameMenu menu)
    {
        var card = Card(world, root, "PausePage", new Vector2(860, 820), "PAUSED");
        menu.pausePage = card;
        // The ring is made before the buttons because later siblings are drawn over earlier ones;
        // made last, it would cover the focused button.
        menu.pauseRing = Ring(world, card);
        menu.btnResume = UiKit.Button(world, card, "btnResume", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(560, 140), Sprites.Pill, Palette.Teal, "RESUME", 68);
        menu.btnOptions = UiKit.Button(world, card, "btnOptions", new Vector2(0.5f, 0), new Vector2(0, 480), new Vector2(560, 140), Sprites.Pill, Palette.Grey, "OPTIONS", 68);
        menu.btnQuit = UiKit.Button(world, card, "btnQuit", new Vector2(0.5f, 0), new Vector2(0, 660), new Vector2(560, 140), Sprites.Pill, Palette.Pink, "QUIT", 68);
        // Listed top to bottom, matching the offsets 300, 480 and 660; a step of 180 with buttons
        // 140 high leaves 40 between them.
        menu.pauseRows = [menu.btnResume.gameObject, menu.btnOptions.gameObject, menu.btnQuit.gameObject];
    }

    private static void BuildOptions(World world, SceneObject root, GameMenu menu)
    {
        var card = Card(world, root, "OptionsPage", new Vector2(980, 1480), "OPTIONS");
        menu.optionsPage = card;
        menu.optionsRing = Ring(world, card);
        // Offset of the next row from the card's top. Row reads it and then adds RowGap, so the
        // order of the calls is the order on screen: Music at 250, Effects at 408, down to Reduced
        // motion at 1040.
        float y = 250;
        SceneObject Row(string name, string label)
        {
            var row = UiKit.Node(world, card, name, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(RowWidth, RowHeight));
            y += RowGap;
            var text = UiKit.Text(world, row, name + "Label", new Vector2(0, 0.5f), new Vector2(230, 0), new Vector2(440, RowHeight), label, 56, Palette.Ink);
            text.alignment = TextAnchor.Left;
            return row;
        }

        var music = Row("rowMusic", "Music");
        (menu.musicSlider, menu.musicValue) = Volume(world, music, "sliderMusic");
        var effects = Row("rowEffects", "Effects");
        (menu.effectsSlider, menu.effectsValue) = Volume(world, effects, "sliderEffects");
        var full = Row("rowFullscreen", "Fullscreen");
        menu.fullscreenToggle = Switch(world, full, "btnFullscreen");
        var hold = Row("rowHoldAssist", "Hold assist");
        menu.holdToggle = Switch(world, hold, "btnHoldAssist");
        var tap = Row("rowTapAssist", "Tap assist");
        menu.tapToggle = Switch(world, tap, "btnTapAssist");
        var motion = Row("rowReducedMotion", "Reduced motion");
        menu.motionToggle = Switch(world, motion, "btnReducedMotion");
        // Placed from the running offset, so it moves down when a row is added. After six rows y
        // is 250 + 6 * 158 = 1198, which puts the hint at 1208.
        menu.hint = UiKit.Text(world, card, "txtHint", new Vector2(0.5f, 0), new Vector2(0, y + 10), new Vector2(900, 130), "", 50, Palette.Ink);
        // One entry for each of the seven optionRows, in the same order: index 2 is Fullscreen, 3
        // is Hold assist, and the last, empty one is Back. A row added to one array needs an entry
        // at the same index in the other.
        menu.hints = ["", "", "F11 does the same.", "A tap starts a hold,\nthe next tap ends it.", "Hold the button in the tug\nand it taps for you.", "No confetti, camera glides,\nshaking or flashing.", ""];
        menu.btnBack = UiKit.Button(world, card, "btnBack", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(520, 130), Sprites.Pill, Palette.Teal, "BACK", 68);
        menu.optionRows = [music, effects, full, hold, tap, motion, menu.btnBack.gameObject];
    }

    private static SceneObject Card(World world, SceneObject root, string name, Vector2 size, string title)
    {
        var card = UiKit.Image(world, root, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Sprites.Panel, Palette.Card, raycast: true).gameObject;
        // The title is 80 narrower than the card, a margin of 40 on each side: 780 wide on the
        // pause card of 860.
        UiKit.Text(world, card, name + "Title", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(size.X - 80, 120), title, 84, Palette.Ink);
        return card;
    }

    // Behind the focused row: a gold band, so the focus reads without colour alone (it is bigger than the row).
    private static RectTransform Ring(World world, SceneObject card)
    {
        // The starting place and size suit the pause page: 300 is Resume's offset, and 600 by 160
        // shows 20 at each side and 10 above and below a button of 560 by 140.
        var ring = UiKit.Image(world, card, "FocusRing", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(600, 160), Sprites.Pill, Palette.Gold);
        return ring.rectTransform;
    }

    /// <summary>
    /// The track takes the presses and carries the Slider; the fill on top has the same size and is
    /// cut horizontally to show the value. The text is right-aligned so its right edge stays put as
    /// the number of digits changes.
    /// </summary>
    private static (Slider, Text) Volume(World world, SceneObject row, string name)
    {
        var track = UiKit.Image(world, row, name, new Vector2(1, 0.5f), new Vector2(-310, 0), new Vector2(300, 56), Sprites.Pill, Palette.Grey, raycast: true);
        var fill = UiKit.Image(world, track.gameObject, name + "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 56), Sprites.Pill, Palette.Teal);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillImage = fill;
        slider.interactable = true;
        var value = UiKit.Text(world, row, name + "Value", new Vector2(1, 0.5f), new Vector2(-75, 0), new Vector2(150, RowHeight), "100%", 56, Palette.Ink);
        value.alignment = TextAnchor.Right;
        return (slider, value);
    }

    /// <summary>
    /// Starts as a grey "OFF", the same grey as menu.offColour, so a switch looks off until its
    /// setting is applied.
    /// </summary>
    private static Button Switch(World world, SceneObject row, string name) =>
        UiKit.Button(world, row, name, new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(220, 110), Sprites.Pill, Palette.Grey, "OFF", 60);

    private static AudioSource Sample(World world, SceneObject parent, string name, AudioClip clip, SoundBus bus)
    {
        var source = world.CreateObject(name, parent).AddComponent<AudioSource>();
        source.clip = clip;
        source.bus = bus;
        // Music plays at the 0.6 that MainScene gives the background tune, so the sample is heard
        // at the game's own level; effects play at full volume.
        source.volume = bus == SoundBus.Music ? 0.6f : 1f;
        return source;
    }
}
