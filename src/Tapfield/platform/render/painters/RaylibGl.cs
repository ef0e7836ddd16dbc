using System.Runtime.InteropServices;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// The one GL call raylib does not wrap: glFlush, which hands what has been drawn so far to the
/// driver to work on while the frame goes on being built. Looked up once in the system's GL
/// library; where it cannot be found, flushing does nothing and the frame is only less overlapped.
/// </summary>
internal static unsafe class RaylibGl
{
    private static readonly delegate* unmanaged<void> FlushPointer = Find("glFlush");

    public static void Flush()
    {
        if (FlushPointer != null) FlushPointer();
    }

    private static delegate* unmanaged<void> Find(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var library in libraries)
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
