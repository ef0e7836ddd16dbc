using System.Numerics;
using Raylib_cs;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Image = Tapfield.Platform.UI.Image;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// Draws the canvases, lowest sorting order first, each tree depth-first so children cover their
/// parent and later siblings cover earlier ones.
/// </summary>
internal sealed class UiPainter(SpritePainter sprites, TextPainter text)
{
    private Vector2 toViewport;

    /// <summary>
    /// The topmost canvas holding a solid picture over the whole view, which hides the scene and
    /// every canvas below it; -1 when none does.
    /// </summary>
    public static int Covering(World world)
    {
        var canvases = UiSystem.Of(world).Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].isActiveAndEnabled && Covers(canvases[i].gameObject, 1f, Vector2.Zero)) return i;
        return -1;
    }

    /// <param name="scale">Viewport pixels per reference pixel, per axis.</param>
    /// <param name="first">The first canvas to draw, in drawing order.</param>
    public void Draw(World world, Vector2 scale, int first)
    {
        toViewport = scale;
        var canvases = UiSystem.Of(world).Canvases;
        for (int i = first; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.isActiveAndEnabled) Walk(canvas.gameObject, 1f, Vector2.Zero);
        }
    }

    private void Walk(SceneObject obj, float zoom, Vector2 shift)
    {
        if (!obj.activeInHierarchy) return;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            Press(obj, rt, ref zoom, ref shift);
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Image { isActiveAndEnabled: true } image:
                        sprites.DrawImage(image, ToViewport(rt.WorldRect, zoom, shift), Tint(image));
                        break;
                    case Text { isActiveAndEnabled: true } label:
                        text.Draw(label.text, ToViewport(rt.WorldRect, zoom, shift), label.alignment,
                            label.fontSize * zoom * toViewport.Y, label.DrawColor.ToRaylib(), label.outline);
                        break;
                }
            }
        }

        var kids = obj.transform.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].gameObject, zoom, shift);
    }

    // A pressed button shrinks with everything on it: reference points map as p * zoom + shift.
    private static void Press(SceneObject obj, RectTransform rt, ref float zoom, ref Vector2 shift)
    {
        if (obj.GetComponent<Button>() is not { isActiveAndEnabled: true } button || button.PressScale == 1f) return;
        var c = rt.WorldRect.center * zoom + shift;
        float s = button.PressScale;
        zoom *= s;
        shift = c + (shift - c) * s;
    }

    // Whether the tree holds an opaque plain rectangle, drawn whole, that spans the reference canvas.
    private static bool Covers(SceneObject obj, float zoom, Vector2 shift)
    {
        if (!obj.activeInHierarchy) return false;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            Press(obj, rt, ref zoom, ref shift);
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Image { isActiveAndEnabled: true } image) continue;
                if ((image.sprite?.Shape ?? SpriteShape.Rect) != SpriteShape.Rect || Tint(image).A != 255) continue;
                if (image.type == ImageType.Filled && image.fillAmount < 1f) continue;
                var r = rt.WorldRect;
                var min = r.Position * zoom + shift;
                var max = min + r.Size * zoom;
                if (min.X <= 0 && min.Y <= 0 && max.X >= Canvas.ReferenceWidth && max.Y >= Canvas.ReferenceHeight) return true;
            }
        }
        var kids = obj.transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (Covers(kids[i].gameObject, zoom, shift)) return true;
        return false;
    }

    private static Raylib_cs.Color Tint(Image image) =>
        (image.sprite is { } sprite ? sprite.Tint * image.DrawColor : image.DrawColor).ToRaylib();

    private Rectangle ToViewport(Rect r, float zoom, Vector2 shift)
    {
        var p = (r.Position * zoom + shift) * toViewport;
        var size = r.Size * zoom * toViewport;
        return new Rectangle(p.X, p.Y, size.X, size.Y);
    }
}
