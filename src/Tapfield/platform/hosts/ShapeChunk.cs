/*
 * Keeps one mesh whose buffers are allocated and uploaded once at full capacity, then refilled. A
 * caller checks Fits, writes vertices and indices through the raw pointers just past the current
 * counts, and records them with Claim, which does no checking itself. Draw uploads the filled part
 * alone, and Clear resets the counts so the same memory is reused.
 */
using Raylib_cs;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// A dynamic mesh filled with already placed vertices: positions, normals, colours and 16-bit
/// indices. Drawn with the model matrix at identity.
/// </summary>
internal sealed unsafe class ShapeChunk : IDisposable
{
    private Mesh mesh;
    private bool disposed;

    public ShapeChunk(int maxVertices, int maxIndices)
    {
        // A 16-bit index reaches 65,535, so vertices beyond 65,536 could not be addressed.
        MaxVertices = Math.Min(maxVertices, ushort.MaxValue + 1);
        // Rounds down to whole triangles: 100 indices become 99, or 33 triangles.
        MaxIndices = maxIndices - maxIndices % 3;
        mesh = new Mesh(MaxVertices, MaxIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
    }

    public int MaxVertices { get; }
    public int MaxIndices { get; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public float* Positions => mesh.Vertices;
    public float* Normals => mesh.Normals;
    public uint* Colors => (uint*)mesh.Colors;
    public ushort* Indices => mesh.Indices;

    public bool Fits(int vertices, int indices) =>
        VertexCount + vertices <= MaxVertices && IndexCount + indices <= MaxIndices;

    /// <summary>Takes in vertices and indices written past the current counts.</summary>
    public void Claim(int vertices, int indices)
    {
        VertexCount += vertices;
        IndexCount += indices;
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Uploads what was filled and draws it.</summary>
    public void Draw(Material material)
    {
        if (IndexCount == 0) return;
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, VertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, IndexCount * sizeof(ushort), 0);
        // Mesh is a struct, so lowering the triangle count on this copy limits the draw to the
        // filled indices while the field keeps its full capacity.
        var part = mesh;
        part.TriangleCount = IndexCount / 3;
        Raylib.DrawMesh(part, material, System.Numerics.Matrix4x4.Identity);
    }

    public void Dispose()
    {
        // A second call must not free the same native mesh again.
        if (disposed) return;
        disposed = true;
        Raylib.UnloadMesh(mesh);
    }
}
