using Raylib_cs;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// A dynamic mesh filled with already placed vertices: positions, normals, colours and 16-bit
/// indices, written into the batch's staging arrays. Drawn with the model matrix at identity.
/// </summary>
internal sealed unsafe class ShapeChunk : IDisposable
{
    private readonly ShapeStaging staging;
    private Mesh mesh;
    private bool disposed;

    public ShapeChunk(int maxVertices, int maxIndices, ShapeStaging staging)
    {
        this.staging = staging;
        MaxVertices = Math.Min(maxVertices, ushort.MaxValue + 1);
        MaxIndices = maxIndices - maxIndices % 3;
        staging.Reserve(MaxVertices, MaxIndices);
        mesh = new Mesh(MaxVertices, MaxIndices / 3)
        {
            Vertices = staging.Positions,
            Normals = staging.Normals,
            Colors = (byte*)staging.Colors,
            Indices = staging.Indices,
        };
        Raylib.UploadMesh(ref mesh, true);
        // The arrays are the staging's: unloading the mesh must not free them.
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.Indices = null;
    }

    /// <summary>Makes the staging arrays this chunk's for filling; call before the first <see cref="Claim"/> of a frame.</summary>
    public void Begin() => staging.Reserve(MaxVertices, MaxIndices);

    public int MaxVertices { get; }
    public int MaxIndices { get; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public float* Positions => staging.Positions;
    public float* Normals => staging.Normals;
    public uint* Colors => staging.Colors;
    public ushort* Indices => staging.Indices;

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
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, Positions, VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, Normals, VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, Colors, VertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, Indices, IndexCount * sizeof(ushort), 0);
        var part = mesh;
        part.TriangleCount = IndexCount / 3;
        // raylib draws indexed only when the mesh has an index array in memory.
        part.Indices = Indices;
        Raylib.DrawMesh(part, material, System.Numerics.Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadMesh(mesh);
    }
}
