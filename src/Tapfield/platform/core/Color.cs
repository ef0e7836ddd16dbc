/*
 * Holds an immutable colour whose operations return a new value; the arithmetic works channel by
 * channel without clamping, so results can leave 0..1.
 */
namespace Tapfield.Platform.Core;

/// <summary>Linear RGBA in 0..1; the game's own colour type so game code never sees a renderer's.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(0.9f, 0.2f, 0.2f);
    public static readonly Color green = new(0.25f, 0.75f, 0.35f);
    public static readonly Color grey = new(0.6f, 0.6f, 0.62f);

    /// <summary>
    /// 0xFF8000 gives r 1, g 128/255 = 0.502 and b 0; bits above the low 24 are ignored, so alpha
    /// comes only from a.
    /// </summary>
    public static Color FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// t is not limited: 0 gives x, 1 gives y, and 1.5 overshoots y by half the distance.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
}
