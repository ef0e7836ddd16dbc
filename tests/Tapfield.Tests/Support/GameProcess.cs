using System.Diagnostics;

namespace Tapfield.Tests.Support;

/// <summary>
/// Starts the real game executable, with a display: the session's own, or an Xvfb server started
/// for the run when DISPLAY is unset (stopped when the game has finished).
/// </summary>
public sealed class GameProcess : IDisposable
{
    // A person's own display takes one game at a time: a window that opens takes the focus, and a
    // game that loses it is told it was left.
    private static readonly Lock SharedDisplayTurn = new();

    public static string GameDll
    {
        get
        {
            // The test output sits at tests/Tapfield.Tests/bin/<config>/net10.0; the game builds beside it.
            string config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            return Path.Combine(RepositoryRoot, "src", "Tapfield", "bin", config, "net10.0", "Tapfield.dll");
        }
    }

    /// <summary>The folder of Tapfield.sln, above the test output.</summary>
    public static string RepositoryRoot
    {
        get
        {
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Tapfield.sln"))) root = root.Parent;
            return root?.FullName ?? throw new InvalidOperationException("Cannot find Tapfield.sln above " + AppContext.BaseDirectory);
        }
    }

    private readonly string? ownDisplay;

    private readonly string game;

    /// <param name="display">An X display to run on; when null, the session's DISPLAY, else an Xvfb server of this run's own.</param>
    /// <param name="game">The game to run: a .dll through the dotnet host, else a native executable; this build's dll when null.</param>
    public GameProcess(string? display = null, string? game = null)
    {
        ownDisplay = display;
        this.game = game ?? GameDll;
    }

    public TempDir Data { get; } = new();

    /// <summary>Extra environment for the game, such as the sound server to play to.</summary>
    public Dictionary<string, string> ExtraEnvironment { get; } = [];

    public string Stdout { get; private set; } = "";
    public string Stderr { get; private set; } = "";
    public int ExitCode { get; private set; }

    /// <summary>Runs the game in a window with the given arguments (after --data-dir) and waits for it.</summary>
    public void Run(params string[] args)
    {
        bool dll = game.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(dll ? "dotnet" : game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (dll) psi.ArgumentList.Add(game);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Data.Path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in ExtraEnvironment) psi.Environment[k] = v;
        string? session = Environment.GetEnvironmentVariable("DISPLAY");
        if (ownDisplay is not null) Start(psi, ownDisplay);
        else if (string.IsNullOrEmpty(session))
        {
            // Games run side by side, each on a screen of its own.
            using var screen = new PrivateDisplay();
            Start(psi, screen.Name);
        }
        else
        {
            lock (SharedDisplayTurn) Start(psi, session);
        }
    }

    private void Start(ProcessStartInfo psi, string display)
    {
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // What it was doing, for a hang that is hard to bring back.
            string stacks = NativeStacks(p.Id);
            p.Kill(entireProcessTree: true);
            string log = Data.File("tapfield.log");
            string tail = File.Exists(log) ? string.Join("\n", File.ReadLines(log).TakeLast(15)) : "(no log)";
            throw new TimeoutException($"The game did not finish in time.\n{err.Result}\nlast lines of its log:\n{tail}\n{stacks}");
        }
        Stdout = output.Result;
        Stderr = err.Result;
        ExitCode = p.ExitCode;
    }

    /// <summary>Every thread's native stack through gdb, when the machine has it.</summary>
    private static string NativeStacks(int pid)
    {
        try
        {
            var psi = new ProcessStartInfo("gdb", ["-p", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "-batch", "-ex", "thread apply all bt 12"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var gdb = Process.Start(psi)!;
            var said = gdb.StandardOutput.ReadToEndAsync();
            if (!gdb.WaitForExit(TimeSpan.FromSeconds(30))) gdb.Kill();
            return "threads:\n" + string.Join("\n", said.Result.Split('\n').Where(static l => l.StartsWith('#') || l.StartsWith("Thread", StringComparison.Ordinal)).Take(120));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "(no gdb for the threads' stacks)";
        }
    }

    public void Dispose() => Data.Dispose();
}
