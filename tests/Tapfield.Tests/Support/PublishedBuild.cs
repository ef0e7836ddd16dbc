using System.Diagnostics;

namespace Tapfield.Tests.Support;

/// <summary>
/// The native release build, made once per test run: $TAPFIELD_PUBLISHED (the executable, as CI
/// publishes it before the tests), else published here with the README's command into
/// artifacts/published.
/// </summary>
public static class PublishedBuild
{
    private static readonly Lazy<string> ExecutablePath = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string Executable => ExecutablePath.Value;

    /// <summary>
    /// Held while the game's release build is made, here or by the release script: two publishes of
    /// the same runtime at once write the same intermediate files and one links a broken executable.
    /// </summary>
    public static readonly Lock PublishTurn = new();

    private static string Find()
    {
        string? given = Environment.GetEnvironmentVariable("TAPFIELD_PUBLISHED");
        if (!string.IsNullOrWhiteSpace(given))
        {
            if (!File.Exists(given)) throw new FileNotFoundException($"TAPFIELD_PUBLISHED names no file: {given}");
            return Path.GetFullPath(given);
        }
        string output = Artifacts.Folder("published");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = GameProcess.RepositoryRoot,
        };
        foreach (var a in (string[])["publish", "src/Tapfield", "-c", "Release", "-o", output, "-nologo"]) psi.ArgumentList.Add(a);
        lock (PublishTurn) return Publish(psi, output);
    }

    private static string Publish(ProcessStartInfo psi, string output)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var log = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("dotnet publish did not finish in 15 minutes.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish failed ({p.ExitCode}):\n{log.Result}\n{err.Result}");
        return Path.Combine(output, "Tapfield");
    }
}
