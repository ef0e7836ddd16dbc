using System.Diagnostics;

namespace Tapfield.Tests.Support;

/// <summary>
/// What packaging/release.sh makes, once per test run: the folder $TAPFIELD_RELEASE (CI runs the
/// script before the tests), else artifacts/release made here by the script.
/// </summary>
public static class ReleaseArtefacts
{
    private static readonly Lazy<string> FolderPath = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string Folder => FolderPath.Value;

    /// <summary>The one artefact whose name ends so (<c>_amd64.deb</c>, <c>-win-x64.zip</c>, ...).</summary>
    public static string Named(string ending) =>
        Directory.GetFiles(Folder).Single(f => Path.GetFileName(f).StartsWith("tapfield", StringComparison.Ordinal)
            && f.EndsWith(ending, StringComparison.Ordinal));

    /// <summary>Runs a tool to its end; its output, or a failure with both streams when it exits otherwise than <paramref name="expect"/>.</summary>
    public static string Run(string file, IEnumerable<string> args, string? where = null, IReadOnlyDictionary<string, string>? environment = null,
        bool emptyEnvironment = false, int expect = 0)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = where ?? "" };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (emptyEnvironment) psi.Environment.Clear();
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in 15 minutes.");
        }
        p.WaitForExit();
        if (p.ExitCode != expect)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited {p.ExitCode}:\n{output.Result}\n{err.Result}");
        return output.Result + err.Result;
    }

    private static string Find()
    {
        string? given = Environment.GetEnvironmentVariable("TAPFIELD_RELEASE");
        if (!string.IsNullOrWhiteSpace(given))
        {
            if (!Directory.Exists(given)) throw new DirectoryNotFoundException($"TAPFIELD_RELEASE names no folder: {given}");
            return Path.GetFullPath(given);
        }
        lock (PublishedBuild.PublishTurn) Run("bash", ["packaging/release.sh"], GameProcess.RepositoryRoot);
        return Path.Combine(GameProcess.RepositoryRoot, "artifacts", "release");
    }
}
