/*
 * Runs the program as a separate process in a temporary directory and checks the exit code and
 * standard output of its help and version options.
 */
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Desktop;

public class HelpTests
{
    [Fact]
    public void Help_lists_every_option_and_the_keys_and_version_prints_the_version()
    {
        using var dir = new TempDir();
        using var help = HeadlessProcess.Run(dir.Path, ["--help"]);
        Assert.Equal(0, help.ExitCode);
        foreach (var option in (string[])["--data-dir", "--seed", "--headless", "--frames", "--input", "--record", "--screenshot",
            "--screenshot-dir", "--report", "--no-ads", "--offline", "--remote-config", "--fps", "--version", "reminders"])
            Assert.Contains(option, help.Stdout, StringComparison.Ordinal);
        // The space after M keeps a word that merely begins with that letter from satisfying the
        // check.
        foreach (var key in (string[])["Space, Enter", "Escape", "M ", "F11, Alt+Enter", "Start", "south button"])
            Assert.Contains(key, help.Stdout, StringComparison.Ordinal);

        using var version = HeadlessProcess.Run(dir.Path, ["--version"]);
        Assert.Equal(0, version.ExitCode);
        // Anchored only at the start, so text may follow the three numbers.
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Stdout);
    }
}
