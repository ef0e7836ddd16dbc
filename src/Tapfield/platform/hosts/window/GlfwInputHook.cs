using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// Puts our own mouse-button, key and cursor callbacks in front of raylib's in its window library
/// (GLFW, built into libraylib), so every press and release reaches an <see cref="InputBacklog"/>
/// in the order the system sent them. raylib itself keeps only each frame's button state, in which a
/// press and release that both come between two frames leave no trace. Each of ours calls raylib's
/// own callback first, so everything raylib reads stays as it was.
/// </summary>
internal static unsafe class GlfwInputHook
{
    private const string Library = "libraylib.so";
    private const int Release = 0, Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> raylibKey;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> raylibCursor;
    private static InputBacklog? sink;
    private static Vector2 pointer;

    /// <summary>The library's private symbols the hook needs: a release must keep them (strip debug only).</summary>
    internal static readonly string[] Symbols =
    [
        "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCursorPosCallback",
        "MouseButtonCallback", "KeyCallback", "MouseCursorPosCallback",
    ];

    /// <summary>
    /// Hooks the open window's events into <paramref name="backlog"/>; false, with the reason, where
    /// that cannot be done (another system, a stripped or different raylib library), and nothing changed.
    /// </summary>
    public static bool TryInstall(InputBacklog backlog, Vector2 pointerNow, out string why)
    {
        if (ElfSymbols.Find(Library, Symbols, "GetWindowHandle", out why) is not { } at) return false;
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            why = "no window is open";
            return false;
        }
        var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at["glfwSetKeyCallback"];
        var setCursor = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at["glfwSetCursorPosCallback"];

        // Each setter hands back the callback it replaces, which must be raylib's, or we put it back.
        nint button = setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        if (button != at["MouseButtonCallback"])
        {
            setButton(window, button);
            why = "the window's mouse-button callback is not raylib's";
            return false;
        }
        nint key = setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        if (key != at["KeyCallback"])
        {
            setKey(window, key);
            setButton(window, button);
            why = "the window's key callback is not raylib's";
            return false;
        }
        nint cursor = setCursor(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        if (cursor != at["MouseCursorPosCallback"])
        {
            setCursor(window, cursor);
            setKey(window, key);
            setButton(window, button);
            why = "the window's cursor callback is not raylib's";
            return false;
        }
        raylibButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)button;
        raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)key;
        raylibCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)cursor;
        pointer = pointerNow;
        sink = backlog;
        return true;
    }

    /// <summary>Events stop reaching the backlog (raylib's callbacks still run).</summary>
    public static void Detach() => sink = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        raylibButton(window, button, action, mods);
        if (action is Press or Release) sink?.Add(new WindowInputEvent(WindowInputKind.Button, button, action == Press, pointer, mods));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        raylibKey(window, key, scancode, action, mods);
        // A held key's repeats are no new press.
        if (action is Press or Release) sink?.Add(new WindowInputEvent(WindowInputKind.Key, key, action == Press, pointer, mods));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        raylibCursor(window, x, y);
        pointer = new Vector2((float)x, (float)y);
        sink?.Add(new WindowInputEvent(WindowInputKind.Move, 0, false, pointer));
    }
}
