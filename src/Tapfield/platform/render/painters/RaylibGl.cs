using System.Runtime.InteropServices;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// The GL calls raylib does not make as we need them, looked up once in the system's GL library.
/// Where one cannot be found, flushing does nothing and clearing is raylib's own.
/// </summary>
internal static unsafe class RaylibGl
{
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    private static readonly delegate* unmanaged<void> FlushPointer = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<uint, void> ClearPointer = (delegate* unmanaged<uint, void>)Find("glClear");

    /// <summary>Hands what has been drawn so far to the driver to work on while the frame goes on being built.</summary>
    public static void Flush()
    {
        if (FlushPointer != null) FlushPointer();
    }

    /// <summary>
    /// Clears colour, depth and stencil. The window's depth shares its words with a stencil nothing
    /// uses; clearing depth alone, as raylib does, makes a software driver keep those bits in every
    /// pixel, a read and a masked write a fifth of its work in a level; both at once is a plain fill.
    /// </summary>
    public static void Clear(Raylib_cs.Color color)
    {
        if (ClearPointer == null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        ClearPointer(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    private static void* Find(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var library in libraries)
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var f))
                return (void*)f;
        return null;
    }
}
