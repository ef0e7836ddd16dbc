using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tapfield.Tests.Support;

/// <summary>
/// An Xvfb server of one's own, so several windowed games can run at once without sharing a screen
/// (a window that loses focus to another one tells the game it was left). Xvfb picks the free
/// display number itself, which two servers starting together cannot both get.
/// </summary>
public sealed partial class PrivateDisplay : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    private Process server;

    /// <param name="extraArguments">More of Xvfb's options, such as <c>-extension GLX</c> for a server without it.</param>
    public PrivateDisplay(params string[] extraArguments)
    {
        // A server killed outright leaves its lock and socket behind, and a number freed that way can be
        // taken by two servers at once on a busy machine; one whose socket does not answer is replaced.
        for (int attempt = 1; ; attempt++)
        {
            server = Start(extraArguments, out int n);
            if (Answers(n)) { Name = $":{n}"; return; }
            Dispose();
            if (attempt == 3) throw new InvalidOperationException($"Xvfb said it serves :{n}, but /tmp/.X11-unix/X{n} does not answer (three servers tried).");
        }
    }

    private static bool Answers(int n)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}"));
            return true;
        }
        catch (SocketException) { return false; }
    }

    // -noreset: by default the server resets whenever its last client leaves (a probe, a tool that
    // ran and ended), and a client connecting during that reset is turned away.
    private static Process Start(string[] extraArguments, out int n)
    {
        Process server;
        var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-noreset", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", .. extraArguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        try
        {
            server = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Cannot start Xvfb for the window tests: install xvfb (sudo apt-get install xvfb xauth), or run without them: dotnet test --filter Category!=Window", e);
        }
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out n))
        {
            Stop(server);
            throw new InvalidOperationException("Xvfb did not start (no display number within 10 s); is another X server or a missing library in the way? Try: Xvfb -displayfd 1");
        }
        return server;
    }

    public string Name { get; } = "";

    public void Dispose() => Stop(server);

    // Asked first, so the server removes its lock file and socket; killed only if it does not go.
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) _ = SendSignal(server.Id, 15);
            if (!server.WaitForExit(5000)) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);
}
