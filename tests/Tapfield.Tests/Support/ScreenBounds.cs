using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;

namespace Tapfield.Tests.Support;

/// <summary>Where a shape and a UI control lie on the reference canvas, for telling whether one covers the other.</summary>
public static class ScreenBounds
{
    /// <summary>The canvas rectangle round a shape as the camera sees it (a cylinder by its rims, not its box).</summary>
    public static Rect Of(Camera camera, ShapeRenderer shape)
    {
        var t = shape.transform;
        var h = shape.size / 2;
        var points = new List<Vector3>();
        if (shape.shape == ShapeKind.Cylinder)
        {
            for (int i = 0; i < 48; i++)
            {
                float a = i * MathF.Tau / 48;
                foreach (float y in new[] { -h.Y, h.Y })
                    points.Add(new Vector3(MathF.Cos(a) * h.X, y, MathF.Sin(a) * h.Z));
            }
        }
        else
        {
            foreach (float x in new[] { -h.X, h.X })
                foreach (float y in new[] { -h.Y, h.Y })
                    foreach (float z in new[] { -h.Z, h.Z })
                        points.Add(new Vector3(x, y, z));
        }
        var seen = points.Select(p => camera.WorldToScreenPoint(t.TransformPoint(p + shape.offset))).ToList();
        float x0 = seen.Min(p => p.X), x1 = seen.Max(p => p.X), y0 = seen.Min(p => p.Y), y1 = seen.Max(p => p.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public static Rect Of(SceneObject control) => control.GetComponent<RectTransform>()!.WorldRect;

    public static bool Overlap(Rect a, Rect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
}
