using System.Runtime.InteropServices;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// The Windows build is a window program, so a player's double click opens no console beside it.
/// Started from a terminal it joins that terminal's console: its messages are seen there, and
/// closing that console ends the game as SIGTERM does (see <see cref="StopSignals"/>).
/// </summary>
public static partial class WindowsConsole
{
    private const uint ParentProcess = unchecked((uint)-1);
    private const int StdError = -12;

    public static void JoinParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output the starter already sent somewhere (a file, a pipe) stays there.
        nint given = GetStdHandle(StdError);
        if (given != 0 && given != -1) return;
        AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
