using System.Numerics;
using Tapfield.Platform.Render.Painters;

namespace Tapfield.Tests.Render;

/// <summary>
/// A traced shape's quad is all that is drawn of it: a pixel of the shape outside the box is lost,
/// and a box much larger than the shape shades pixels for nothing.
/// </summary>
public class TraceViewTests
{
    private const float TanX = 0.45f, TanY = 0.8f, Near = 0.3f;

    public static TheoryData<string, float, float, float, float, float> Spheres => new()
    {
        // camera yaw in degrees, sphere centre in the camera's frame, radius
        { "ahead, far", 0, 0, 0, 30, 1 },
        { "at the right edge", 0, 5.5f, 0, 12, 1 },
        { "high and left, close", 0, -1.2f, 1.6f, 2.5f, 1 },
        { "nearly touching the near plane", 0, 0.5f, -0.4f, Near + 0.25f, 0.2f },
        { "turned camera, off to one side", 35, 3, -2, 9, 1.5f },
        { "a small one far off", -60, -4, 3, 60, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void The_box_holds_every_point_of_the_sphere_and_no_more(string where, float yaw, float x, float y, float z, float radius)
    {
        var (view, eye, right, up, forward) = View(yaw);
        var centre = eye + right * x + up * y + forward * z;
        var box = ScreenBox.Empty;
        Assert.True(view.Widen(centre, radius, ref box), where);

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        const int Steps = 240;
        for (int i = 0; i <= Steps; i++)
            for (int j = 0; j < 2 * Steps; j++)
            {
                float polar = MathF.PI * i / Steps, around = MathF.PI * j / Steps;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around));
                var q = centre + radius * n - eye;
                float depth = Vector3.Dot(q, forward);
                float sx = Vector3.Dot(q, right) / depth / TanX, sy = Vector3.Dot(q, up) / depth / TanY;
                minX = MathF.Min(minX, sx); maxX = MathF.Max(maxX, sx);
                minY = MathF.Min(minY, sy); maxY = MathF.Max(maxY, sy);
            }

        float width = maxX - minX, height = maxY - minY, slack = 1e-4f;
        Assert.True(box.Left <= minX + slack && box.Right >= maxX - slack && box.Bottom <= minY + slack && box.Top >= maxY - slack,
            $"{where}: box {box.Left}..{box.Right} x {box.Bottom}..{box.Top} misses the sphere's {minX}..{maxX} x {minY}..{maxY}");
        // The samples fall a little inside the true outline; the box may not reach further than that.
        Assert.True(box.Right - box.Left <= width * 1.01f + slack && box.Top - box.Bottom <= height * 1.01f + slack,
            $"{where}: box {box.Right - box.Left} x {box.Top - box.Bottom} for a sphere {width} x {height} across");
    }

    [Theory]
    [InlineData("behind the eye", -5f, 1f)]
    [InlineData("round the eye", 0.5f, 1f)]
    [InlineData("through the near plane", 0.9f, 0.7f)]
    public void A_sphere_reaching_the_near_plane_has_no_box(string where, float depth, float radius)
    {
        var (view, eye, _, _, forward) = View(0);
        var box = ScreenBox.Empty;
        Assert.False(view.Widen(eye + forward * depth, radius, ref box), where);
    }

    [Fact]
    public void A_box_grows_to_hold_both_ends_of_a_capsule()
    {
        var (view, eye, right, _, forward) = View(0);
        var box = ScreenBox.Empty;
        Assert.True(view.Widen(eye + forward * 10 - right * 2, 0.5f, ref box));
        Assert.True(view.Widen(eye + forward * 10 + right * 2, 0.5f, ref box));
        Assert.True(box.Left < -0.4f && box.Right > 0.4f, $"{box.Left}..{box.Right}");
        Assert.Equal(-box.Left, box.Right, 4);
    }

    private static (TraceView View, Vector3 Eye, Vector3 Right, Vector3 Up, Vector3 Forward) View(float yawDegrees)
    {
        var eye = new Vector3(1, 2, -3);
        var turn = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, 0.3f, 0);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        return (new TraceView(eye, right, up, forward, TanX, TanY, Near), eye, right, up, forward);
    }
}
