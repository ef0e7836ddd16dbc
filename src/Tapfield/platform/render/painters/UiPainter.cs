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
    // costs a flush, so it changes only when the next part needs it. Texts and their outlines share
    // one pen.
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
    public static int Covering(World world, out Image? cover) => Hidden(world, out cover, out _, out _);

    /// <summary>
    /// How far down from the top and up from the bottom of the reference canvas opaque bands across
    /// its whole width (a banner) hide whatever is drawn before the canvases.
    /// </summary>
    public static void Bands(World world, out float top, out float bottom) => Hidden(world, out _, out top, out bottom);

    /// <summary>What the canvases hide, in one walk: <see cref="Covering"/> and <see cref="Bands"/>.</summary>
    public static int Hidden(World world, out Image? cover, out float top, out float bottom)
    {
        var found = new Solids();
        int covering = -1;
        cover = null;
        var canvases = UiSystem.Of(world).Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (!canvases[i].isActiveAndEnabled) continue;
            found.Cover = null;
            Scan(canvases[i].gameObject, 1f, Vector2.Zero, ref found);
            if (found.Cover is null) continue;
            covering = i;
            cover = found.Cover;
        }
        top = found.Top;
        bottom = found.Bottom;
        return covering;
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
        text.Begin();
        var canvases = UiSystem.Of(world).Canvases;
        for (int i = first; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.isActiveAndEnabled) Walk(canvas.gameObject, 1f, Vector2.Zero);
        }
        Use(Pen.Text);
        text.End();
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
        if (next == Pen.Text)
        {
            if (!text.Begin() && hasShapeShader) Raylib.EndShaderMode();
        }
        else if (pen == Pen.Text)
        {
            if (hasShapeShader)
            {
                Raylib.BeginShaderMode(shapeShader);
                text.Suspend();
            }
            else text.End();
        }
        pen = next;
    }

    // A canvas's first opaque plain rectangle, drawn whole, that spans the reference canvas, and
    // how far the full-width ones reach in from the top and bottom edges.
    private struct Solids
    {
        public Image? Cover;
        public float Top, Bottom;
    }

    private static void Scan(SceneObject obj, float zoom, Vector2 shift, ref Solids found)
    {
        if (!obj.activeInHierarchy) return;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            Press(obj, rt, ref zoom, ref shift);
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!Solid(comps[i], rt, zoom, shift, out var min, out var max)) continue;
                if (min.X > 0 || max.X < Canvas.ReferenceWidth) continue;
                if (min.Y <= 0) found.Top = MathF.Max(found.Top, max.Y);
                if (max.Y >= Canvas.ReferenceHeight) found.Bottom = MathF.Max(found.Bottom, Canvas.ReferenceHeight - min.Y);
                if (found.Cover is null && min.Y <= 0 && max.Y >= Canvas.ReferenceHeight) found.Cover = (Image)comps[i];
            }
        }
        var kids = obj.transform.Children;
        for (int i = 0; i < kids.Count; i++) Scan(kids[i].gameObject, zoom, shift, ref found);
    }

    // An opaque plain rectangle drawn whole, and where it lies on the reference canvas.
    private static bool Solid(Component component, RectTransform rt, float zoom, Vector2 shift, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if (component is not Image { isActiveAndEnabled: true } image) return false;
        if ((image.sprite?.Shape ?? SpriteShape.Rect) != SpriteShape.Rect || Tint(image).A != 255) return false;
        if (image.type == ImageType.Filled && image.fillAmount < 1f) return false;
        var r = rt.WorldRect;
        min = r.Position * zoom + shift;
        max = min + r.Size * zoom;
        return true;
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
