/*
 * Builds the rate prompt under the canvas and hands back its RatePrompt component, leaving the
 * whole tree inactive until something activates it. The full-screen root carries the opaque image,
 * the component and the escape handling, while the card holds what the player sees. Presses go to
 * that one component: the rate button calls RateButton, and the close control calls Hide, with the
 * escape handler given the same close button.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Tapfield.Screens;

namespace Tapfield.Scene;

/// <summary>The one-time rate prompt: five stars, a rate button and a close control.</summary>
public static class RatePromptLayout
{
    public static RatePrompt Build(World world, SceneObject canvas)
    {
        var root = UiKit.FullNode(world, canvas, "RateManager");
        // Opaque: the result card waiting underneath must not show through around the prompt.
        var dim = root.AddComponent<Image>();
        dim.color = Palette.Dim.WithAlpha(1f);
        dim.raycastTarget = true;
        var card = UiKit.Image(world, root, "Card", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(860, 760), Sprites.Panel, Palette.Card).gameObject;
        UiKit.Text(world, card, "Title", new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(800, 110), "Enjoying Tapfield?", 76, Palette.Ink);
        UiKit.Text(world, card, "Body", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(800, 80), "Tell us with a few stars!", 52, Palette.InkSoft);
        // Offsets run from -300 to 300 in steps of 150, so stars 130 wide stand 20 apart and the
        // row of 730 fits the 860 card.
        for (int i = 0; i < 5; i++)
            UiKit.Image(world, card, $"Star{i + 1}", new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150, 0), new Vector2(130, 130), Sprites.Star, Palette.Gold);

        var rate = root.AddComponent<RatePrompt>();
        // The host is assigned whether or not a problem is reported; a problem only adds a warning
        // to the log.
        rate.storeWebHost = RatePrompt.StoreHostFrom(Environment.GetEnvironmentVariable(RatePrompt.StoreHostSetting), out string? problem);
        if (problem is not null) world.Log.LogWarning(problem);
        var btnRate = UiKit.Button(world, card, "btnRate", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(560, 150), Sprites.Pill, Palette.Teal, "RATE NOW", 72);
        btnRate.onClick.AddListener(rate.RateButton);
        rate.btnRate = btnRate.gameObject;
        // Starts empty and shares the rate button's anchor, so the two occupy the same place on
        // the card.
        rate.txtNotice = UiKit.Text(world, card, "txtNotice", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(800, 150), "", 50, Palette.Ink);
        var close = UiKit.Button(world, card, "btnRateClose", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(110, 110), Sprites.Circle, Palette.Pink);
        UiKit.Image(world, close.gameObject, "X", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56), Sprites.Cross, Color.white);
        close.onClick.AddListener(rate.Hide);
        root.AddComponent<CloseOnEscape>().close = close;
        root.SetActive(false);
        return rate;
    }
}
