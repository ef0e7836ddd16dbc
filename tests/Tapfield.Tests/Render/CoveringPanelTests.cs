/*
 * Builds two canvases in a fresh world, adds the pictures of one named layout, steps the world
 * once and asks UiPainter.Covering which canvas is covered and by which picture. The layouts that
 * must not cover each spoil one property of a picture that would otherwise count, and expect -1
 * with no picture.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Render.Painters;
using Tapfield.Platform.UI;
using Tapfield.Scene;
using Tapfield.Tests.Physics;

namespace Tapfield.Tests.Render;

/// <summary>
/// The window paints a full-view solid picture with its clear and leaves out the scene, the canvases
/// below and whatever its own canvas draws before it: only a picture that really hides all of those may count.
/// </summary>
public class CoveringPanelTests
{
    [Theory]
    [InlineData("solid full rectangle", 1, "cover")]
    [InlineData("see-through full rectangle", -1, null)]
    [InlineData("solid rectangle short of an edge", -1, null)]
    [InlineData("solid full rounded panel", -1, null)]
    [InlineData("solid full rectangle half filled", -1, null)]
    [InlineData("solid full rectangle under a later one", 1, "first")]
    [InlineData("solid full rectangle in both canvases", 1, "cover")]
    public void The_topmost_canvas_with_a_solid_full_view_rectangle_covers_with_its_first_one(string layout, int canvas, string? picture)
    {
        var world = TestScene.NewWorld();
        var below = Canvas(world, "below", 0);
        var top = Canvas(world, "top", 1);
        // The label is created in the top canvas ahead of the pictures, so a covering picture has
        // to be found even when it is not the first thing there.
        var label = world.CreateObject("label", top);
        label.AddComponent<RectTransform>().Fill();
        label.AddComponent<Text>().text = "drawn before the cover";
        switch (layout)
        {
            case "solid full rectangle": Picture(top, "cover"); break;
            // At alpha 0.9 a tenth of what lies below still shows through, so nearly opaque must
            // not count.
            case "see-through full rectangle": Picture(top, "cover").color = new Color(0, 0, 0, 0.9f); break;
            case "solid rectangle short of an edge": Picture(top, "cover").rectTransform.Fill(1); break;
            case "solid full rounded panel": Picture(top, "cover").sprite = Sprites.Panel; break;
            case "solid full rectangle half filled":
                var half = Picture(top, "cover");
                half.type = ImageType.Filled;
                half.fillAmount = 0.5f;
                break;
            case "solid full rectangle under a later one":
                // The second picture is a child of the first and both fill the view. The first is
                // expected, since what comes after it can still be painted on top.
                Picture(Picture(top, "first").gameObject, "second");
                break;
            case "solid full rectangle in both canvases":
                // Both pictures qualify here, so a search that settled for the lower canvas would
                // answer "under" instead of "cover".
                Picture(below, "under");
                Picture(top, "cover");
                break;
        }
        world.Step();

        int found = UiPainter.Covering(world, out var cover);

        Assert.Equal(canvas, found);
        Assert.Equal(picture, cover?.gameObject.name);
    }

    private static SceneObject Canvas(World world, string name, int order)
    {
        var canvas = world.CreateObject(name);
        canvas.AddComponent<Canvas>().sortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Fills its parent and leaves the image's colour, sprite and type at their defaults, which the
    /// covering cases rely on being solid and plain.
    /// </summary>
    private static Image Picture(SceneObject parent, string name)
    {
        var picture = parent.World.CreateObject(name, parent);
        picture.AddComponent<RectTransform>().Fill();
        return picture.AddComponent<Image>();
    }
}
