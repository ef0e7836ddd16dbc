using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// What the native libraries would print to the terminal by themselves (raylib's trace lines, ALSA's
/// complaints when there is no sound card) goes to the game's log file instead. The lines may come
/// from the audio thread, so they wait in a queue for the main thread.
/// </summary>
internal static unsafe partial class NativeChatter
{
    private const int LineBytes = 512;

    private static readonly ConcurrentQueue<string> Lines = new();
    private static int installed;
    private static Action<string>? windowStartFailed;
    private static int windowThread;

    /// <summary>Call before the window opens; later calls do nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) != 0) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        SilenceAlsa();
    }

    /// <summary>
    /// Watches raylib's window start on this thread, until called again with null: when the GL
    /// context cannot be made (raylib would go on and crash), <paramref name="failed"/> hears why and
    /// must not return.
    /// </summary>
    public static void WatchWindowStart(Action<string>? failed)
    {
        windowStartFailed = failed;
        windowThread = Environment.CurrentManagedThreadId;
        // The context's success is said at the info level only.
        Raylib.SetTraceLogLevel(failed is null ? TraceLogLevel.Warning : TraceLogLevel.Info);
    }

    /// <summary>Moves the lines gathered so far into the log, as the engine's own lines.</summary>
    public static void DrainTo(DebugLog log)
    {
        while (Lines.TryDequeue(out var line)) log.Log(line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            // The sound device opens on another thread meanwhile, with failures of its own.
            if (windowStartFailed is { } failed && Environment.CurrentManagedThreadId == windowThread) WatchStart(failed, level, text);
            // Info lines come only while the start is watched, and are not for the log.
            if (level < (int)TraceLogLevel.Warning) return;
            string tag = level switch { >= 5 => "error", 4 => "warning", _ => "info" };
            Lines.Enqueue($"raylib {tag}: {text}");
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    private static void WatchStart(Action<string> failed, int level, string text)
    {
        if (text.StartsWith("DISPLAY: Device initialized", StringComparison.Ordinal))
        {
            windowStartFailed = null;
            return;
        }
        // Before the context, an error about the context itself (no such API, version or pixel
        // format) or a failed start is the end: raylib goes on into a window that is not there.
        bool contextRefused = text.StartsWith("GLFW: Error: ", StringComparison.Ordinal)
            && (text.Contains(": 65542 ", StringComparison.Ordinal) || text.Contains(": 65543 ", StringComparison.Ordinal) || text.Contains(": 65545 ", StringComparison.Ordinal));
        bool startFailed = level >= (int)TraceLogLevel.Warning && text.Contains("Failed to initialize", StringComparison.Ordinal);
        if (!contextRefused && !startFailed) return;
        int said = text.IndexOf("Description: ", StringComparison.Ordinal);
        failed($"no OpenGL 3.3 driver works on this display: {(said < 0 ? text : text[(said + "Description: ".Length)..])}");
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            try
            {
                byte* buffer = stackalloc byte[LineBytes];
                int n = VsnPrintf(buffer, LineBytes, format, args);
                if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, LineBytes - 1));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        return new string(format);
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    // ALSA prints its configuration errors itself unless it is given a handler; the sound device's
    // first choice (a sound server) normally needs none of it.
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, void>, int>)set)(&OnAlsaError);
    }

    // ALSA's handler is variadic. On Linux (x86-64 and arm64 alike) the variadic integers and pointers
    // arrive where further fixed ones would, so the first few are declared as such; only as many as
    // the format names are read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format, nint a0, nint a1, nint a2, nint a3)
    {
        try
        {
            string where = file is null ? "" : $"{new string(file)}:{line}";
            string what = function is null ? "" : new string(function);
            string text = format is null ? "" : AlsaText(new string(format), [a0, a1, a2, a3]);
            Lines.Enqueue($"ALSA {where} ({what}) {text}{(err != 0 ? $" [error {err}]" : "")}");
        }
        catch
        {
        }
    }

    /// <summary>ALSA's message with its %s and %d filled in; a conversion past the arguments read stays as it is.</summary>
    internal static string AlsaText(string format, ReadOnlySpan<nint> args)
    {
        var sb = new StringBuilder(format.Length + 32);
        int next = 0;
        for (int i = 0; i < format.Length; i++)
        {
            if (format[i] != '%' || i + 1 >= format.Length)
            {
                sb.Append(format[i]);
                continue;
            }
            int j = i + 1;
            if (format[j] == '%')
            {
                sb.Append('%');
                i = j;
                continue;
            }
            while (j < format.Length && format[j] is 'l' or 'z' or 'h') j++;
            if (j >= format.Length || format[j] is not ('s' or 'd' or 'i' or 'u' or 'x' or 'c') || next >= args.Length)
            {
                sb.Append(format, i, Math.Min(j + 1, format.Length) - i);
                i = j;
                continue;
            }
            nint arg = args[next++];
            bool wide = j - i > 1 && format[j - 1] != 'h';
            long whole = wide ? arg : (int)arg;
            sb.Append(format[j] switch
            {
                's' => arg == 0 ? "(null)" : new string((sbyte*)arg),
                'u' => wide ? ((ulong)arg).ToString(System.Globalization.CultureInfo.InvariantCulture) : ((uint)arg).ToString(System.Globalization.CultureInfo.InvariantCulture),
                'x' => wide ? ((ulong)arg).ToString("x", System.Globalization.CultureInfo.InvariantCulture) : ((uint)arg).ToString("x", System.Globalization.CultureInfo.InvariantCulture),
                'c' => ((char)(byte)arg).ToString(),
                _ => whole.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            i = j;
        }
        return TerminalText.Escape(sb.ToString(), 400);
    }
}
