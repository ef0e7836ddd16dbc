using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render.Painters;
using Tapfield.Platform.UI;
using Tapfield.Scene;
using Tapfield.Tests.Physics;

namespace Tapfield.Tests.Render;

/// <summary>
/// The window leaves the scene out of the rows an opaque band across the whole view hides (the
/// banner advert): only a band that really hides every pixel of those rows may count, or a strip of
/// the scene would be missing from the picture.
/// </summary>
public class SceneBandTests
{
    [Theory]
    [InlineData("solid banner at the bottom", 0f, 160f)]
    [InlineData("solid bar at the top", 100f, 0f)]
    [InlineData("bars at both edges, the taller bottom one counted", 100f, 200f)]
    [InlineData("see-through banner", 0f, 0f)]
    [InlineData("rounded banner", 0f, 0f)]
    [InlineData("banner short of the right edge", 0f, 0f)]
    [InlineData("banner clear of the bottom", 0f, 0f)]
    [InlineData("banner switched off", 0f, 0f)]
    [InlineData("banner on a canvas switched off", 0f, 0f)]
    public void Only_opaque_plain_bands_across_the_whole_width_at_an_edge_hide_the_scene(string layout, float top, float bottom)
    {
        var world = TestScene.NewWorld();
        var canvasObject = world.CreateObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        switch (layout)
        {
            case "solid banner at the bottom": Band(canvasObject, 0, 1, 160); break;
            case "solid bar at the top": Band(canvasObject, 0, 0, 100); break;
            case "bars at both edges, the taller bottom one counted":
                Band(canvasObject, 0, 0, 100);
                Band(canvasObject, 0, 1, 120);
                Band(canvasObject, 0, 1, 200);
                break;
            case "see-through banner": Band(canvasObject, 0, 1, 160).color = new Color(1, 1, 1, 0.95f); break;
            case "rounded banner": Band(canvasObject, 0, 1, 160).sprite = Sprites.Panel; break;
            case "banner short of the right edge": Band(canvasObject, -2, 1, 160); break;
            case "banner clear of the bottom": Band(canvasObject, 0, 1, 160).rectTransform.anchoredPosition = new Vector2(0, -90); break;
            case "banner switched off": Band(canvasObject, 0, 1, 160).enabled = false; break;
            case "banner on a canvas switched off":
                Band(canvasObject, 0, 1, 160);
                canvas.enabled = false;
                break;
        }
        world.Step();

        UiPainter.Bands(world, out float hiddenTop, out float hiddenBottom);

        Assert.Equal(top, hiddenTop, 3);
        Assert.Equal(bottom, hiddenBottom, 3);
    }

    // A full-width strip of the given height against the top (edge 0) or bottom (edge 1) of the
    // view, widened by the given pixels.
    private static Image Band(SceneObject parent, float widen, float edge, float height)
    {
        var band = parent.World.CreateObject("band", parent);
        var rt = band.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, edge);
        rt.anchorMax = new Vector2(1, edge);
        rt.sizeDelta = new Vector2(widen, height);
        rt.anchoredPosition = new Vector2(widen / 2, edge == 0 ? height / 2 : -height / 2);
        return band.AddComponent<Image>();
    }
}
