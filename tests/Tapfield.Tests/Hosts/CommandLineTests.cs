/*
 * Starts the game as a separate process with arguments it must refuse, then checks the exit code,
 * the message and what is left on disk. Most cases run headless through HeadlessProcess and share
 * AssertRefused. The screenshot cases need the windowed GameProcess and make their own checks on
 * its two output streams. Each test works in temporary folders, so a file or folder found there
 * afterwards was made by the run.
 */
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Hosts;

/// <summary>
/// Bad command lines end with one plain message and exit code 2, never a stack trace, and leave no
/// trace behind: the data folder is not even made.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// The message is a fragment to be found in the output, not the whole of it. Among the numbers,
    /// 99999999999 is well formed but beyond a 32-bit integer, and 1e3 is whole but written with an
    /// exponent. The clock cases have the right shape with an impossible part: second 60, 30
    /// February and an offset of 99 hours.
    /// </summary>
    [Theory]
    [InlineData("--record", "/nonexistent-folder/rec.txt", "nonexistent-folder")]
    [InlineData("--input", "/nonexistent-folder/play.txt", "no such file")]
    [InlineData("--frames", "0", "--frames takes a whole number of 1 or more")]
    [InlineData("--frames", "abc", "--frames takes a whole number of 1 or more, not 'abc'")]
    [InlineData("--frames", "99999999999", "not '99999999999'")]
    [InlineData("--frames", "1e3", "not '1e3'")]
    [InlineData("--fps", "x", "--fps takes a whole number of 0 or more, not 'x'")]
    [InlineData("--seed", "abc", "--seed takes a whole number")]
    [InlineData("--record", "", "--record needs a path")]
    [InlineData("--report", "", "--report needs a path")]
    [InlineData("--input", "", "--input needs a path")]
    [InlineData("--screenshot", "", "--screenshot needs a path")]
    [InlineData("--screenshot-dir", "", "--screenshot-dir needs a path")]
    [InlineData("--report", "/nonexistent-folder/r.json", "--report: the folder '/nonexistent-folder' does not exist")]
    [InlineData("--report", "/proc", "--report: '/proc' is a folder")]
    [InlineData("--no-such-option", "1", "--no-such-option")]
    [InlineData("--clock", "2026-12-31T23:59:60Z", "--clock takes a date and time such as 2026-12-25T13:00:00 (local) or 2026-12-25T13:00:00+01:00, not '2026-12-31T23:59:60Z'")]
    [InlineData("--clock", "2027-02-30T10:00:00", "not '2027-02-30T10:00:00'")]
    [InlineData("--clock", "2026-12-25T10:00:00+99:00", "not '2026-12-25T10:00:00+99:00'")]
    public void A_bad_option_is_refused_with_one_message_and_code_2_before_anything_is_made(string option, string value, string message)
    {
        using var dir = new TempDir();
        // This is just a path inside the temporary folder. Nothing here creates it, so the check
        // below can tell whether the game did.
        string data = dir.File("data");
        using var game = HeadlessProcess.Run(data, [option, value]);

        AssertRefused(game, message);
        Assert.False(Directory.Exists(data), "A run refused on its arguments made its data folder.");
    }

    [Fact]
    public void An_empty_data_folder_is_refused_rather_than_taken_as_the_default()
    {
        using var home = new TempDir();
        // No data folder is handed to the helper, so the empty --data-dir is the one the game
        // sees. XDG_DATA_HOME points at the temporary home, where a fall back to the default
        // folder would show up as a new entry.
        using var game = HeadlessProcess.Run(null, ["--data-dir", "", "--frames", "5"],
            environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = home.Path });

        AssertRefused(game, "--data-dir needs a path");
        Assert.Empty(Directory.GetFileSystemEntries(home.Path));
    }

    [Fact]
    public void A_malformed_script_is_refused_with_code_2_and_leaves_no_data_folder_or_log()
    {
        using var dir = new TempDir();
        string data = dir.File("data");
        File.WriteAllText(dir.File("bad.txt"), "10 down 540 960\n12 jump\n");
        using var game = HeadlessProcess.Run(data, ["--input", dir.File("bad.txt")]);

        AssertRefused(game, "bad.txt:2: unknown action 'jump'");
        Assert.False(Directory.Exists(data));
    }

    // The window's own pictures are checked before any window opens.
    [Theory]
    [Trait("Category", "Window")]
    [InlineData("--screenshot", "/proc/no-such/last.png", "--screenshot: nothing can be written in '/proc'")]
    [InlineData("--screenshot", "/proc", "--screenshot: '/proc' is a folder")]
    [InlineData("--screenshot-dir", "/etc/hostname/shots", "--screenshot-dir: '/etc/hostname' is a file")]
    [InlineData("--screenshot", "DATA/prefs.json", "is the game's own data file prefs.json")]
    public void A_screenshot_place_that_cannot_be_written_is_refused_before_the_game_starts(string option, string value, string message)
    {
        using var game = new GameProcess();
        // DATA stands for the game's own data folder.
        game.Run(option, value.Replace("DATA", game.Data.Path, StringComparison.Ordinal), "--frames", "30");

        Assert.Equal(2, game.ExitCode);
        Assert.Contains(message, game.Stderr);
        Assert.DoesNotContain("Exception", game.Stderr + game.Stdout);
        // The missing log is the evidence that the game did not start; the data folder itself
        // proves nothing here, as the test hands it over.
        Assert.False(File.Exists(game.Data.File("tapfield.log")), "The game started although its screenshot could not be saved.");
    }

    /// <summary>
    /// Searches both streams together, so it does not matter which one carries the message. Three
    /// spaces and "at" is how .NET begins each frame of a stack trace.
    /// </summary>
    private static void AssertRefused(HeadlessProcess game, string message)
    {
        string said = game.Stderr + game.Stdout;
        // A plain comparison would show two numbers; this form puts the game's own output into the
        // failure.
        Assert.True(game.ExitCode == 2, $"Exit code {game.ExitCode}:\n{said}");
        Assert.Contains(message, said);
        Assert.DoesNotContain("Unhandled", said);
        Assert.DoesNotContain("   at ", said);
        Assert.DoesNotContain("Exception", said);
    }
}
