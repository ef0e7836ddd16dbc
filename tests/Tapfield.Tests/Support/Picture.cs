using Raylib_cs;

namespace Tapfield.Tests.Support;

/// <summary>A PNG's pixels as RGB bytes, for telling pictures apart and from a blank screen.</summary>
public sealed class Picture
{
    private readonly byte[] rgb;

    private Picture(string name, int width, int height, byte[] rgb)
    {
        Name = name;
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0) throw new InvalidDataException($"{path} did not load as an image");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var rgb = new byte[image.Width * image.Height * 3];
            for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
            {
                rgb[j] = rgba[i];
                rgb[j + 1] = rgba[i + 1];
                rgb[j + 2] = rgba[i + 2];
            }
            return new Picture(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, rgb);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>How many different colours the rows from <paramref name="top"/> to <paramref name="bottom"/> (fractions of the height) hold.</summary>
    public int DistinctColours(float top = 0, float bottom = 1)
    {
        var seen = new HashSet<int>();
        foreach (int c in Colours(top, bottom)) seen.Add(c);
        return seen.Count;
    }

    /// <summary>The share of the pixels taken by the commonest colour.</summary>
    public double CommonestShare()
    {
        var counts = new Dictionary<int, int>();
        foreach (int c in Colours(0, 1)) counts[c] = counts.GetValueOrDefault(c) + 1;
        return counts.Values.Max() / (double)(Width * Height);
    }

    /// <summary>The colour at a point given as fractions of the width and height.</summary>
    public (byte R, byte G, byte B) At(float fx, float fy)
    {
        int x = Math.Clamp((int)(fx * Width), 0, Width - 1), y = Math.Clamp((int)(fy * Height), 0, Height - 1);
        int i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>The mean absolute difference of the two pictures' channels, 0 to 255.</summary>
    public double MeanDifference(Picture other)
    {
        if (other.Width != Width || other.Height != Height) return 255;
        long sum = 0;
        for (int i = 0; i < rgb.Length; i++) sum += Math.Abs(rgb[i] - other.rgb[i]);
        return sum / (double)rgb.Length;
    }

    private IEnumerable<int> Colours(float top, float bottom)
    {
        int from = (int)(top * Height), to = (int)(bottom * Height);
        for (int i = from * Width * 3; i < to * Width * 3; i += 3) yield return rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2];
    }
}
