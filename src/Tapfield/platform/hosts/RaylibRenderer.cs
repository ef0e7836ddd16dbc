/*
 * Draws each frame into an off-screen texture of the largest size that fits the window at the
 * reference aspect, then copies it over a black background. Draw times the whole call and DrawX
 * does the work: viewport, texture, scene, labels, canvases, copy, each layer painted over the one
 * before. WindowToCanvas runs the same viewport backwards for pointer positions. Timings gather in
 * static fields shared by all instances: stage sums go to stderr every 100 frames, and per-frame
 * rows go to a CSV file when the process exits.
 */
using System.Numerics;
using Raylib_cs;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;
using Camera = Tapfield.Platform.Render.Camera;
using Color = Raylib_cs.Color;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// Draws a world into the window: the scene through the main camera, floating labels, then the
/// canvases, all on the 9:16 reference canvas letterboxed into whatever size the window has.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private static readonly Color NoCameraBackground = new(24, 26, 32, 255);

    private readonly ShapeMeshes shapes;
    private readonly TextPainter text;
    private readonly UiPainter ui;
    private RenderTexture2D target;
    private bool hasTarget;
    private int viewX, viewY, viewW, viewH;
    private bool disposed;

    /// <summary>Loads meshes, shader and font; the window must already be open.</summary>
    public RaylibRenderer(DebugLog log)
    {
        shapes = new ShapeMeshes(log);
        text = new TextPainter(log);
        // The canvases and the floating labels share one text painter, so it is disposed once, by
        // this class.
        ui = new UiPainter(new SpritePainter(), text);
    }

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] private static extern void glFinish();
    private static readonly System.Diagnostics.Stopwatch Sw = new();
    /// <summary>
    /// Milliseconds summed per stage: 0 clear, 1 scene, 2 labels, 3 canvases, 4 copy to the window.
    /// Slot 5, gathering the shapes, lies inside the scene stage, so adding all six would count it
    /// twice.
    /// </summary>
    private static readonly double[] Acc = new double[6];
    private static int frames;
    public static double EndMs;
    private static readonly double[] FEnd = new double[20000];
    private static double CpuDraw; private static long AllocBytes;
    /// <summary>
    /// Read once, when the type is initialised. NOFIN drops the waits for the GPU, so stage times
    /// then show CPU time without forced completion; NOSCENE leaves the shapes out.
    /// </summary>
    private static readonly bool NoFinish = Environment.GetEnvironmentVariable("NOFIN") is not null, NoScene = Environment.GetEnvironmentVariable("NOSCENE") is not null;
    /// <summary>
    /// Flushing and waiting charges stage i with the GPU work it queued; the restart makes the next
    /// mark measure only what follows.
    /// </summary>
    private static void Mark(int i) { if (!NoFinish) { Rlgl.DrawRenderBatchActive(); glFinish(); } Acc[i] += Sw.Elapsed.TotalMilliseconds; Sw.Restart(); }
    private static readonly System.Diagnostics.Stopwatch Wall = System.Diagnostics.Stopwatch.StartNew();
    private static readonly double[] FStart = new double[20000], FDraw = new double[20000];
    private static readonly int[] FShapes = new int[20000];
    private static int fi;
    /// <summary>
    /// Row i takes its last column from entry i + 1, the value EndMs had once the next frame was
    /// drawn; the final row has no successor and gets 0.
    /// </summary>
    static RaylibRenderer() { AppDomain.CurrentDomain.ProcessExit += (_, _) => { using var w = new StreamWriter("/tmp/frames.csv"); for (int i = 0; i < fi; i++) w.WriteLine($"{i},{FStart[i]:F3},{FDraw[i]:F3},{FShapes[i]},{(i + 1 < fi ? FEnd[i + 1] : 0):F3}"); }; }
    public void Draw(World world)
    {
        double t0 = Wall.Elapsed.TotalMilliseconds;
        // The finally block keeps a row even when DrawX returns early or throws. Recording stops
        // when the arrays are full, after 20000 frames, while drawing goes on. The shape count
        // includes disabled shapes.
        try { DrawX(world); } finally { if (fi < FStart.Length) { FStart[fi] = t0; FDraw[fi] = Wall.Elapsed.TotalMilliseconds - t0; FShapes[fi] = RenderRegistry.Of(world).Shapes.Count; FEnd[fi] = EndMs; fi++; } }
    }
    public void DrawX(World world)
    {
        // Work left from before this call is finished first, so it is not charged to the clear
        // stage.
        if (!NoFinish) { Rlgl.DrawRenderBatchActive(); glFinish(); } Sw.Restart();
        // Sums are divided by the 100 frames between reports, so 250 ms prints as 2.50, then
        // reset. Tick counts use a factor of 10: 1000 for milliseconds over 100 frames. The alloc
        // figure is a total, not an average.
        if (++frames % 100 == 0) { Console.Error.WriteLine($"PROF {frames} clear {Acc[0]/100:F2} scene {Acc[1]/100:F2} labels {Acc[2]/100:F2} ui {Acc[3]/100:F2} blit {Acc[4]/100:F2} build {Acc[5]/100:F2} submit {CpuDraw/100:F2} alloc {AllocBytes} v {ShapeChunk.Verts/100} i {ShapeChunk.Idx/300} up {ShapeChunk.UpTicks*10.0/System.Diagnostics.Stopwatch.Frequency:F2} dm {ShapeChunk.DrawTicks*10.0/System.Diagnostics.Stopwatch.Frequency:F2} n={RenderRegistry.Of(world).Shapes.Count}"); Array.Clear(Acc); CpuDraw = 0; AllocBytes = 0; ShapeChunk.Verts = 0; ShapeChunk.UpTicks = 0; ShapeChunk.DrawTicks = 0; ShapeChunk.Idx = 0; }
        Raylib.ClearBackground(Color.Black);
        UpdateViewport();
        // A window with no area, such as one of zero height, has no room for a texture, so the
        // frame ends with the black clear.
        if (viewW <= 0 || viewH <= 0) return;
        EnsureTarget();

        Raylib.BeginTextureMode(target);
        var registry = RenderRegistry.Of(world);
        var camera = registry.Main;
        var background = camera is null ? NoCameraBackground : camera.backgroundColor.ToRaylib();
        background.A = 255;
        Raylib.ClearBackground(background);
        Mark(0);
        // Turns reference-canvas units into texture pixels: a view half the reference width gives
        // X = 0.5.
        var scale = new Vector2(viewW / Canvas.ReferenceWidth, viewH / Canvas.ReferenceHeight);
        if (camera is not null) DrawScene(registry, camera);
        Mark(1);
        // Flat shapes are built in either winding; none of them has a back to hide.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (camera is not null) DrawLabels(registry, camera, scale);
        Mark(2);
        ui.Draw(world, scale);
        // Queued triangles are drawn with the state in force at the flush, so labels and canvases
        // must go out before culling is switched back on.
        Rlgl.DrawRenderBatchActive();
        Mark(3);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();

        // Copied without blending: the texture's alpha is a by-product of drawing, not coverage.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // OpenGL keeps render textures bottom row first; the negative height flips the picture
        // upright.
        var source = new Rectangle(0, 0, viewW, -viewH);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(viewX, viewY, viewW, viewH), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Mark(4);
    }

    /// <summary>A window pixel as a reference-canvas pixel, through the current letterbox.</summary>
    public Vector2 WindowToCanvas(Vector2 windowPixel)
    {
        // Recomputed here so a pointer position is mapped through the window's present size, even
        // if it was resized since the last draw.
        UpdateViewport();
        if (viewW <= 0 || viewH <= 0) return Vector2.Zero;
        // Not clamped: with viewX = 100, pixel 100 maps to 0 and pixel 50, in the left bar, to a
        // negative X.
        return new Vector2(
            (windowPixel.X - viewX) * Canvas.ReferenceWidth / viewW,
            (windowPixel.Y - viewY) * Canvas.ReferenceHeight / viewH);
    }

    private void UpdateViewport()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The tighter side decides. A window twice the reference width at the reference height
        // gives fit 1 and bars of half the reference width on each side.
        float fit = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        viewW = (int)MathF.Round(Canvas.ReferenceWidth * fit);
        viewH = (int)MathF.Round(Canvas.ReferenceHeight * fit);
        viewX = (w - viewW) / 2;
        viewY = (h - viewH) / 2;
    }

    private void EnsureTarget()
    {
        // The texture is kept until the view size changes; the old one is unloaded first because
        // the garbage collector does not free GPU memory.
        if (hasTarget && target.Texture.Width == viewW && target.Texture.Height == viewH) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(viewW, viewH);
        // The copy to the window is pixel for pixel, so no smoothing is wanted.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        hasTarget = true;
    }

    private void DrawScene(RenderRegistry registry, Camera camera)
    {
        var t = camera.transform;
        var position = t.position;
        // A perspective frustum needs a positive near plane and a farther far plane; 0 for both
        // becomes 0.001 and 0.002.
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
        // The reference aspect, not the texture's rounded one, so the scene matches WorldToScreenPoint.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Degrees to half an angle in radians: a vertical field of 60 gives tan 30°, so top is
        // about 0.577 × near.
        double top = near * Math.Tan(camera.fieldOfView * Math.PI / 360.0);
        double right = top * Canvas.ReferenceWidth / Canvas.ReferenceHeight;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);

        // Takes the same aspect and clip planes as the frustum above; change them together. Begin,
        // Add and Draw run in that order, before EndMode3D drops the camera's matrices.
        shapes.Begin(new ShapeView(position, t.rotation, camera.fieldOfView,
            Canvas.ReferenceWidth / Canvas.ReferenceHeight, near, far, viewH));
        var list = registry.Shapes;
        var sw0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < list.Count; i++)
            if (!NoScene && list[i].isActiveAndEnabled) shapes.Add(list[i]);
        var sw1 = System.Diagnostics.Stopwatch.GetTimestamp();
        shapes.Draw();
        var sw2 = System.Diagnostics.Stopwatch.GetTimestamp();
        Acc[5] += (sw1 - sw0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        CpuDraw += (sw2 - sw1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        AllocBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        Raylib.EndMode3D();
    }

    private void DrawLabels(RenderRegistry registry, Camera camera, Vector2 scale)
    {
        var list = registry.Labels;
        for (int i = 0; i < list.Count; i++)
        {
            var label = list[i];
            if (!label.isActiveAndEnabled || label.text.Length == 0) continue;
            var p = camera.WorldToScreenPoint(label.transform.position + label.offset);
            // A point level with or behind the camera still yields screen coordinates, so without
            // this check its label could appear in view.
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
        text.Dispose();
        shapes.Dispose();
    }
}
