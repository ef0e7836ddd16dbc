using Raylib_cs;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// A dynamic mesh refilled every frame with already placed vertices: positions, normals, colours
/// and 16-bit indices, which is what caps its size.
/// </summary>
internal sealed unsafe class ShapeChunk : IDisposable
{
    public const int MaxVertices = ushort.MaxValue + 1;
    public const int MaxIndices = MaxVertices * 6;

    public static long Verts, Idx, UpTicks, DrawTicks;
    private Mesh mesh;
    private bool disposed;

    public ShapeChunk()
    {
        mesh = new Mesh(MaxVertices, MaxIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
    }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public float* Positions => mesh.Vertices;
    public float* Normals => mesh.Normals;
    public uint* Colors => (uint*)mesh.Colors;
    public ushort* Indices => mesh.Indices;

    public bool Fits(int vertices, int indices) =>
        VertexCount + vertices <= MaxVertices && IndexCount + indices <= MaxIndices;

    /// <summary>Claims room for a shape; returns the index of its first vertex.</summary>
    public int Claim(int vertices, int indices)
    {
        int first = VertexCount;
        VertexCount += vertices;
        IndexCount += indices;
        return first;
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Uploads what was filled and draws it with the material, already in world space.</summary>
    public void Draw(Material material)
    {
        if (IndexCount == 0) return;
        Verts += VertexCount; Idx += IndexCount;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, VertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, IndexCount * sizeof(ushort), 0);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        var part = mesh;
        part.TriangleCount = IndexCount / 3;
        Raylib.DrawMesh(part, material, System.Numerics.Matrix4x4.Identity);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        UpTicks += t1 - t0; DrawTicks += t2 - t1;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadMesh(mesh);
    }
}
