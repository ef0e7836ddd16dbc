using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// A log-off or shutdown reaches a window program as WM_QUERYENDSESSION and WM_ENDSESSION, which the
/// game's own window ignores, and the system then ends the process with the last settings and events
/// unsaved. A hidden top-level window on a thread of its own takes them and stops the run as SIGTERM
/// does. Top-level, not message-only: message-only windows get no broadcasts.
/// </summary>
[SupportedOSPlatform("windows")]
public static unsafe partial class WindowsSessionEnd
{
    private const uint WM_QUERYENDSESSION = 0x0011;
    private const uint WM_ENDSESSION = 0x0016;
    private const string ClassName = "TapfieldSessionEnd";

    private static StopSignals? watched;

    public static void Watch(StopSignals stop)
    {
        watched = stop;
        // A background thread: it never keeps the process alive once the run is over.
        new Thread(Pump) { IsBackground = true, Name = "session end" }.Start();
    }

    private static void Pump()
    {
        fixed (char* name = ClassName)
        {
            var type = new WindowClass
            {
                Size = (uint)sizeof(WindowClass),
                Procedure = &Procedure,
                Instance = GetModuleHandleW(null),
                ClassName = name,
            };
            // Without the window the game runs all the same; only a log-off then ends it unsaved.
            if (RegisterClassExW(&type) == 0) return;
            nint window = CreateWindowExW(0, name, name, 0, 0, 0, 0, 0, 0, 0, type.Instance, null);
            if (window == 0) return;
            Message message;
            while (GetMessageW(&message, 0, 0, 0) > 0)
            {
                TranslateMessage(&message);
                DispatchMessageW(&message);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        // Nothing here refuses the end: the run only needs the moment WM_ENDSESSION gives it.
        if (message == WM_QUERYENDSESSION) return 1;
        if (message == WM_ENDSESSION)
        {
            if (wParam != 0) watched?.SessionEnding();
            return 0;
        }
        return DefWindowProcW(window, message, wParam, lParam);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct WindowClass
    {
        public uint Size;
        public uint Style;
        public delegate* unmanaged<nint, uint, nuint, nint, nint> Procedure;
        public int ClassExtra;
        public int WindowExtra;
        public nint Instance;
        public nint Icon;
        public nint Cursor;
        public nint Background;
        public char* MenuName;
        public char* ClassName;
        public nint SmallIcon;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Message
    {
        public nint Window;
        public uint Id;
        public nuint WParam;
        public nint LParam;
        public uint Time;
        public int X;
        public int Y;
        public uint Private;
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetModuleHandleW(char* name);

    [LibraryImport("user32.dll")]
    private static partial ushort RegisterClassExW(WindowClass* type);

    [LibraryImport("user32.dll")]
    private static partial nint CreateWindowExW(uint exStyle, char* className, char* title, uint style, int x, int y, int width, int height,
        nint parent, nint menu, nint instance, void* parameter);

    [LibraryImport("user32.dll")]
    private static partial int GetMessageW(Message* message, nint window, uint first, uint last);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool TranslateMessage(Message* message);

    [LibraryImport("user32.dll")]
    private static partial nint DispatchMessageW(Message* message);

    [LibraryImport("user32.dll")]
    private static partial nint DefWindowProcW(nint window, uint message, nuint wParam, nint lParam);
}
