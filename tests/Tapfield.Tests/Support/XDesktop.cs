using System.Diagnostics;

namespace Tapfield.Tests.Support;

/// <summary>
/// A desktop of one test's own: an Xvfb screen with openbox managing its windows, driven from outside
/// through xdotool and wmctrl as a person's mouse and keyboard would (real X events, not input scripts).
/// </summary>
public sealed class XDesktop : IDisposable
{
    private readonly PrivateDisplay screen = new();
    private Process? windowManager;

    /// <param name="windowManager">False for a bare X server, where nothing keeps a window to its size limits.</param>
    public XDesktop(bool windowManager = true)
    {
        if (!windowManager) return;
        // One more try if openbox gave up at once: what it printed is kept for the message.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        for (int attempt = 1; ; attempt++)
        {
            this.windowManager = StartWindowManager(said);
            if (Until(() => this.windowManager.HasExited || TryRun("wmctrl", ["-m"], out _), TimeSpan.FromSeconds(60)) && !this.windowManager.HasExited)
                return;
            string exited = this.windowManager.HasExited ? $"it exited ({this.windowManager.ExitCode})" : "it is still running";
            if (attempt < 2 && this.windowManager.HasExited)
            {
                this.windowManager.Dispose();
                continue;
            }
            Dispose();
            throw new InvalidOperationException($"openbox did not come up on the test's Xvfb ({attempt} tries, up to 60 s each): {exited}.\n{string.Join('\n', said)}");
        }
    }

    private Process StartWindowManager(System.Collections.Concurrent.ConcurrentQueue<string> said)
    {
        var psi = new ProcessStartInfo("openbox", ["--sm-disable"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = screen.Name;
        // openbox reads the user's configuration; an empty home keeps a person's own out of the tests.
        psi.Environment["HOME"] = Home.Path;
        psi.Environment["XDG_CONFIG_HOME"] = Home.File("config");
        Process started;
        try
        {
            started = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            screen.Dispose();
            Home.Dispose();
            throw new InvalidOperationException(Missing("openbox"), e);
        }
        started.OutputDataReceived += (_, e) => { if (e.Data is { } l && said.Count < 40) said.Enqueue(l); };
        started.ErrorDataReceived += (_, e) => { if (e.Data is { } l && said.Count < 40) said.Enqueue(l); };
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        return started;
    }

    /// <summary>False on a bare X server.</summary>
    public bool HasWindowManager => windowManager is not null;

    /// <summary>The X display's name, for DISPLAY.</summary>
    public string Display => screen.Name;

    private TempDir Home { get; } = new();

    /// <summary>Runs xdotool on this desktop and returns what it printed; fails the test if xdotool fails.</summary>
    public string Xdotool(params string[] args) => Run("xdotool", args);

    /// <summary>Runs wmctrl on this desktop and returns what it printed; fails the test if wmctrl fails.</summary>
    public string Wmctrl(params string[] args) => Run("wmctrl", args);

    public string Run(string tool, IEnumerable<string> args)
    {
        if (!TryRun(tool, args, out var said, out string err)) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {err}");
        return said;
    }

    public bool TryRun(string tool, IEnumerable<string> args, out string output) => TryRun(tool, args, out output, out _);

    private bool TryRun(string tool, IEnumerable<string> args, out string output, out string error)
    {
        var psi = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException(Missing(tool), e);
        }
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync();
            var said = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                p.Kill();
                throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish in 30 s.");
            }
            output = said.Result;
            error = err.Result;
            return p.ExitCode == 0;
        }
    }

    /// <summary>Waits until the condition holds, looking every 20 ms; false if it never did in time.</summary>
    public static bool Until(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    private static string Missing(string tool) =>
        $"Cannot run {tool} for the real-input window tests: install xdotool, openbox and wmctrl (sudo apt-get install xdotool openbox wmctrl), or leave them out: dotnet test --filter Category!=Window";

    /// <summary>Kills the X server under everything on it, as a crash or a logout would.</summary>
    public void KillServer() => screen.Dispose();

    public void Dispose()
    {
        try
        {
            if (windowManager is { HasExited: false }) windowManager.Kill();
            windowManager?.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        windowManager?.Dispose();
        screen.Dispose();
        Home.Dispose();
    }
}
