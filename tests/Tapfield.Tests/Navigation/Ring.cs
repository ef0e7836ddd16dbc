using System.Numerics;
using Tapfield.Platform.Navigation;

namespace Tapfield.Tests.Navigation;

/// <summary>A 10 x 10 floor with a 4 x 2 block in the middle (x 3..7, z 4..6), cut into eight rectangles.</summary>
internal static class Ring
{
    public const float X0 = 3, X1 = 7, Z0 = 4, Z1 = 6;

    public static NavMesh Mesh()
    {
        float[] xs = [0, X0, X1, 10];
        float[] zs = [0, Z0, Z1, 10];
        var rects = new List<Vector2[]>();
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (i != 1 || j != 1)
                    rects.Add([new(xs[i], zs[j]), new(xs[i + 1], zs[j]), new(xs[i + 1], zs[j + 1]), new(xs[i], zs[j + 1])]);
        return new NavMesh(rects);
    }

    public static bool InsideBlock(Vector3 p) => p.X > X0 + 1e-3f && p.X < X1 - 1e-3f && p.Z > Z0 + 1e-3f && p.Z < Z1 - 1e-3f;
}
