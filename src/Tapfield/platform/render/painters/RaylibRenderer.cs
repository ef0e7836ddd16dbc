using System.Numerics;
using Raylib_cs;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Window;
using Tapfield.Platform.UI;
using Color = Raylib_cs.Color;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// Draws a world into the window: the scene through the main camera, floating labels, then the
/// canvases, all on the 9:16 reference canvas letterboxed into whatever size the window has.
/// The frame goes straight into the window when it can hold it as drawn (no multisampling, an
/// alpha channel for see-through layers); otherwise it is drawn into a texture and copied there.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private static readonly Color NoCameraBackground = new(24, 26, 32, 255);

    private readonly ShapeMeshes shapes;
    private readonly TextPainter text;
    private readonly SpritePainter sprites;
    private readonly UiPainter ui;
    private readonly RaylibWindowSurface surface = new();
    private RenderTexture2D target;
    private bool hasTarget;
    private int viewX, viewY, viewW, viewH;
    private bool disposed;

    /// <summary>Loads meshes, shader and font; the window must already be open.</summary>
    internal RaylibRenderer(DebugLog log)
    {
        shapes = new ShapeMeshes(log);
        text = new TextPainter(log);
        sprites = new SpritePainter();
        ui = new UiPainter(sprites, text);
    }

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        UpdateViewport();
        if (viewW <= 0 || viewH <= 0)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }

        var registry = RenderRegistry.Of(world);
        var camera = registry.Main;
        var background = camera is null ? NoCameraBackground : camera.backgroundColor.ToRaylib();
        background.A = 255;
        // Under a full-screen panel (loading, an advert, a card) nothing of the scene would show, and
        // the clear paints the panel itself, nearly free where a quad is a pass over every pixel.
        int covering = UiPainter.Hidden(world, out var cover, out float top, out float bottom);
        if (cover is not null) background = UiPainter.CoverColor(cover);
        bool direct = surface.CanDrawDirect();
        if (direct) BeginDirect(background);
        else BeginTarget(background);

        var scale = new Vector2(viewW / Canvas.ReferenceWidth, viewH / Canvas.ReferenceHeight);
        var seen = covering < 0 ? camera : null;
        if (seen is not null)
        {
            // Rows wholly under an opaque band (the banner advert) are left out of the scene.
            int first = (int)MathF.Floor(top * scale.Y), last = (int)MathF.Ceiling(viewH - bottom * scale.Y);
            if (first < last)
                DrawScene(registry, seen, direct ? new Vector4(viewX, Raylib.GetScreenHeight() - viewY - viewH, viewW, viewH) : new Vector4(0, 0, viewW, viewH), first, last);
        }
        // Flat shapes are built in either winding; none of them has a back to hide.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (seen is not null)
        {
            text.Begin();
            DrawLabels(registry, seen, scale);
            text.End();
        }
        ui.Draw(world, scale, Math.Max(covering, 0), cover);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        if (direct) EndDirect();
        else EndTarget();
    }

    /// <summary>Draws a world's canvases over what is already in the window (the menu over the still game).</summary>
    public void DrawOverlay(World world)
    {
        UpdateViewport();
        if (viewW <= 0 || viewH <= 0) return;
        int screenH = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(viewX, screenH - viewY - viewH, viewW, viewH);
        SetCanvasProjection(viewW, viewH);
        sprites.Origin = new Vector2(viewX, viewY);
        Rlgl.DisableBackfaceCulling();
        ui.Draw(world, new Vector2(viewW / Canvas.ReferenceWidth, viewH / Canvas.ReferenceHeight), 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndDirect();
    }

    /// <summary>The small card that says the game stands still, over whatever is drawn; call between BeginDrawing and EndDrawing.</summary>
    public void DrawPausedCard()
    {
        UpdateViewport();
        if (viewW <= 0 || viewH <= 0) return;
        Raylib.DrawRectangle(viewX, viewY, viewW, viewH, new Color(0, 0, 0, 110));
        float w = viewW * 0.44f, h = viewH * 0.085f;
        var card = new Rectangle(viewX + (viewW - w) / 2, viewY + (viewH - h) / 2, w, h);
        Raylib.DrawRectangleRounded(card, 0.45f, 12, new Color(250, 248, 242, 240));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.45f, 12, MathF.Max(1.5f, viewH * 0.003f), new Color(40, 44, 60, 255));
        text.Draw("Paused", card, TextAnchor.Center, h * 0.52f, new Color(40, 44, 60, 255), outline: false);
    }

    /// <summary>A window pixel as a reference-canvas pixel, through the current letterbox.</summary>
    public Vector2 WindowToCanvas(Vector2 windowPixel)
    {
        UpdateViewport();
        if (viewW <= 0 || viewH <= 0) return Vector2.Zero;
        return new Vector2(
            (windowPixel.X - viewX) * Canvas.ReferenceWidth / viewW,
            (windowPixel.Y - viewY) * Canvas.ReferenceHeight / viewH);
    }

    private void UpdateViewport()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float fit = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        viewW = (int)MathF.Round(Canvas.ReferenceWidth * fit);
        viewH = (int)MathF.Round(Canvas.ReferenceHeight * fit);
        viewX = (w - viewW) / 2;
        viewY = (h - viewH) / 2;
    }

    private bool FillsWindow => viewX == 0 && viewY == 0 && viewW == Raylib.GetScreenWidth() && viewH == Raylib.GetScreenHeight();

    private void BeginDirect(Color background)
    {
        int screenH = Raylib.GetScreenHeight();
        // A whole clear costs the driver next to nothing, a clipped one a pass over every pixel it
        // keeps: the window is cleared to the picture's background and the bars painted over it after.
        RaylibGl.Clear(background);
        Rlgl.Viewport(viewX, screenH - viewY - viewH, viewW, viewH);
        SetCanvasProjection(viewW, viewH);
        sprites.Origin = new Vector2(viewX, viewY);
    }

    private void EndDirect()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Rlgl.Viewport(0, 0, w, h);
        SetCanvasProjection(w, h);
        DrawBars(w, h);
    }

    // Nothing of the picture reaches outside its viewport, so painting the bars last covers only them.
    private void DrawBars(int w, int h)
    {
        if (FillsWindow) return;
        if (viewY > 0) Raylib.DrawRectangle(0, 0, w, viewY, Color.Black);
        if (viewY + viewH < h) Raylib.DrawRectangle(0, viewY + viewH, w, h - viewY - viewH, Color.Black);
        if (viewX > 0) Raylib.DrawRectangle(0, viewY, viewX, viewH, Color.Black);
        if (viewX + viewW < w) Raylib.DrawRectangle(viewX + viewW, viewY, w - viewX - viewW, viewH, Color.Black);
        Rlgl.DrawRenderBatchActive();
    }

    private static void SetCanvasProjection(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void BeginTarget(Color background)
    {
        // The copy covers the whole window when there are no bars.
        if (!FillsWindow) RaylibGl.Clear(Color.Black);
        EnsureTarget();
        Raylib.BeginTextureMode(target);
        RaylibGl.Clear(background);
        sprites.Origin = Vector2.Zero;
    }

    private void EndTarget()
    {
        Raylib.EndTextureMode();
        // Copied without blending: the texture's alpha is a by-product of drawing, not coverage.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, viewW, -viewH);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(viewX, viewY, viewW, viewH), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void EnsureTarget()
    {
        if (hasTarget && target.Texture.Width == viewW && target.Texture.Height == viewH) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(viewW, viewH);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        hasTarget = true;
    }

    /// <param name="first">The first row of the view to draw, from the top.</param>
    /// <param name="last">The row after the last one to draw.</param>
    private void DrawScene(RenderRegistry registry, Camera camera, Vector4 viewport, int first, int last)
    {
        var t = camera.transform;
        var position = t.position;
        float near = MathF.Max(1e-3f, camera.nearClipPlane);
        float far = MathF.Max(near * 2, camera.farClipPlane);
        var view = new Camera3D
        {
            Position = ShapeMeshes.Mirror(position),
            Target = ShapeMeshes.Mirror(position + t.forward),
            Up = ShapeMeshes.Mirror(t.up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
        // The reference aspect, not the view's rounded one, so the scene matches WorldToScreenPoint.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(camera.fieldOfView * Math.PI / 360.0);
        double right = top * Canvas.ReferenceWidth / Canvas.ReferenceHeight;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);

        shapes.Begin(new ShapeView(position, t.rotation, camera.fieldOfView,
            Canvas.ReferenceWidth / Canvas.ReferenceHeight, near, far, viewH), viewport);
        var list = registry.Shapes;
        for (int i = 0; i < list.Count; i++)
            if (list[i].isActiveAndEnabled) shapes.Add(list[i]);
        bool clipped = first > 0 || last < viewH;
        if (clipped) Raylib.BeginScissorMode((int)sprites.Origin.X, (int)sprites.Origin.Y + first, viewW, last - first);
        bool drew = shapes.Draw();
        if (clipped) Raylib.EndScissorMode();
        Raylib.EndMode3D();
        // A software driver's threads fill the scene while the labels and canvases are built. An
        // empty scene (a card over a finished level) is only the clear, which goes with the rest.
        if (drew) RaylibGl.Flush();
    }

    private void DrawLabels(RenderRegistry registry, Camera camera, Vector2 scale)
    {
        var list = registry.Labels;
        for (int i = 0; i < list.Count; i++)
        {
            var label = list[i];
            if (!label.isActiveAndEnabled || label.text.Length == 0) continue;
            var p = camera.WorldToScreenPoint(label.transform.position + label.offset);
            if (p.Z <= 0) continue;
            text.DrawFloating(label.text, new Vector2(p.X, p.Y) * scale, label.fontSize * scale.Y, label.color.ToRaylib());
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        ui.Dispose();
        text.Dispose();
        shapes.Dispose();
    }
}
