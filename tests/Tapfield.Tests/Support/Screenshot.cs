/*
 * Loads a saved frame and samples its pixels by position on the 1080 by 1920 canvas, whatever size
 * the window was. Classify then reduces a sampled colour to a name that a test can compare.
 */
using System.Numerics;
using Raylib_cs;

namespace Tapfield.Tests.Support;

/// <summary>A saved frame, read through reference-canvas coordinates (the window letterboxes the canvas).</summary>
public sealed class Screenshot : IDisposable
{
    private Image image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, "the screenshot did not load");
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public Color AtCanvas(float x, float y)
    {
        // The smaller ratio fits the whole canvas and the rest is split into equal bars: a
        // 540x1200 image gives scale 0.5 and oy 120, so canvas (540, 960) reads pixel (270, 600).
        float scale = MathF.Min(image.Width / 1080f, image.Height / 1920f);
        float ox = (image.Width - 1080f * scale) / 2, oy = (image.Height - 1920f * scale) / 2;
        int px = (int)MathF.Round(ox + x * scale), py = (int)MathF.Round(oy + y * scale);
        return Raylib.GetImageColor(image, px, py);
    }

    public Color AtCanvas(Vector2 p) => AtCanvas(p.X, p.Y);

    public static string Classify(Color c)
    {
        if (c.R > 200 && c.G is > 110 and < 190 && c.B < 90) return "orange";
        if (c.G > c.R + 40 && c.G > c.B + 40) return "green";
        if (Math.Abs(c.R - c.G) < 25 && Math.Abs(c.G - c.B) < 30 && c.R is > 100 and < 200) return "grey";
        // An unmatched colour comes back as its numbers, so a failed comparison shows them.
        return $"rgb({c.R},{c.G},{c.B})";
    }

    public void Dispose() => Raylib.UnloadImage(image);
}
