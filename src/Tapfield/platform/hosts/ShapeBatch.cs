using System.Numerics;
using Raylib_cs;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// Placed shapes gathered into as few dynamic meshes as their 16-bit indices allow, so a frame's
/// scene costs a draw call per chunk rather than one per shape. Chunks are kept between frames.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    // A software driver waits for the last frame to finish with a buffer before it takes new data,
    // so consecutive frames fill different chunks.
    private const int Sets = 3;

    private readonly List<ShapeChunk>[] sets = new List<ShapeChunk>[Sets];
    private List<ShapeChunk> chunks;
    private int frame;
    private int current;

    public ShapeBatch()
    {
        for (int i = 0; i < Sets; i++) sets[i] = [];
        chunks = sets[0];
    }

    /// <summary>Starts the next frame's batch.</summary>
    public void Clear()
    {
        frame = (frame + 1) % Sets;
        chunks = sets[frame];
        for (int i = 0; i < chunks.Count; i++) chunks[i].Clear();
        current = 0;
    }

    /// <summary>
    /// Appends a template placed by <paramref name="place"/> (rotation and scale, then translation
    /// by <paramref name="centre"/>); normals go through <paramref name="turn"/>, the inverse transpose.
    /// Capsule ends are pushed along <paramref name="stretch"/>.
    /// </summary>
    public void Add(ShapeTemplate shape, in Matrix4x4 place, Vector3 centre, in Matrix4x4 turn, Vector3 stretch, uint color)
    {
        var chunk = Room(shape.VertexCount, shape.IndexCount);
        int first = chunk.Claim(shape.VertexCount, shape.IndexCount);
        int firstIndex = chunk.IndexCount - shape.IndexCount;

        float* pos = chunk.Positions + first * 3;
        float* nrm = chunk.Normals + first * 3;
        uint* col = chunk.Colors + first;
        var positions = shape.Positions;
        var normals = shape.Normals;
        var ends = shape.Ends;
        float m11 = place.M11, m12 = place.M12, m13 = place.M13;
        float m21 = place.M21, m22 = place.M22, m23 = place.M23;
        float m31 = place.M31, m32 = place.M32, m33 = place.M33;
        float n11 = turn.M11, n12 = turn.M12, n13 = turn.M13;
        float n21 = turn.M21, n22 = turn.M22, n23 = turn.M23;
        float n31 = turn.M31, n32 = turn.M32, n33 = turn.M33;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            var c = centre + stretch * ends[i];
            pos[0] = c.X + p.X * m11 + p.Y * m21 + p.Z * m31;
            pos[1] = c.Y + p.X * m12 + p.Y * m22 + p.Z * m32;
            pos[2] = c.Z + p.X * m13 + p.Y * m23 + p.Z * m33;
            nrm[0] = n.X * n11 + n.Y * n21 + n.Z * n31;
            nrm[1] = n.X * n12 + n.Y * n22 + n.Z * n32;
            nrm[2] = n.X * n13 + n.Y * n23 + n.Z * n33;
            col[i] = color;
            pos += 3;
            nrm += 3;
        }

        ushort* idx = chunk.Indices + firstIndex;
        var indices = shape.Indices;
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)(indices[i] + first);
    }

    public void Draw(Material material)
    {
        for (int i = 0; i <= current && i < chunks.Count; i++) chunks[i].Draw(material);
    }

    private ShapeChunk Room(int vertices, int indices)
    {
        if (chunks.Count == 0) chunks.Add(new ShapeChunk());
        if (!chunks[current].Fits(vertices, indices))
        {
            current++;
            if (current == chunks.Count) chunks.Add(new ShapeChunk());
        }
        return chunks[current];
    }

    public void Dispose()
    {
        foreach (var set in sets)
        {
            foreach (var chunk in set) chunk.Dispose();
            set.Clear();
        }
    }
}
