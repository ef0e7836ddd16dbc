using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// Whether a window can open at all, asked before anything is made: raylib's own start has no way
/// to fail, and without its library, an X server or GLX it crashes with nothing said. These checks
/// take a millisecond; a GL driver that cannot make raylib's context shows only in the window's
/// start itself (<see cref="NativeChatter"/> watches it), as a probe context would cost the start
/// as much again.
/// </summary>
internal static unsafe class WindowCheck
{
    private static nint heldDisplay;
    private static delegate* unmanaged[Cdecl]<nint, int> closeDisplay;

    /// <summary>Why no window can open here, in a few words; null when one can.</summary>
    public static string? Problem() => LibraryProblem() ?? DisplayProblem();

    /// <summary>The one line a start that cannot open a window says.</summary>
    public static string Refusal(string why) =>
        $"tapfield: cannot open a window ({TerminalText.Escape(why, 600)}); use --headless to play without one";

    /// <summary>The file name raylib's library has on this system.</summary>
    public static string RaylibFileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>Why raylib's library cannot be loaded; null when it can. Cheap: call it first.</summary>
    public static string? LibraryProblem()
    {
        try
        {
            // Found as raylib's own calls would find it: beside the native build, or where the JIT build's deps.json says.
            NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return null;
        }
        catch (DllNotFoundException e)
        {
            string beside = Path.Combine(AppContext.BaseDirectory, RaylibFileName);
            string packaged = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", RaylibFileName);
            string? present = File.Exists(beside) ? beside : File.Exists(packaged) ? packaged : null;
            if (present is null) return $"{RaylibFileName} is missing: it belongs beside the game, at {beside}";
            // There, but not loadable (damaged, another architecture, a library of its own missing):
            // the loader's word for that file, out of its list of every place it tried.
            string why = e.Message.Split('\n').FirstOrDefault(l => l.StartsWith(present + ":", StringComparison.Ordinal))?[(present.Length + 1)..].Trim()
                ?? e.Message.ReplaceLineEndings(" ");
            return $"{present} cannot be loaded: {(why.Length > 300 ? why[..300] + "..." : why)}";
        }
    }

    /// <summary>Why this system's display cannot take raylib's window; null when it can, as far as can be told before opening one.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display: DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "libX11.so.6, the X client library, is missing";
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var query = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        nint display = open(null);
        if (display == 0) return $"cannot connect to the X display '{name}'";
        int op, ev, err;
        fixed (byte* glx = "GLX\0"u8)
        {
            if (query(display, glx, &op, &ev, &err) == 0)
            {
                close(display);
                return $"the X display '{name}' has no GLX, the X server's OpenGL extension";
            }
        }
        // Held until the window is up: an X server whose last client leaves resets itself (Xvfb
        // under xvfb-run does), and the window's own connection would then be refused.
        heldDisplay = display;
        closeDisplay = close;
        return null;
    }

    /// <summary>Lets go of the display connection the check held; call once the window is open.</summary>
    public static void ReleaseDisplay()
    {
        if (heldDisplay == 0) return;
        closeDisplay(heldDisplay);
        heldDisplay = 0;
    }
}
