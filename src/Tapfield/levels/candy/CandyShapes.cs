/*
 * Builds each shape as an ordered list of points and turns a fraction of its length into a
 * position on it. Circle, triangle and star run clockwise from the top back to their start, while
 * the umbrella is one open line. At pairs the path and the lengths by index, so the lengths must
 * come from Cumulative on that same path.
 */
using System.Numerics;

namespace Tapfield.Levels.Candy;

/// <summary>Outlines of the four shapes, as points on the candy's face (x right, z up the screen).</summary>
public static class CandyShapes
{
    public static Vector2[] Circle(float r = 1.0f) => Arc(Vector2.Zero, r, 90, 90 - 360, 48);

    public static Vector2[] Triangle(float r = 1.15f)
    {
        // Four corners for three sides: the last, at 90 - 360 degrees, repeats the first so that
        // Edges closes the loop.
        var corners = Enumerable.Range(0, 4).Select(i => Polar(r, 90 - 120 * i)).ToArray();
        return Edges(corners, 14);
    }

    public static Vector2[] Star(float outer = 1.2f, float inner = 0.5f)
    {
        // Even corners are tips and odd ones notches; the eleventh closes the loop.
        var corners = Enumerable.Range(0, 11).Select(i => Polar(i % 2 == 0 ? outer : inner, 90 - 36 * i)).ToArray();
        return Edges(corners, 5);
    }

    /// <summary>The canopy over the top, a scalloped hem back, then the stem and its hook.</summary>
    public static Vector2[] Umbrella()
    {
        var canopy = Arc(new Vector2(0, 0.1f), 1.15f, 180, 0, 26);
        var hem = new List<Vector2>();
        for (int s = 0; s < 3; s++)
        {
            // Scallop centres run right to left, 0.77, 0, -0.77, so each arc starts where the last
            // one ended.
            float cx = 0.77f - 0.77f * s;
            hem.AddRange(Arc(new Vector2(cx, 0.1f), 0.385f, 0, -180, 8).Skip(1));
        }
        var stem = Edges([new Vector2(0, 0.1f), new Vector2(0, -0.9f)], 8).Skip(1);
        var hook = Arc(new Vector2(-0.25f, -0.9f), 0.25f, 0, -180, 8).Skip(1);
        return [.. canopy, .. hem, new Vector2(0, 0.1f), .. stem, .. hook];
    }

    private static Vector2 Polar(float r, float degrees) =>
        new(r * MathF.Cos(degrees * MathF.PI / 180), r * MathF.Sin(degrees * MathF.PI / 180));

    private static Vector2[] Arc(Vector2 centre, float r, float fromDeg, float toDeg, int steps) =>
        [.. Enumerable.Range(0, steps + 1).Select(i => centre + Polar(r, fromDeg + (toDeg - fromDeg) * i / steps))];

    private static Vector2[] Edges(Vector2[] corners, int perEdge)
    {
        var points = new List<Vector2> { corners[0] };
        for (int c = 0; c + 1 < corners.Length; c++)
            for (int k = 1; k <= perEdge; k++)
                points.Add(Vector2.Lerp(corners[c], corners[c + 1], k / (float)perEdge));
        return [.. points];
    }

    /// <summary>The point a fraction of the way along the outline, by length.</summary>
    public static Vector2 At(Vector2[] path, float[] cumulative, float fraction)
    {
        float total = cumulative[^1];
        float d = Math.Clamp(fraction, 0, 1) * total;
        // A miss gives the complement of the first larger index: with lengths 0, 1, 3 and fraction
        // 0.5, d is 1.5, i becomes 2, and the result lies a quarter of the way from point 1 to
        // point 2.
        int i = Array.BinarySearch(cumulative, d);
        if (i >= 0) return path[i];
        i = ~i;
        if (i <= 0) return path[0];
        if (i >= path.Length) return path[^1];
        float seg = cumulative[i] - cumulative[i - 1];
        return Vector2.Lerp(path[i - 1], path[i], seg > 0 ? (d - cumulative[i - 1]) / seg : 0);
    }

    public static float[] Cumulative(Vector2[] path)
    {
        var c = new float[path.Length];
        for (int i = 1; i < path.Length; i++) c[i] = c[i - 1] + Vector2.Distance(path[i - 1], path[i]);
        return c;
    }
}
