/*
 * Paints by recursing through the scene tree from each enabled canvas, in the order the UI system
 * lists them, passing images to the sprite painter and labels to the text painter. Walk carries a
 * zoom and shift that accumulate through pressed buttons. Draw stores the viewport scale first,
 * because the later conversions read it from the field.
 */
using System.Numerics;
using Raylib_cs;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Image = Tapfield.Platform.UI.Image;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// Draws the canvases, lowest sorting order first, each tree depth-first so children cover their
/// parent and later siblings cover earlier ones.
/// </summary>
internal sealed class UiPainter(SpritePainter sprites, TextPainter text)
{
    private Vector2 toViewport;

    /// <param name="scale">Viewport pixels per reference pixel, per axis.</param>
    public void Draw(World world, Vector2 scale)
    {
        toViewport = scale;
        var canvases = UiSystem.Of(world).Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.isActiveAndEnabled) Walk(canvas.gameObject, 1f, Vector2.Zero);
        }
    }

    // A pressed button shrinks with everything on it: reference points map as p * zoom + shift.
    private void Walk(SceneObject obj, float zoom, Vector2 shift)
    {
        // An inactive object ends the walk here, so its whole subtree stays undrawn.
        if (!obj.activeInHierarchy) return;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null && obj.GetComponent<Button>() is { isActiveAndEnabled: true } button && button.PressScale != 1f)
        {
            var c = rt.WorldRect.center * zoom + shift;
            float s = button.PressScale;
            zoom *= s;
            // Keeps the button's centre fixed while the rest closes in on it. From zoom 1 and
            // shift 0, a centre at 100 with scale 0.9 gives shift 10: 100 still maps to 100, and
            // 200 maps to 190.
            shift = c + (shift - c) * s;
        }

        if (rt is not null)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Image { isActiveAndEnabled: true } image:
                        sprites.DrawImage(image, ToViewport(rt.WorldRect, zoom, shift), Tint(image));
                        break;
                    case Text { isActiveAndEnabled: true } label:
                        // The font size follows the vertical scale alone, whereas the rectangle is
                        // scaled on each axis.
                        text.Draw(label.text, ToViewport(rt.WorldRect, zoom, shift), label.alignment,
                            label.fontSize * zoom * toViewport.Y, label.DrawColor.ToRaylib(), label.outline);
                        break;
                }
            }
        }

        var kids = obj.transform.Children;
        // Zoom and shift are passed by value, so a button's shrink reaches its descendants but not
        // its siblings.
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].gameObject, zoom, shift);
    }

    private static Raylib_cs.Color Tint(Image image) =>
        (image.sprite is { } sprite ? sprite.Tint * image.DrawColor : image.DrawColor).ToRaylib();

    private Rectangle ToViewport(Rect r, float zoom, Vector2 shift)
    {
        // The shift is in reference units, so it is added before the viewport scale is applied;
        // the size takes no shift.
        var p = (r.Position * zoom + shift) * toViewport;
        var size = r.Size * zoom * toViewport;
        return new Rectangle(p.X, p.Y, size.X, size.Y);
    }
}
