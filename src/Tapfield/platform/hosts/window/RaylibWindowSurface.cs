using Raylib_cs;

namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// Whether a frame can be drawn straight into the window. It must not be multisampled (the frame
/// is drawn without it, and the software driver pays four times over), must be as many pixels as
/// the screen reports (no high-DPI scaling), and must keep alpha, which see-through layers use as scratch. The last is
/// only known by trying, once.
/// </summary>
internal sealed class RaylibWindowSurface
{
    private const int DstAlpha = 0x0304;
    private const int Zero = 0;
    private const int FuncAdd = 0x8006;

    private bool? keepsAlpha;

    /// <summary>Call between BeginDrawing and EndDrawing, before the frame is drawn.</summary>
    public bool CanDrawDirect()
    {
        if (Raylib.IsWindowState(ConfigFlags.Msaa4xHint)) return false;
        // A high-DPI framebuffer has more pixels than the screen size says. (The render size raylib
        // reports is the one the window opened with, stale after any resize, so it cannot tell.)
        if (Raylib.IsWindowState(ConfigFlags.HighDpiWindow)) return false;
        keepsAlpha ??= ProbeAlpha();
        return keepsAlpha.Value;
    }

    // Clears the window's alpha to zero and paints white scaled by it: black if the alpha was kept.
    // Only a corner is read back: the whole window would be two copies of it at once, megabytes at
    // the start's peak.
    private static unsafe bool ProbeAlpha()
    {
        if (Raylib.GetScreenWidth() < Corner || Raylib.GetScreenHeight() < Corner) return false;
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactors(DstAlpha, Zero, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        // The read-back starts at the framebuffer's origin, the window's bottom-left corner.
        Raylib.DrawRectangle(0, Raylib.GetScreenHeight() - Corner, Corner, Corner, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        byte* pixels = Rlgl.ReadScreenPixels(Corner, Corner);
        if (pixels == null) return false;
        try
        {
            int middle = (Corner / 2 * Corner + Corner / 2) * 4;
            return pixels[middle] < 128;
        }
        finally { Raylib.MemFree(pixels); }
    }

    private const int Corner = 8;
}
