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
internal sealed class UiPainter : IDisposable
{
    // Shapes are untextured: raylib draws them from a white texel, which multiplies by one.
    private const string ShapeFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly SpritePainter sprites;
    private readonly TextPainter text;
    private readonly Shader shapeShader;
    private readonly bool hasShapeShader;
    private Vector2 toViewport;
    private Image? hidden;
    private Pen pen;

    // How the next part is drawn. Opaque shapes replace what is below them (raylib's shapes have
    // no soft edges), so they are drawn without blending and without the texel; each change of pen
    // costs a flush, so it changes only when the next part needs it.
    private enum Pen { Text, Opaque, SeeThrough }

    public UiPainter(SpritePainter sprites, TextPainter text)
    {
        this.sprites = sprites;
        this.text = text;
        shapeShader = Raylib.LoadShaderFromMemory(null, ShapeFragment);
        hasShapeShader = Raylib.IsShaderValid(shapeShader) && shapeShader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>
    /// The topmost canvas holding a solid picture over the whole view, which hides the scene and
    /// every canvas below it, and that picture; -1 and null when none does.
    /// </summary>
    public static int Covering(World world, out Image? cover)
    {
        var canvases = UiSystem.Of(world).Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            cover = canvases[i].isActiveAndEnabled ? Cover(canvases[i].gameObject, 1f, Vector2.Zero) : null;
            if (cover is not null) return i;
        }
        cover = null;
        return -1;
    }

    /// <summary>The colour a covering picture paints the whole view with.</summary>
    public static Raylib_cs.Color CoverColor(Image cover) => Tint(cover);

    /// <param name="scale">Viewport pixels per reference pixel, per axis.</param>
    /// <param name="first">The first canvas to draw, in drawing order.</param>
    /// <param name="cover">
    /// A picture of the first canvas that covers the whole view and is already painted (the frame
    /// was cleared to its colour): it and everything drawn before it are left out.
    /// </param>
    public void Draw(World world, Vector2 scale, int first, Image? cover = null)
    {
        toViewport = scale;
        hidden = cover;
        pen = Pen.Text;
        var canvases = UiSystem.Of(world).Canvases;
        for (int i = first; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.isActiveAndEnabled) Walk(canvas.gameObject, 1f, Vector2.Zero);
        }
        Use(Pen.Text);
        hidden = null;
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
                        if (hidden is not null)
                        {
                            if (image == hidden) hidden = null;
                            break;
                        }
                        var tint = Tint(image);
                        Use(tint.A == 255 ? Pen.Opaque : Pen.SeeThrough);
                        sprites.DrawImage(image, ToViewport(rt.WorldRect, zoom, shift), tint);
                        break;
                    case Text { isActiveAndEnabled: true } label:
                        if (hidden is not null) break;
                        Use(Pen.Text);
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

    private void Use(Pen next)
    {
        if (next == pen) return;
        Rlgl.DrawRenderBatchActive();
        if (next == Pen.Opaque) Rlgl.DisableColorBlend();
        else if (pen == Pen.Opaque) Rlgl.EnableColorBlend();
        if (hasShapeShader)
        {
            if (next == Pen.Text) Raylib.EndShaderMode();
            else if (pen == Pen.Text) Raylib.BeginShaderMode(shapeShader);
        }
        pen = next;
    }

    // The first opaque plain rectangle in the tree, drawn whole, that spans the reference canvas.
    private static Image? Cover(SceneObject obj, float zoom, Vector2 shift)
    {
        if (!obj.activeInHierarchy) return null;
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
                if (min.X <= 0 && min.Y <= 0 && max.X >= Canvas.ReferenceWidth && max.Y >= Canvas.ReferenceHeight) return image;
            }
        }
        var kids = obj.transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (Cover(kids[i].gameObject, zoom, shift) is { } image) return image;
        return null;
    }

    private static Raylib_cs.Color Tint(Image image) =>
        (image.sprite is { } sprite ? sprite.Tint * image.DrawColor : image.DrawColor).ToRaylib();

    private Rectangle ToViewport(Rect r, float zoom, Vector2 shift)
    {
        var p = (r.Position * zoom + shift) * toViewport;
        var size = r.Size * zoom * toViewport;
        return new Rectangle(p.X, p.Y, size.X, size.Y);
    }

    public void Dispose()
    {
        if (hasShapeShader) Raylib.UnloadShader(shapeShader);
    }
}
