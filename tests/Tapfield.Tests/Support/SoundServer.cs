using System.Diagnostics;
using System.Text;

namespace Tapfield.Tests.Support;

/// <summary>
/// A PulseAudio daemon of the test's own with one null sink, reached through a socket in a temporary
/// folder, so a game can play to it and <c>parec</c> can record the sink's monitor. It runs as
/// whoever runs the tests (root in CI: a per-user daemon then only warns).
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string Sink = "tapfield_test";

    private readonly TempDir dir = new();
    private readonly Process daemon;
    private readonly StringBuilder daemonLog = new();

    private SoundServer()
    {
        string socket = dir.File("native");
        var psi = new ProcessStartInfo("pulseaudio",
        [
            "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--disable-shm=yes", "-n", "--log-target=stderr",
            $"--load=module-null-sink sink_name={Sink}",
            $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
        ])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Cookies and runtime files go to the temporary folder, never to the user's own.
        psi.Environment["HOME"] = dir.Path;
        psi.Environment["PULSE_RUNTIME_PATH"] = dir.File("run");
        psi.Environment["XDG_RUNTIME_DIR"] = dir.Path;
        psi.Environment.Remove("PULSE_SERVER");
        try
        {
            daemon = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            dir.Dispose();
            throw new SoundServerUnavailableException($"pulseaudio cannot be run ({e.Message}); .ci/run installs pulseaudio and pulseaudio-utils");
        }
        daemon.ErrorDataReceived += (_, e) => { lock (daemonLog) daemonLog.AppendLine(e.Data); };
        daemon.OutputDataReceived += static (_, _) => { };
        daemon.BeginErrorReadLine();
        daemon.BeginOutputReadLine();
        Server = "unix:" + socket;
        for (int i = 0; i < 200 && !File.Exists(socket) && !daemon.HasExited; i++) Thread.Sleep(50);
        if (!File.Exists(socket) || daemon.HasExited)
        {
            if (!daemon.HasExited) daemon.Kill();
            // Waits for the end of its output too, so the reason it gave is all there.
            daemon.WaitForExit();
            string why = DaemonLog is { Length: > 0 } said ? said : "its socket never appeared";
            Dispose();
            throw new SoundServerUnavailableException("pulseaudio did not start: " + why);
        }
    }

    /// <summary>The server address for PULSE_SERVER or --server.</summary>
    public string Server { get; }

    public string DaemonLog
    {
        get { lock (daemonLog) return daemonLog.ToString().Trim(); }
    }

    /// <summary>Starts a daemon, or throws <see cref="SoundServerUnavailableException"/> saying why none can run here.</summary>
    public static SoundServer Start() => new();

    /// <summary>A started server, or the test fails saying why there is none to record from.</summary>
    public static SoundServer StartOrFail()
    {
        try
        {
            return Start();
        }
        catch (SoundServerUnavailableException e)
        {
            Assert.Fail("No sound server to record the game from: " + e.Message);
            throw;
        }
    }

    /// <summary>Starts recording the sink's monitor as 16-bit mono at <paramref name="rate"/> Hz.</summary>
    public Recording Record(int rate) => new(Server, Sink + ".monitor", rate);

    public void Dispose()
    {
        try
        {
            if (!daemon.HasExited) daemon.Kill();
            daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        daemon.Dispose();
        dir.Dispose();
    }
}
