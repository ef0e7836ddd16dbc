using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// The X server gone (killed, logged out) or the window destroyed under the game: Xlib's default
/// is to print a line and exit there and then, mid-frame, with nothing saved. Its handlers are
/// taken over so the end is the game's own; they must not return (Xlib exits when the I/O one
/// does), so the end they call saves, says so and ends the process. Errors that the window library
/// expects, it catches with handlers of its own for the moment; what reaches these would have
/// ended the process anyway.
/// </summary>
internal static unsafe class DisplayLoss
{
    private static Action<string>? lost;
    private static int ending;

    /// <summary>From now on a lost display calls <paramref name="onLost"/> (on the thread that found it), which must end the process.</summary>
    public static void Install(Action<string> onLost)
    {
        lost = onLost;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        var setIo = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetIOErrorHandler");
        var setError = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        setIo(&OnConnectionLost);
        setError(&OnError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        End("the connection to the X server was lost");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        End($"X error {error->ErrorCode}, request {error->RequestCode}.{error->MinorCode}, on resource 0x{error->ResourceId:x}");
        return 0;
    }

    private static void End(string why)
    {
        // A second error while the first is served (the end touches no X, but other threads may).
        if (Interlocked.Exchange(ref ending, 1) != 0)
        {
            Thread.Sleep(Timeout.Infinite);
            return;
        }
        try
        {
            lost?.Invoke(why);
        }
        catch
        {
            // Nothing may unwind into Xlib.
        }
        ProcessEnd.Now(1);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
