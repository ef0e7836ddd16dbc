/*
 * Plays one recorded session through two published builds and compares what they leave behind.
 * WholeRun.Record writes the input script and gives its length in frames; both runs then use that
 * script, length and seed, each with its own data folder. PublishedBuildTests.Outcome turns a data
 * folder and report into lines, which must match in content and order.
 */
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Hosts;

/// <summary>The Windows release build is the same game: under Wine it plays a whole session as the Linux build does.</summary>
[Trait("Category", "Slow")]
[Collection(WindowsBuild.Collection)]
public class WindowsBuildTests
{
    [Fact]
    public void The_six_level_session_under_wine_gives_the_linux_builds_events_in_the_same_order()
    {
        const int seed = 21;
        using var dir = new TempDir();
        string script = dir.File("whole-run.txt");
        var (frames, _) = WholeRun.Record(seed, script);
        string[] args = ["--seed", $"{seed}", "--input", script, "--frames", $"{frames}"];

        using var linuxData = new TempDir();
        string linuxReport = linuxData.File("report.json");
        using (var run = HeadlessProcess.Run(linuxData.Path, [.. args, "--report", linuxReport], gameDll: PublishedBuild.Executable))
            Assert.True(run.ExitCode == 0, run.Stderr);
        var linux = PublishedBuildTests.Outcome(linuxData.Path, linuxReport);

        using var windowsData = new TempDir();
        string windowsReport = windowsData.File("report.json");
        // Paths handed to the Windows program go through WindowsBuild.Drive, while the test reads
        // the results back by their ordinary paths.
        var (code, said) = WindowsBuild.RunHeadless(
            ["--data-dir", WindowsBuild.Drive(windowsData.Path), "--seed", $"{seed}", "--input", WindowsBuild.Drive(script),
                "--frames", $"{frames}", "--report", WindowsBuild.Drive(windowsReport)],
            TimeSpan.FromMinutes(5));
        Assert.True(code == 0, $"exit {code}:\n{said}");
        var windows = PublishedBuildTests.Outcome(windowsData.Path, windowsReport);

        // Equal outcomes alone could be two runs that both stopped early, so the Linux one must
        // first show the sixth win and a saved level of 6.
        Assert.Contains(linux, l => l.Contains("LEVEL_WIN005", StringComparison.Ordinal));
        Assert.StartsWith("savedLevel 6,", linux[^1], StringComparison.Ordinal);
        Assert.Equal(linux, windows);
    }
}
