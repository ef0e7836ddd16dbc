/*
 * Clamps and rounds each channel separately, alpha included, without premultiplying.
 */
using RlColor = Raylib_cs.Color;

namespace Tapfield.Platform.Render.Painters;

/// <summary>Converts the game's 0..1 colours to raylib's bytes.</summary>
internal static class RaylibColors
{
    public static RlColor ToRaylib(this Tapfield.Platform.Core.Color c) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// NaN becomes 0 because Math.Clamp would pass it through; adding 0.5 makes the cast round, so
    /// 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
}
