using System.Runtime.InteropServices;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// The CPU side of a batch's chunks. A chunk is filled, uploaded and drawn before the next one is
/// begun, so one set of arrays serves every chunk of every frame; only the driver keeps a copy each.
/// </summary>
internal sealed unsafe class ShapeStaging : IDisposable
{
    public int MaxVertices { get; private set; }
    public int MaxIndices { get; private set; }
    public float* Positions { get; private set; }
    public float* Normals { get; private set; }
    public uint* Colors { get; private set; }
    public ushort* Indices { get; private set; }

    /// <summary>Grows to hold a chunk of this size; what the arrays held is lost, so call it between chunks.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices <= MaxVertices && indices <= MaxIndices) return;
        Free();
        MaxVertices = Math.Max(vertices, MaxVertices);
        MaxIndices = Math.Max(indices, MaxIndices);
        Positions = (float*)NativeMemory.AllocZeroed((nuint)MaxVertices * 3, sizeof(float));
        Normals = (float*)NativeMemory.AllocZeroed((nuint)MaxVertices * 3, sizeof(float));
        Colors = (uint*)NativeMemory.AllocZeroed((nuint)MaxVertices, sizeof(uint));
        Indices = (ushort*)NativeMemory.AllocZeroed((nuint)MaxIndices, sizeof(ushort));
    }

    private void Free()
    {
        NativeMemory.Free(Positions);
        NativeMemory.Free(Normals);
        NativeMemory.Free(Colors);
        NativeMemory.Free(Indices);
        Positions = null;
        Normals = null;
        Colors = null;
        Indices = null;
    }

    public void Dispose() => Free();
}
