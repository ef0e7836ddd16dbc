using System.Diagnostics;

namespace Tapfield.Tests.Support;

/// <summary>
/// The Windows release build and Wine to run it: $TAPFIELD_WINDOWS_BUILD (a Tapfield.exe), else the
/// release zip unpacked into artifacts/windows. Wine is wine on PATH or Debian's /usr/lib/wine/wine64, in a prefix of its own.
/// </summary>
public static class WindowsBuild
{
    /// <summary>The tests that run Wine, one at a time.</summary>
    public const string Collection = "Wine";

    private static readonly Lazy<string> ExecutablePath = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string Executable => ExecutablePath.Value;

    /// <summary>A path as the Windows build sees it: Wine's drive Z: is the Unix root.</summary>
    public static string Drive(string unixPath) => "Z:" + unixPath.Replace('/', '\\');

    /// <summary>Runs the build headless under Wine to its end, or kills it and throws after the timeout.</summary>
    public static (int ExitCode, string Said) RunHeadless(IEnumerable<string> args, TimeSpan timeout) =>
        Run(["--headless", .. args], timeout, new Dictionary<string, string>());

    /// <summary>Runs the build under Wine with the given variables (DISPLAY for a window) to its end, or kills it and throws after the timeout.</summary>
    public static (int ExitCode, string Said) Run(IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string> environment) =>
        Run(args, timeout, environment, static _ => { });

    /// <summary>
    /// Runs the build until <paramref name="ready"/> holds, then ends the Windows session as a log-off
    /// does (wineboot sends the end-session messages to every top-level window, then ends the
    /// processes), and waits for the build's end. Also gives what wineboot said.
    /// </summary>
    public static (int ExitCode, string Said, string Ending) RunEndingSession(IEnumerable<string> args, TimeSpan timeout,
        IReadOnlyDictionary<string, string> environment, Func<bool> ready)
    {
        string ending = "";
        var (code, said) = Run(args, timeout, environment, p =>
        {
            var wait = Stopwatch.StartNew();
            while (!ready())
            {
                if (p.HasExited) throw new InvalidOperationException($"The Windows build ended (exit {p.ExitCode}) before the session was to end.");
                if (wait.Elapsed > timeout) throw new TimeoutException($"The Windows build was not ready in {timeout}.");
                Thread.Sleep(20);
            }
            ending = ReleaseArtefacts.Run(Wine(), ["wineboot", "--end-session"], environment: WineVariables(environment));
        });
        return (code, said, ending);
    }

    private static Dictionary<string, string> WineVariables(IReadOnlyDictionary<string, string> environment)
    {
        var all = new Dictionary<string, string>
        {
            ["WINEPREFIX"] = Artifacts.Folder("wine-prefix"),
            ["WINEDEBUG"] = "-all",
            // No prompts to fetch Wine's .NET Framework or browser: the game needs neither.
            ["WINEDLLOVERRIDES"] = "mscoree,mshtml=",
        };
        foreach (var (k, v) in environment) all[k] = v;
        return all;
    }

    private static (int ExitCode, string Said) Run(IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string> environment,
        Action<Process> meanwhile)
    {
        var psi = new ProcessStartInfo(Wine())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(Executable)!,
        };
        psi.Environment.Remove("DISPLAY");
        foreach (var (k, v) in WineVariables(environment)) psi.Environment[k] = v;
        foreach (var a in (string[])[Executable, .. args]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        bool ended;
        try
        {
            meanwhile(p);
            ended = p.WaitForExit(timeout);
        }
        catch
        {
            p.Kill(entireProcessTree: true);
            StopServer(psi.Environment["WINEPREFIX"]!);
            throw;
        }
        // Wine's server and its helpers (the desktop of a window) keep the game's output open after
        // it ends: stop them, then take what was written.
        StopServer(psi.Environment["WINEPREFIX"]!);
        if (!ended)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The Windows build did not finish under Wine in {timeout}.");
        }
        bool drained = Task.WhenAll(output, err).Wait(TimeSpan.FromSeconds(30));
        return (p.ExitCode, drained ? output.Result + err.Result : "(its output did not close)");
    }

    private static void StopServer(string prefix)
    {
        string wine = Wine();
        string server = Path.Combine(Path.GetDirectoryName(wine)!, "wineserver");
        var psi = new ProcessStartInfo(File.Exists(server) ? server : "wineserver") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-k");
        psi.Environment["WINEPREFIX"] = prefix;
        using var p = Process.Start(psi)!;
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
    }

    private static string Wine()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, "wine"))) return Path.Combine(dir, "wine");
        const string Debian = "/usr/lib/wine/wine64";
        if (File.Exists(Debian)) return Debian;
        throw new InvalidOperationException("No Wine to run the Windows build: apt-get install wine64 (.ci/run does).");
    }

    private static string Find()
    {
        string? given = Environment.GetEnvironmentVariable("TAPFIELD_WINDOWS_BUILD");
        if (!string.IsNullOrWhiteSpace(given))
        {
            if (!File.Exists(given)) throw new FileNotFoundException($"TAPFIELD_WINDOWS_BUILD names no file: {given}");
            return Path.GetFullPath(given);
        }
        string folder = Artifacts.Folder("windows");
        Directory.Delete(folder, recursive: true);
        System.IO.Compression.ZipFile.ExtractToDirectory(ReleaseArtefacts.Named("-win-x64.zip"), folder);
        return Path.Combine(folder, "Tapfield", "Tapfield.exe");
    }
}
