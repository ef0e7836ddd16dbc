using System.Numerics;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Tapfield.Screens;

namespace Tapfield.Scene;

/// <summary>The win and lose screens: a card over the dimmed level.</summary>
public static class ResultScreenLayouts
{
    /// <summary>How long a result button must have been up before it takes a press: a finger still playing when it comes does not press it.</summary>
    public const float ButtonsTakePressesAfter = 0.4f;

    public static WinScreen BuildWin(World world, SceneObject canvas)
    {
        var (root, card) = Frame(world, canvas, "WinManager", "LEVEL COMPLETE!", Palette.Teal);
        // One big star with sparkles round it: a cheer, not a score out of three.
        UiKit.Image(world, card, "Star", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(230, 230), Sprites.Star, Palette.Gold);
        foreach (var (x, y, s) in new[] { (-190f, -60f, 60f), (180f, -90f, 44f), (200f, 50f, 70f), (-170f, 70f, 40f) })
            UiKit.Image(world, card, "Sparkle", new Vector2(0.5f, 0.3f), new Vector2(x, y), new Vector2(s, s), Sprites.Star, Palette.Pink);
        var win = root.AddComponent<WinScreen>();
        win.txtCleared = UiKit.Text(world, card, "txtCleared", new Vector2(0.5f, 0.51f), Vector2.Zero, new Vector2(860, 110), "", 64, Palette.Ink);
        // Its video takes the player straight on, without waiting for NEXT.
        var x3 = RewardedButton(world, card, "btnX3", "NEXT NOW", new Vector2(0.5f, 0.7f));
        x3.onClick.AddListener(win.BtnX3);
        var next = UiKit.Button(world, card, "btnNextLevel", new Vector2(0.5f, 0.88f), Vector2.Zero, new Vector2(520, 130), Sprites.Pill, Palette.Grey, "NEXT", 68);
        next.armAfter = ButtonsTakePressesAfter;
        next.onClick.AddListener(win.NextButton);
        win.btnNextLevel = next.gameObject;
        win.txtVideoNotice = VideoNotice(world, root);
        Shower(world, root);
        root.SetActive(false);
        return win;
    }

    public static LoseScreen BuildLose(World world, SceneObject canvas)
    {
        var (root, card) = Frame(world, canvas, "LoseManager", "LEVEL FAILED", Palette.Pink);
        var lose = root.AddComponent<LoseScreen>();
        // The button that is there at once sits high on the card, above where every level is played
        // (the middle and the bottom of the screen), so a finger still tapping there cannot reach it.
        var skip = RewardedButton(world, card, "btnSkip", "SKIP LEVEL", new Vector2(0.5f, 0.23f));
        skip.onClick.AddListener(lose.nextButton);
        UiKit.Image(world, card, "Cross", new Vector2(0.5f, 0.46f), Vector2.Zero, new Vector2(150, 150), Sprites.Cross, Palette.Pink);
        lose.txtReason = UiKit.Text(world, card, "txtReason", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(860, 150), "", 50, Palette.Ink);
        var retry = UiKit.Button(world, card, "btnRestry", new Vector2(0.5f, 0.88f), Vector2.Zero, new Vector2(520, 130), Sprites.Pill, Palette.Grey, "RETRY", 68);
        retry.armAfter = ButtonsTakePressesAfter;
        retry.onClick.AddListener(lose.ResetButton);
        lose.btnRestry = retry.gameObject;
        lose.txtVideoNotice = VideoNotice(world, root);
        root.SetActive(false);
        return lose;
    }

    // Paper pieces across the top, over the card, falling when the screen comes up.
    private static void Shower(World world, SceneObject root)
    {
        Color[] colours = [Palette.Pink, Palette.Teal, Palette.Gold, Color.FromHex(0x9B6BD3), Color.FromHex(0x3FA7D6)];
        var shower = UiKit.FullNode(world, root, "Confetti");
        var pieces = new RectTransform[36];
        for (int i = 0; i < pieces.Length; i++)
        {
            float x = -520 + (i * 389 % 1040);
            float y = -80 - (i * 157 % 600);
            var size = i % 3 == 0 ? new Vector2(26, 26) : new Vector2(34, 18);
            var sprite = i % 3 == 0 ? Sprites.Circle : Sprites.Pill;
            pieces[i] = UiKit.Image(world, shower, "Piece", new Vector2(0.5f, 0), new Vector2(x, y), size, sprite, colours[i % colours.Length])
                .GetComponent<RectTransform>()!;
        }
        var confetti = shower.AddComponent<Confetti>();
        confetti.pieces = pieces;
        // The first result can come with the rate prompt over it; the shower starts once that goes.
        confetti.holdWhile = static () => LevelFlow.Instance?.ratePrompt is { } rate && rate.gameObject.activeInHierarchy;
        confetti.skipWhen = () => Tapfield.Platform.Prefs.SettingsFile.ReducedMotion(world);
    }

    // The rewarded way on: available at once, marked as playing a video.
    private static Button RewardedButton(World world, SceneObject card, string name, string label, Vector2 anchor)
    {
        var button = UiKit.Button(world, card, name, anchor, Vector2.Zero, new Vector2(640, 160), Sprites.Pill, Palette.Teal);
        button.armAfter = ButtonsTakePressesAfter;
        UiKit.Image(world, button.gameObject, "Video", new Vector2(0, 0.5f), new Vector2(92, 0), new Vector2(104, 104), Sprites.Video, Palette.Gold);
        UiKit.Text(world, button.gameObject, name + "Label", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(500, 160), label, 72, Color.white, outline: true);
        return button;
    }

    // Under the card, on the dimmed level: why a press of the video button brought no video.
    private static Text VideoNotice(World world, SceneObject root) =>
        UiKit.Text(world, root, "txtVideoNotice", new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(1000, 140), "", 50, Color.white, outline: true);

    private static (SceneObject Root, SceneObject Card) Frame(World world, SceneObject canvas, string name, string title, Color accent)
    {
        var root = UiKit.FullNode(world, canvas, name);
        var dim = root.AddComponent<Image>();
        dim.color = Palette.Dim;
        dim.raycastTarget = true; // the level behind takes no taps while a result is up
        var card = UiKit.Image(world, root, "Card", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(900, 1000), Sprites.Panel, Palette.Card).gameObject;
        var ribbon = UiKit.Image(world, card, "Ribbon", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(960, 170), Sprites.Pill, accent);
        UiKit.Text(world, ribbon.gameObject, "Title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 170), title, 92, Color.white, outline: true);
        return (root, card);
    }
}
