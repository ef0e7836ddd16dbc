using System.Numerics;
using Raylib_cs;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// Placed shapes gathered into dynamic meshes, so a frame's scene costs a draw call per chunk
/// rather than one per shape. A chunk that fills up is drawn there and then. Chunks are not flushed
/// to the driver one by one: a software driver's threads meet at the end of every flush, and those
/// meetings cost more than the overlap won; the renderer flushes the scene once, whole.
/// </summary>
/// <param name="chunkVertices">Room in each chunk; 16-bit indices cap it at 65536.</param>
internal sealed unsafe class ShapeBatch : IDisposable
{
    // A sphere's faces are about two to a vertex, and the half turned away is dropped: a frame's
    // busiest batch kept 2.8 indices a vertex. The driver keeps a whole copy of each chunk's room,
    // so room for 6 held a megabyte or two of indices never written; a fuller chunk is drawn and
    // the next begun, as when its vertices run out.
    private const int IndicesPerVertex = 3;

    // One set of chunks serves every frame. A second, so that consecutive frames filled different
    // buffers, timed the same (a software driver has finished a frame by the time it is shown, and a
    // GPU's driver stages an upload into a buffer still being read) and kept a MiB more in the driver.

    private readonly Material material;
    private readonly int chunkVertices;
    private readonly ShapeStaging staging = new();
    private readonly List<ShapeChunk> chunks;
    private int current;

    public ShapeBatch(Material material, int chunkVertices)
    {
        this.material = material;
        this.chunkVertices = chunkVertices;
        // Every batch draws from a level's first frames: its first chunks are made here, not in one.
        chunks = [new ShapeChunk(chunkVertices, chunkVertices * IndicesPerVertex, staging)];
    }

    /// <summary>Starts the next frame's batch.</summary>
    public void Clear()
    {
        for (int i = 0; i < chunks.Count; i++) chunks[i].Clear();
        current = 0;
        if (chunks.Count > 0) chunks[0].Begin();
    }

    /// <summary>Draws what is left; the rest went as the chunks filled.</summary>
    public void Finish()
    {
        if (current < chunks.Count) Submit(chunks[current]);
        current = chunks.Count;
    }

    /// <summary>
    /// Appends a template placed by <paramref name="place"/> (rotation and scale, then translation
    /// by <paramref name="centre"/>); normals go through <paramref name="turn"/>, the inverse transpose.
    /// Capsule ends are pushed along <paramref name="stretch"/>. Only faces towards
    /// <paramref name="eye"/> are kept.
    /// </summary>
    public void Add(ShapeTemplate shape, in Matrix4x4 place, Vector3 centre, in Matrix4x4 turn, Vector3 stretch, uint color, Vector3 eye)
    {
        var chunk = Room(shape.VertexCount, shape.IndexCount);
        int first = chunk.VertexCount;
        var start = (Vector3*)(chunk.Positions + first * 3);
        var pos = start;
        var nrm = (Vector3*)(chunk.Normals + first * 3);
        uint* col = chunk.Colors + first;
        var positions = shape.Positions;
        var normals = shape.Normals;
        Vector3 x = new(place.M11, place.M12, place.M13), y = new(place.M21, place.M22, place.M23), z = new(place.M31, place.M32, place.M33);
        Vector3 nx = new(turn.M11, turn.M12, turn.M13), ny = new(turn.M21, turn.M22, turn.M23), nz = new(turn.M31, turn.M32, turn.M33);
        if (stretch == Vector3.Zero)
        {
            for (int i = 0; i < positions.Length; i++)
            {
                var p = positions[i];
                pos[i] = centre + x * p.X + y * p.Y + z * p.Z;
            }
        }
        else
        {
            var ends = shape.Ends;
            for (int i = 0; i < positions.Length; i++)
            {
                var p = positions[i];
                pos[i] = centre + stretch * ends[i] + x * p.X + y * p.Y + z * p.Z;
            }
        }
        for (int i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            nrm[i] = nx * n.X + ny * n.Y + nz * n.Z;
            col[i] = color;
        }

        // Faces turned away are dropped here, where it is cheap, instead of after the driver shades them.
        ushort* idx = chunk.Indices + chunk.IndexCount;
        ushort* written = idx;
        var indices = shape.Indices;
        var v = start;
        for (int i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var pa = v[a];
            var face = Vector3.Cross(v[b] - pa, v[c] - pa);
            if (Vector3.Dot(face, eye - pa) <= 0) continue;
            written[0] = (ushort)(a + first);
            written[1] = (ushort)(b + first);
            written[2] = (ushort)(c + first);
            written += 3;
        }
        chunk.Claim(positions.Length, (int)(written - idx));
    }

    private ShapeChunk Room(int vertices, int indices)
    {
        if (current < chunks.Count && !chunks[current].Fits(vertices, indices))
        {
            Submit(chunks[current]);
            current++;
            if (current < chunks.Count) chunks[current].Begin();
        }
        // A chunk kept from an earlier frame may be too small for this shape even empty.
        if (current < chunks.Count && !chunks[current].Fits(vertices, indices))
        {
            chunks[current].Dispose();
            chunks[current] = NewChunk(vertices, indices);
        }
        if (current == chunks.Count) chunks.Add(NewChunk(vertices, indices));
        return chunks[current];
    }

    private ShapeChunk NewChunk(int vertices, int indices) =>
        new(Math.Max(chunkVertices, vertices), Math.Max(chunkVertices * IndicesPerVertex, indices), staging);

    private void Submit(ShapeChunk chunk)
    {
        if (chunk.IndexCount == 0) return;
        chunk.Draw(material);
    }

    public void Dispose()
    {
        foreach (var chunk in chunks) chunk.Dispose();
        chunks.Clear();
        staging.Dispose();
    }
}
