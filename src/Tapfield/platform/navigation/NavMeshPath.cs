using System.Numerics;

namespace Tapfield.Platform.Navigation;

/// <summary>The corners of a route over a <see cref="NavMesh"/>, start first; refilled in place by each query.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> points = new(16);

    public IReadOnlyList<Vector3> corners => points;

    /// <summary>Length of the polyline through the corners.</summary>
    public float length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
            return sum;
        }
    }

    public void Clear() => points.Clear();
}
