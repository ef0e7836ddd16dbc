using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tapfield.Tests.Support;

/// <summary>
/// The real game executable with no window: <c>dotnet Tapfield.dll --headless --data-dir DIR ...</c>.
/// The dotnet host runs the game in its own process, so killing the process kills the game itself.
/// </summary>
public sealed partial class HeadlessProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stderr;
    private readonly Task<string> stdout;

    /// <param name="asUser">Runs the game as this user and group id (through setpriv, which execs it in place).</param>
    /// <param name="dataDir">The run's data folder; null passes no --data-dir at all.</param>
    /// <param name="gameDll">Another copy of the game to run; the build's own by default.</param>
    /// <param name="environment">Variables to set for the game (such as XDG_DATA_HOME).</param>
    public HeadlessProcess(string? dataDir, IEnumerable<string> args, int? asUser = null, string? gameDll = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        string game = gameDll ?? GameProcess.GameDll;
        // A native build (no .dll) runs by itself; the JIT build through the dotnet host.
        List<string> command = game.EndsWith(".dll", StringComparison.Ordinal) ? [asUser is null ? "dotnet" : DotnetPath, game] : [game];
        if (asUser is { } id) command.InsertRange(0, ["setpriv", $"--reuid={id}", $"--regid={id}", "--clear-groups"]);
        // A runner started in the background (nohup, a script's `&`) ignores SIGHUP or SIGINT, and its
        // children inherit that; the game gets the signals as a terminal would give them (env execs in place).
        command.InsertRange(0, ["env", "--default-signal=HUP,INT,TERM"]);
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        string[] folder = dataDir is null ? [] : ["--data-dir", dataDir];
        foreach (var a in (string[])[.. command.Skip(1), "--headless", .. folder, .. args]) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        process = Process.Start(psi)!;
        stderr = process.StandardError.ReadToEndAsync();
        stdout = process.StandardOutput.ReadToEndAsync();
    }

    /// <summary>The dotnet host on PATH, resolved, so another user runs the same one.</summary>
    public static string DotnetPath
    {
        get
        {
            string? root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
            if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = Path.Combine(dir, "dotnet");
                if (File.Exists(candidate)) return new FileInfo(candidate).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? candidate;
            }
            throw new InvalidOperationException("No dotnet host on PATH.");
        }
    }

    public int Id => process.Id;

    public string Stderr => stderr.Result;

    public string Stdout => stdout.Result;

    public int ExitCode => process.ExitCode;

    /// <summary>Waits for the game to end by itself; false when it is still running after <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit(); // and for its output to drain
        return true;
    }

    /// <summary>
    /// Sends a signal (15 TERM, 2 INT, 1 HUP), as kill(1) does; false when the game had already ended
    /// and been reaped, which a signal sent a moment after its last frame can meet.
    /// </summary>
    public bool Signal(int number)
    {
        const int NoSuchProcess = 3;
        if (SendSignal(process.Id, number) == 0) return true;
        int error = Marshal.GetLastPInvokeError();
        if (error == NoSuchProcess && process.WaitForExit(TimeSpan.FromSeconds(10))) return false;
        throw new InvalidOperationException($"kill({process.Id}, {number}) failed: {error}");
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    public bool HasExited => process.HasExited;

    /// <summary>SIGKILL, with no chance to flush or clean up.</summary>
    public void Kill()
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { } // it ended just before
        process.WaitForExit();
    }

    /// <summary>Runs the game to its end and returns it, or kills it and throws after <paramref name="timeout"/>.</summary>
    public static HeadlessProcess Run(string? dataDir, IEnumerable<string> args, int? asUser = null, TimeSpan? timeout = null, string? gameDll = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var p = new HeadlessProcess(dataDir, args, asUser, gameDll, environment);
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            p.Kill();
            throw new TimeoutException("The game did not finish in time.\n" + p.Stderr);
        }
        return p;
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
