using Raylib_cs;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// Paints a see-through shape built from overlapping parts as one layer, so overlaps do not show
/// darker. The parts are drawn twice: first to write the colour's alpha into the target's alpha as a
/// coverage mask, then to blend the colour by that mask, which is zeroed on first touch.
/// The target's alpha is scratch: the frame is copied to the window without blending.
/// </summary>
internal static class CoverageBlend
{
    private const int Zero = 0;
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int DstAlpha = 0x0304;
    private const int OneMinusDstAlpha = 0x0305;
    private const int FuncAdd = 0x8006;

    /// <summary>Parts drawn now set the mask; give them the colour's alpha.</summary>
    public static void BeginMask()
    {
        Rlgl.SetBlendFactorsSeparate(Zero, One, SrcAlpha, Zero, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Parts drawn now paint the colour where the mask is; give them the colour, opaque.</summary>
    public static void BeginPaint()
    {
        Rlgl.SetBlendFactorsSeparate(DstAlpha, OneMinusDstAlpha, Zero, Zero, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public static void End() => Rlgl.SetBlendMode(BlendMode.Alpha);
}
