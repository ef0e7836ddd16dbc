using System.Numerics;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// One primitive's unit mesh, kept on the CPU to be placed into the frame's batch. Built in raylib's
/// space, wound counter-clockwise seen from outside. A capsule's vertices carry which end they belong
/// to, so its body can be stretched without stretching the caps. Round outlines are polygons pushed
/// out until their corners stray as far outside the circle as their edges fall inside it, so coarse
/// ones look as large as the smooth shape; a sphere's no more than 4% out, so what sits on it (eyes
/// on a head) still shows.
/// </summary>
internal sealed class ShapeTemplate
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<float> ends = [];
    private readonly List<ushort> indices = [];

    private ShapeTemplate() { }

    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    /// <summary>-1, 0 or +1: how far along half the capsule's body a vertex is pushed.</summary>
    public float[] Ends { get; private set; } = [];
    public ushort[] Indices { get; private set; } = [];

    public int VertexCount => Positions.Length;
    public int IndexCount => Indices.Length;

    /// <summary>A sphere of diameter 1.</summary>
    public static ShapeTemplate Sphere(int slices, int rings)
    {
        var t = new ShapeTemplate();
        float reach = MathF.Min(Reach(slices), MaxSphereReach);
        t.Cap(slices, rings, 0f, MathF.PI, 0f, new Vector3(reach, MathF.Min(Reach(2 * rings), MaxSphereReach), reach));
        return t.Done();
    }

    /// <summary>A capsule of diameter 1 whose caps are half a unit sphere each.</summary>
    public static ShapeTemplate Capsule(int slices, int rings)
    {
        var t = new ShapeTemplate();
        int half = Math.Max(1, (rings + 1) / 2);
        var fill = Fill(slices);
        int top = t.Cap(slices, half, 0f, MathF.PI / 2, 1f, fill);
        int bottom = t.Cap(slices, half, MathF.PI / 2, MathF.PI, -1f, fill);
        // The equator rings of the two halves: the last ring of the top and the first of the bottom.
        int topRing = top + 1 + (half - 1) * slices;
        int bottomRing = bottom;
        t.Band(topRing, bottomRing, slices);
        return t.Done();
    }

    /// <summary>The round side of a cylinder of diameter 1 and height 1 centred on its middle.</summary>
    public static ShapeTemplate CylinderSide(int slices)
    {
        var t = new ShapeTemplate();
        var fill = Fill(slices);
        int upper = t.positions.Count;
        for (int i = 0; i < slices; i++) t.Add(Rim(i, slices, 0.5f) * fill, Rim(i, slices, 0f), 0f);
        int lower = t.positions.Count;
        for (int i = 0; i < slices; i++) t.Add(Rim(i, slices, -0.5f) * fill, Rim(i, slices, 0f), 0f);
        t.Band(upper, lower, slices);
        return t.Done();
    }

    /// <summary>The flat ends of the same cylinder, their rims on the side's.</summary>
    public static ShapeTemplate CylinderEnds(int slices)
    {
        var t = new ShapeTemplate();
        var fill = Fill(slices);
        t.Disc(slices, 0.5f, fill);
        t.Disc(slices, -0.5f, fill);
        return t.Done();
    }

    /// <summary>A unit cube centred on the origin, one flat face per side.</summary>
    public static ShapeTemplate Box()
    {
        var t = new ShapeTemplate();
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int a = 0; a < 3; a++)
        {
            var n = axes[a];
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            for (int s = -1; s <= 1; s += 2)
            {
                var c = n * (0.5f * s);
                t.Quad(c + (-u - v) * 0.5f, c + (u - v) * 0.5f, c + (u + v) * 0.5f, c + (-u + v) * 0.5f, n * s);
            }
        }
        return t.Done();
    }

    /// <summary>A unit square in XZ facing up, with its own face facing down: planes show both sides.</summary>
    public static ShapeTemplate Plane()
    {
        var t = new ShapeTemplate();
        Vector3 a = new(-0.5f, 0, -0.5f), b = new(0.5f, 0, -0.5f), c = new(0.5f, 0, 0.5f), d = new(-0.5f, 0, 0.5f);
        t.Quad(a, b, c, d, Vector3.UnitY);
        t.Quad(a, b, c, d, -Vector3.UnitY);
        return t.Done();
    }

    private static Vector3 Rim(int i, int slices, float y)
    {
        float a = MathF.Tau * i / slices;
        return new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f);
    }

    private const float MaxSphereReach = 1.04f;

    // Corners at 1 + d and edge middles at 1 - d of the circle's radius.
    private static float Reach(int sides) => 2f / (1f + MathF.Cos(MathF.PI / sides));

    private static Vector3 Fill(int sides)
    {
        float reach = Reach(sides);
        return new Vector3(reach, 1f, reach);
    }

    // Rings between polar angles from and to (0 is the top); a pole at either end becomes one vertex.
    private int Cap(int slices, int rings, float from, float to, float end, Vector3 fill)
    {
        int first = positions.Count;
        bool topPole = from <= 0f, bottomPole = to >= MathF.PI;
        if (topPole) Add(new Vector3(0, 0.5f, 0) * fill, Vector3.UnitY, end);
        int ringStart = positions.Count;
        int firstRing = topPole ? 1 : 0;
        int lastRing = bottomPole ? rings - 1 : rings;
        for (int r = firstRing; r <= lastRing; r++)
        {
            float phi = from + (to - from) * r / rings;
            float y = MathF.Cos(phi), radius = MathF.Sin(phi);
            for (int i = 0; i < slices; i++)
            {
                float a = MathF.Tau * i / slices;
                var n = new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
                Add(n * 0.5f * fill, n, end);
            }
        }
        int ringCount = lastRing - firstRing + 1;
        for (int r = 0; r + 1 < ringCount; r++) Band(ringStart + r * slices, ringStart + (r + 1) * slices, slices);
        if (topPole)
            for (int i = 0; i < slices; i++) Triangle(first, ringStart + i, ringStart + (i + 1) % slices);
        if (bottomPole)
        {
            int pole = positions.Count;
            Add(new Vector3(0, -0.5f, 0) * fill, -Vector3.UnitY, end);
            int last = ringStart + (ringCount - 1) * slices;
            for (int i = 0; i < slices; i++) Triangle(pole, last + i, last + (i + 1) % slices);
        }
        return first;
    }

    private void Disc(int slices, float y, Vector3 fill)
    {
        var n = new Vector3(0, MathF.Sign(y), 0);
        int centre = positions.Count;
        Add(new Vector3(0, y, 0), n, 0f);
        for (int i = 0; i < slices; i++) Add(Rim(i, slices, y) * fill, n, 0f);
        for (int i = 0; i < slices; i++) Triangle(centre, centre + 1 + i, centre + 1 + (i + 1) % slices);
    }

    // Two rings of equal size joined by quads.
    private void Band(int upper, int lower, int slices)
    {
        for (int i = 0; i < slices; i++)
        {
            int j = (i + 1) % slices;
            Triangle(upper + i, lower + i, lower + j);
            Triangle(upper + i, lower + j, upper + j);
        }
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        int i = positions.Count;
        Add(a, n, 0f);
        Add(b, n, 0f);
        Add(c, n, 0f);
        Add(d, n, 0f);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    private void Add(Vector3 p, Vector3 n, float end)
    {
        positions.Add(p);
        normals.Add(n);
        ends.Add(end);
    }

    // Wound so its face turns towards its vertices' normals, whichever order the caller gave. The
    // capsule's body is flat in the template, so it is judged stretched.
    private void Triangle(int a, int b, int c)
    {
        Vector3 pa = Stretched(a), pb = Stretched(b), pc = Stretched(c);
        var face = Vector3.Cross(pb - pa, pc - pa);
        var n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    private Vector3 Stretched(int i) => positions[i] + new Vector3(0, ends[i] * 0.5f, 0);

    private ShapeTemplate Done()
    {
        Positions = [.. positions];
        Normals = [.. normals];
        Ends = [.. ends];
        Indices = [.. indices];
        return this;
    }
}
