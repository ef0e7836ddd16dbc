using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Tapfield.Screens;

namespace Tapfield.Scene;

/// <summary>The loading screen: the game's name and a bar, over everything until it is full.</summary>
public static class LoadingScreenLayout
{
    /// <summary>About 2 s on average (the bar's speed averages 1.25), so the start screen is up within 3 s.</summary>
    public const float TimeLoad = 2.5f;

    public static LoadingScreen Build(World world, SceneObject canvas, SceneObject startScreen)
    {
        var root = UiKit.FullNode(world, canvas, "LoadingMana");
        var back = root.AddComponent<Image>();
        back.color = Palette.LoadingSky;
        back.raycastTarget = true; // nothing behind takes a tap while loading

        UiKit.Image(world, root, "Badge", new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(300, 300), Sprites.Star, Palette.Gold);
        UiKit.Text(world, root, "Title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 200), "Tapfield", 160, Color.white, outline: true);

        var bar = UiKit.Image(world, root, "LoadingBar", new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(760, 64), Sprites.Pill, Palette.Ink);
        var fill = UiKit.Image(world, bar.gameObject, "imgFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740, 46), Sprites.Pill, Palette.Pink);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        UiKit.Text(world, root, "LoadingText", new Vector2(0.5f, 0.73f), Vector2.Zero, new Vector2(800, 80), "Loading...", 56, Color.white);

        var loading = root.AddComponent<LoadingScreen>();
        loading.imgFill = fill;
        loading.timeLoad = TimeLoad;
        loading.Panel_StartGame = startScreen;
        return loading;
    }
}
