using System.Diagnostics;

namespace Tapfield.Tests.Support;

/// <summary>
/// An Xvfb server of one's own, so several windowed games can run at once without sharing a screen
/// (a window that loses focus to another one tells the game it was left). Xvfb picks the free
/// display number itself, which two servers starting together cannot both get.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    private readonly Process server;

    /// <param name="extraArguments">More of Xvfb's options, such as <c>-extension GLX</c> for a server without it.</param>
    public PrivateDisplay(params string[] extraArguments)
    {
        var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", .. extraArguments])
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
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out int n))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start (no display number within 10 s); is another X server or a missing library in the way? Try: Xvfb -displayfd 1");
        }
        Name = $":{n}";
    }

    public string Name { get; } = "";

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
