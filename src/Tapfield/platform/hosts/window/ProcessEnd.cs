using System.Runtime.InteropServices;

namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// Ends the process at once, from inside a native library's callback that must not return (its
/// display is gone or its start failed): no exit handlers run, as the libraries' own would touch
/// what is already broken. What must be kept is saved before this.
/// </summary>
internal static partial class ProcessEnd
{
    public static void Now(int code)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        Exit(code);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
