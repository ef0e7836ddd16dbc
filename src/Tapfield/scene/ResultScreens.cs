/*
 * Builds the win and lose cards, each returned as a component on an inactive root. Both start from
 * Frame, which makes the dimmed backdrop, the card and its titled ribbon; the builders then add
 * their own picture and component and switch the root off last.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Tapfield.Screens;

namespace Tapfield.Scene;

/// <summary>The win and lose screens: a card over the dimmed level.</summary>
public static class ResultScreens
{
    public static WinManager BuildWin(World world, SceneObject canvas)
    {
        var (root, card) = Frame(world, canvas, "WinManager", "LEVEL COMPLETE!", Palette.Teal);
        // The middle star is 200 wide and 40 higher than its 160-wide neighbours. With centres 190
        // apart, the edges at -110 and -100 leave a gap of 10.
        for (int i = 0; i < 3; i++)
            UiKit.Image(world, card, $"Star{i + 1}", new Vector2(0.5f, 0.42f), new Vector2((i - 1) * 190, i == 1 ? -30 : 10),
                new Vector2(i == 1 ? 200 : 160, i == 1 ? 200 : 160), Sprites.Star, Palette.Gold);
        var win = root.AddComponent<WinManager>();
        root.SetActive(false);
        return win;
    }

    public static LoseManager BuildLose(World world, SceneObject canvas)
    {
        var (root, card) = Frame(world, canvas, "LoseManager", "LEVEL FAILED", Palette.Pink);
        UiKit.Image(world, card, "Cross", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(200, 200), Sprites.Cross, Palette.Pink);
        var lose = root.AddComponent<LoseManager>();
        root.SetActive(false);
        return lose;
    }

    /// <summary>
    /// The root comes back still active, so each caller must deactivate it once its parts are in
    /// place. The ribbon is 60 wider than the card and overhangs it by 30 on each side.
    /// </summary>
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
