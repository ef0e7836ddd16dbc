using System.Numerics;

namespace Tapfield.Platform.Navigation;

/// <summary>
/// A walkable surface of convex polygons on the XZ plane at one height. Polygons are given as (x, z)
/// points; two polygons are linked where they share an edge with the same two end points.
/// </summary>
public sealed class NavMesh
{
    private const float Eps = 1e-4f;

    private readonly Vector2[][] polygons;
    private readonly int[][] links;

    // Search state, kept between queries so a path query allocates nothing once warmed up.
    private readonly float[] cost;
    private readonly Vector2[] entry;
    private readonly int[] from;
    private readonly int[] seen;
    private readonly bool[] closed;
    // Sized for the longest route the surface has, so the first query grows nothing either.
    private readonly List<int> open;
    private readonly List<int> corridor;
    private readonly List<Vector2> portalLeft;
    private readonly List<Vector2> portalRight;
    private int searchId;

    public NavMesh(IEnumerable<IReadOnlyList<Vector2>> walkable, float height = 0f)
    {
        this.height = height;
        polygons = walkable.Select(CounterClockwise).ToArray();
        links = new int[polygons.Length][];
        for (int a = 0; a < polygons.Length; a++)
        {
            var pa = polygons[a];
            links[a] = new int[pa.Length];
            for (int e = 0; e < pa.Length; e++) links[a][e] = FindNeighbour(a, pa[e], pa[(e + 1) % pa.Length]);
        }
        cost = new float[polygons.Length];
        entry = new Vector2[polygons.Length];
        from = new int[polygons.Length];
        seen = new int[polygons.Length];
        closed = new bool[polygons.Length];
        open = new(polygons.Length);
        corridor = new(polygons.Length);
        portalLeft = new(polygons.Length + 1);
        portalRight = new(polygons.Length + 1);
    }

    /// <summary>The surface's y; paths and clamped points lie at this height.</summary>
    public float height { get; }

    public int polygonCount => polygons.Length;

    public IReadOnlyList<Vector2> Polygon(int index) => polygons[index];

    /// <summary>Polygon index across each edge (edge i runs from point i to i + 1), -1 at the border.</summary>
    public IReadOnlyList<int> Neighbours(int index) => links[index];

    /// <summary>The polygon holding the point (x, z), or -1.</summary>
    public int FindPolygon(Vector2 p)
    {
        for (int i = 0; i < polygons.Length; i++)
            if (Contains(polygons[i], p)) return i;
        return -1;
    }

    /// <summary>The point of the surface nearest to <paramref name="point"/> in XZ, at the surface's height.</summary>
    public Vector3 ClosestPoint(Vector3 point) => To3(Closest(Flat(point), out _));

    /// <summary>
    /// Fills <paramref name="path"/> with the shortest corridor's pulled-taut corners from one point to another;
    /// both ends are first moved to the nearest surface point. False (and an empty path) on an empty surface
    /// or when no corridor links the two.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, NavMeshPath path)
    {
        path.points.Clear();
        if (polygons.Length == 0) return false;
        var s = Closest(Flat(start), out int startPoly);
        var t = Closest(Flat(end), out int endPoly);
        if (!FindCorridor(s, startPoly, t, endPoly)) return false;
        BuildPortals(s, t);
        PullString(path.points);
        return true;
    }

    private bool FindCorridor(Vector2 s, int startPoly, Vector2 t, int endPoly)
    {
        corridor.Clear();
        searchId++;
        open.Clear();
        Visit(startPoly, 0, s, -1);
        open.Add(startPoly);
        while (open.Count > 0)
        {
            int best = 0;
            float bestF = float.MaxValue;
            for (int i = 0; i < open.Count; i++)
            {
                int p = open[i];
                float f = cost[p] + Vector2.Distance(entry[p], t);
                if (f < bestF) (bestF, best) = (f, i);
            }
            int cur = open[best];
            open[best] = open[^1];
            open.RemoveAt(open.Count - 1);
            if (closed[cur]) continue;
            closed[cur] = true;
            if (cur == endPoly)
            {
                for (int p = cur; p >= 0; p = from[p]) corridor.Add(p);
                corridor.Reverse();
                return true;
            }
            var poly = polygons[cur];
            for (int e = 0; e < poly.Length; e++)
            {
                int next = links[cur][e];
                if (next < 0) continue;
                // Edge midpoints stand in for where the route crosses; the funnel pass finds the real line.
                var mid = (poly[e] + poly[(e + 1) % poly.Length]) * 0.5f;
                float g = cost[cur] + Vector2.Distance(entry[cur], mid);
                if (seen[next] == searchId && (closed[next] || g >= cost[next])) continue;
                Visit(next, g, mid, cur);
                open.Add(next);
            }
        }
        return false;
    }

    private void Visit(int poly, float g, Vector2 at, int parent)
    {
        if (seen[poly] != searchId) closed[poly] = false;
        seen[poly] = searchId;
        cost[poly] = g;
        entry[poly] = at;
        from[poly] = parent;
    }

    private void BuildPortals(Vector2 s, Vector2 t)
    {
        portalLeft.Clear();
        portalRight.Clear();
        portalLeft.Add(s);
        portalRight.Add(s);
        for (int i = 0; i + 1 < corridor.Count; i++)
        {
            int cur = corridor[i];
            int next = corridor[i + 1];
            var poly = polygons[cur];
            int e = Array.IndexOf(links[cur], next);
            // Leaving a counter-clockwise polygon through edge a->b, b is on the walker's left.
            portalRight.Add(poly[e]);
            portalLeft.Add(poly[(e + 1) % poly.Length]);
        }
        portalLeft.Add(t);
        portalRight.Add(t);
    }

    private void PullString(List<Vector3> output)
    {
        var apex = portalLeft[0];
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        output.Add(To3(apex));
        for (int i = 1; i < portalLeft.Count; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];

            if (Cross(right - apex, r - apex) >= 0)
            {
                if (Near(apex, right) || Cross(left - apex, r - apex) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left leg: the left corner is on the path.
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(output, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(left - apex, l - apex) <= 0)
            {
                if (Near(apex, left) || Cross(right - apex, l - apex) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(output, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(output, portalLeft[^1]);
    }

    private void AddCorner(List<Vector3> output, Vector2 p)
    {
        var q = To3(p);
        if (output.Count == 0 || Vector3.DistanceSquared(output[^1], q) > Eps * Eps) output.Add(q);
    }

    private Vector2 Closest(Vector2 p, out int poly)
    {
        poly = FindPolygon(p);
        if (poly >= 0) return p;
        float best = float.MaxValue;
        var nearest = p;
        for (int i = 0; i < polygons.Length; i++)
        {
            var pts = polygons[i];
            for (int e = 0; e < pts.Length; e++)
            {
                var q = ClosestOnSegment(p, pts[e], pts[(e + 1) % pts.Length]);
                float d = Vector2.DistanceSquared(p, q);
                if (d < best) (best, nearest, poly) = (d, q, i);
            }
        }
        return nearest;
    }

    private int FindNeighbour(int self, Vector2 a, Vector2 b)
    {
        for (int other = 0; other < polygons.Length; other++)
        {
            if (other == self) continue;
            var pts = polygons[other];
            for (int e = 0; e < pts.Length; e++)
                if (Near(pts[e], b) && Near(pts[(e + 1) % pts.Length], a)) return other;
        }
        return -1;
    }

    private static Vector2[] CounterClockwise(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 3) throw new ArgumentException("A walkable polygon needs at least three points.", nameof(points));
        var copy = points.ToArray();
        float area = 0;
        for (int i = 0; i < copy.Length; i++) area += Cross(copy[i], copy[(i + 1) % copy.Length]);
        if (area < 0) Array.Reverse(copy);
        return copy;
    }

    private static bool Contains(Vector2[] poly, Vector2 p)
    {
        for (int i = 0; i < poly.Length; i++)
            if (Cross(poly[(i + 1) % poly.Length] - poly[i], p - poly[i]) < -Eps) return false;
        return true;
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float u = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * u;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) <= Eps * Eps;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private Vector3 To3(Vector2 p) => new(p.X, height, p.Y);
}
