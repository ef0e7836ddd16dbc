using System.Runtime.InteropServices;

namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// Keeps large native allocations (images, atlases, driver buffers) in mappings of their own, so
/// each goes back to the system when freed. The C library otherwise raises its threshold after the
/// first such free and leaves later ones in the heap, where freed loading buffers stay resident.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int Threshold = 128 * 1024;

    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThreshold, Threshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own policy stands.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
