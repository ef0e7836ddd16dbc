using Raylib_cs;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// Paints a see-through shape built from overlapping parts (or an outline made of offset copies) as
/// one layer, so overlaps do not show darker. The parts are drawn three times: to clear the target's
/// alpha under them, to gather their coverage there (the most any part gives), and to blend the
/// colour by that coverage, zeroing it on first touch so later parts add nothing. The target's alpha
/// is scratch: the frame is copied to the window without blending.
/// </summary>
internal static class CoverageBlend
{
    private const int Zero = 0;
    private const int One = 1;
    private const int DstAlpha = 0x0304;
    private const int OneMinusDstAlpha = 0x0305;
    private const int FuncAdd = 0x8006;
    private const int FuncMax = 0x8008;

    /// <summary>How many times to draw the parts, calling <see cref="BeginPass"/> before each.</summary>
    public const int Passes = 3;

    public static void BeginPass(int pass)
    {
        switch (pass)
        {
            case 0: Rlgl.SetBlendFactorsSeparate(Zero, One, Zero, Zero, FuncAdd, FuncAdd); break;
            case 1: Rlgl.SetBlendFactorsSeparate(Zero, One, One, One, FuncAdd, FuncMax); break;
            default: Rlgl.SetBlendFactorsSeparate(DstAlpha, OneMinusDstAlpha, Zero, Zero, FuncAdd, FuncAdd); break;
        }
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public static void End() => Rlgl.SetBlendMode(BlendMode.Alpha);
}
