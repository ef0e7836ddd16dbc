using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tapfield.Tests.Support;

/// <summary>
/// The real game in a window on an <see cref="XDesktop"/>, played from outside with xdotool: the
/// window found and focused, clicks and key taps at reference-canvas points (1080 x 1920, the window
/// letterboxes it), screenshots of the window, and waits on what the game writes (its log, its
/// shots) to know where it is. "Instant" presses send the press and the release back to back, as a
/// touchpad tap or a quick key tap does, so both fall between two frames.
/// </summary>
public sealed partial class DesktopGame : IDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly XDesktop desktop;
    private readonly string game;
    private Process? process;
    private Task<string>? stderr, stdout;
    private string? window;

    /// <param name="game">A .dll run through the dotnet host, else a native executable; this build's dll when null.</param>
    public DesktopGame(XDesktop desktop, string? game = null)
    {
        this.desktop = desktop;
        this.game = game ?? GameProcess.GameDll;
    }

    public XDesktop Desktop => desktop;

    public TempDir Data { get; } = new();

    /// <summary>What the game printed to stderr, once it has ended (empty while it runs, so a failure message never waits on it).</summary>
    public string Stderr => stderr is { IsCompleted: true } e ? e.Result : "";

    /// <summary>What the game printed to stdout, once it has ended.</summary>
    public string Stdout => stdout is { IsCompleted: true } o ? o.Result : "";

    /// <summary>Environment for the game over the helper's own (a sound server to play to, say).</summary>
    public Dictionary<string, string> ExtraEnvironment { get; } = [];

    public int ExitCode => process?.ExitCode ?? throw new InvalidOperationException("The game was never started.");

    public bool HasExited => process?.HasExited ?? true;

    /// <summary>Starts the game with these arguments (after --data-dir) and returns at once.</summary>
    public void Start(params string[] args)
    {
        if (process is not null) throw new InvalidOperationException("Already started.");
        bool dll = game.EndsWith(".dll", StringComparison.Ordinal);
        // Signals reach the game as from a terminal, even when the runner ignores them (env execs in place).
        var psi = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])["--default-signal=HUP,INT,TERM", .. dll ? ["dotnet", game] : (string[])[game], "--data-dir", Data.Path, .. args])
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = desktop.Display;
        // No sound device: nothing here listens, and ALSA's search for one only slows the start.
        psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/pulse/native";
        foreach (var (k, v) in ExtraEnvironment) psi.Environment[k] = v;
        process = Process.Start(psi)!;
        stderr = process.StandardError.ReadToEndAsync();
        stdout = process.StandardOutput.ReadToEndAsync();
    }

    /// <summary>The game's window, once it is mapped; focused, so key taps reach it.</summary>
    public string Window
    {
        get
        {
            if (window is not null) return window;
            string? found = null;
            bool up = XDesktop.Until(() =>
            {
                if (HasExited) throw new InvalidOperationException($"The game ended before its window showed ({process!.ExitCode}).\n{Stderr}");
                desktop.TryRun("xdotool", ["search", "--onlyvisible", "--name", "^Tapfield$"], out string said);
                found = said.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                return found is not null;
            }, TimeSpan.FromSeconds(60));
            if (!up)
            {
                desktop.TryRun("wmctrl", ["-l"], out string windows);
                throw new TimeoutException($"The game's window did not show within 60 s; the desktop's windows:\n{windows}\n{Tail(Data.File("tapfield.log"))}");
            }
            window = found!;
            // With no window manager to ask, the focus is set straight.
            desktop.Xdotool(desktop.HasWindowManager ? "windowactivate" : "windowfocus", "--sync", window);
            return window;
        }
    }

    /// <summary>The window's inside, in screen pixels.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = new Dictionary<string, int>();
        foreach (var line in desktop.Xdotool("getwindowgeometry", "--shell", Window).Split('\n'))
        {
            var kv = line.Split('=');
            if (kv.Length == 2 && int.TryParse(kv[1], Inv, out int v)) values[kv[0]] = v;
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>A reference-canvas point as a point inside the window, where the window draws it.</summary>
    public (int X, int Y) InWindow(float canvasX, float canvasY)
    {
        var (_, _, w, h) = Geometry();
        float scale = MathF.Min(w / 1080f, h / 1920f);
        float ox = (w - 1080f * scale) / 2, oy = (h - 1920f * scale) / 2;
        return ((int)MathF.Round(ox + canvasX * scale), (int)MathF.Round(oy + canvasY * scale));
    }

    /// <summary>Moves the mouse over a canvas point.</summary>
    public void MoveTo(float canvasX, float canvasY) => desktop.Xdotool([.. MoveArgs(canvasX, canvasY)]);

    /// <summary>
    /// Clicks of the left button at a canvas point, <paramref name="perSecond"/> a second: instant
    /// ones (press and release back to back), or each held for <paramref name="held"/> as a finger's tap.
    /// </summary>
    public void Click(float canvasX, float canvasY, int count = 1, double perSecond = 10, TimeSpan? held = null) =>
        desktop.Xdotool([.. MoveArgs(canvasX, canvasY), .. Repeat(Press("mousedown", "mouseup", "1", held), count, perSecond, held)]);

    /// <summary>The left button held at a canvas point for a while.</summary>
    public void Hold(float canvasX, float canvasY, TimeSpan held) =>
        desktop.Xdotool([.. MoveArgs(canvasX, canvasY), "mousedown", "1", "sleep", Seconds(held.TotalSeconds), "mouseup", "1"]);

    /// <summary>
    /// Taps of a key (an X keysym: Left, space, Return, Escape, m, F11), <paramref name="perSecond"/> a
    /// second: instant ones, or each held for <paramref name="held"/>.
    /// </summary>
    public void Tap(string keysym, int count = 1, double perSecond = 10, TimeSpan? held = null)
    {
        _ = Window;
        // xdotool waits 12 ms after each key event unless told not to.
        string[] key = ["--delay", "0", keysym];
        desktop.Xdotool([.. Repeat(held is { } h ? ["keydown", .. key, "sleep", Seconds(h.TotalSeconds), "keyup", .. key] : ["keydown", .. key, "keyup", .. key], count, perSecond, held)]);
    }

    /// <summary>The window as the X server shows it, saved as a PNG.</summary>
    public void Screenshot(string path) => desktop.Run("import", ["-window", Window, path]);

    private string[] MoveArgs(float canvasX, float canvasY)
    {
        var (x, y) = InWindow(canvasX, canvasY);
        return ["mousemove", "--window", Window, x.ToString(Inv), y.ToString(Inv)];
    }

    private static string[] Press(string down, string up, string what, TimeSpan? held) =>
        held is { } h ? [down, what, "sleep", Seconds(h.TotalSeconds), up, what] : [down, what, up, what];

    private static IEnumerable<string> Repeat(string[] press, int count, double perSecond, TimeSpan? held)
    {
        double gap = Math.Max(0, 1 / perSecond - (held?.TotalSeconds ?? 0));
        for (int i = 0; i < count; i++)
        {
            if (i > 0) yield return "sleep";
            if (i > 0) yield return Seconds(gap);
            foreach (var a in press) yield return a;
        }
    }

    private static string Seconds(double s) => s.ToString("0.###", Inv);

    /// <summary>Waits until the game's log holds the text; the log so far in the failure otherwise.</summary>
    public void WaitForLog(string text, TimeSpan? timeout = null)
    {
        string log = Data.File("tapfield.log");
        if (!XDesktop.Until(() => Read(log).Contains(text, StringComparison.Ordinal) || HasExited, timeout ?? TimeSpan.FromMinutes(3))
            || !Read(log).Contains(text, StringComparison.Ordinal))
            throw new TimeoutException($"The log never said '{text}'.\n{Tail(log)}\n{Stderr}");
    }

    /// <summary>Waits until a file the game writes (a script's shot, say) is there and whole.</summary>
    public void WaitForFile(string path, TimeSpan? timeout = null)
    {
        long size = -1;
        bool whole = XDesktop.Until(() =>
        {
            if (HasExited && !File.Exists(path)) throw new InvalidOperationException($"The game ended ({process!.ExitCode}) before writing {path}.\n{Tail(Data.File("tapfield.log"))}\n{Stderr}");
            long now = File.Exists(path) ? new FileInfo(path).Length : -1;
            bool steady = now > 0 && now == size;
            size = now;
            return steady;
        }, timeout ?? TimeSpan.FromMinutes(3));
        if (!whole) throw new TimeoutException($"The game did not write {path} in time.\n{Tail(Data.File("tapfield.log"))}");
    }

    /// <summary>Waits for the game to end by itself (its --frames, say); kills it and fails after the timeout.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (process is null) throw new InvalidOperationException("The game was never started.");
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish in time.\n{Tail(Data.File("tapfield.log"))}");
        }
        process.WaitForExit();
        // And for what it printed, read to its end.
        stderr?.Wait(TimeSpan.FromSeconds(10));
        stdout?.Wait(TimeSpan.FromSeconds(10));
        return process.ExitCode;
    }

    /// <summary>Asks the game to end as closing the window would (SIGTERM), and waits for it: 143 when it stopped so.</summary>
    public int Stop()
    {
        if (process is { HasExited: false }) _ = SendSignal(process.Id, 15);
        return WaitForExit();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    private static string Read(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException) { return ""; }
    }

    private static string Tail(string log) => "last lines of the log:\n" + string.Join("\n", Read(log).Split('\n').TakeLast(15));

    public void Dispose()
    {
        if (process is not null)
        {
            if (!process.HasExited)
            {
                try { process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
            }
            process.WaitForExit();
            process.Dispose();
        }
        Data.Dispose();
    }
}
