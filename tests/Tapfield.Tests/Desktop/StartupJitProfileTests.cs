/*
 * Starts real game processes with XDG_CACHE_HOME pointing at a temporary folder, to check what
 * they do with the start-up profile kept in its tapfield subfolder. One test lets two games run at
 * once on that cache and a third follow them; the other blocks the subfolder. Both demand exit
 * code 0 and an empty error stream, so trouble with the cache must not reach the player.
 */
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Desktop;

/// <summary>The JIT build's start-up profile is a cache: games started side by side share it safely, and a cache that cannot be written changes nothing.</summary>
public class StartupJitProfileTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void Games_started_side_by_side_leave_one_whole_profile_and_the_next_start_reads_it()
    {
        using var cache = new TempDir();
        var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache.Path };
        // A recording left by a game killed before its first frame.
        Directory.CreateDirectory(cache.File("tapfield"));
        // This leftover has to be gone at the end, since the folder is then expected to hold a
        // single file.
        File.WriteAllText(System.IO.Path.Combine(cache.File("tapfield"), "startup-0.jitprofile.999999999.tmp"), "");
        using var a = new TempDir();
        using var b = new TempDir();
        // Both games start before either is waited for, so their runs can overlap; each has its
        // own data folder, and the cache is all they share.
        using var first = new HeadlessProcess(a.Path, ["--seed", "3", "--frames", "30"], environment: env);
        using var second = new HeadlessProcess(b.Path, ["--seed", "3", "--frames", "30"], environment: env);
        Assert.True(first.WaitForExit(TimeSpan.FromMinutes(2)) && second.WaitForExit(TimeSpan.FromMinutes(2)));
        using var c = new TempDir();
        // Starts only once the first two have ended, and so meets the profile they left.
        using var third = HeadlessProcess.Run(c.Path, ["--seed", "3", "--frames", "30"], environment: env);

        foreach (var game in (HeadlessProcess[])[first, second, third])
        {
            Assert.Equal(0, game.ExitCode);
            Assert.Equal("", game.Stderr);
        }
        var files = Directory.GetFiles(System.IO.Path.Combine(cache.Path, "tapfield"));
        var profile = Assert.Single(files);
        // The pattern is anchored at the end, so a temporary file with a further suffix does not
        // pass for a finished profile.
        Assert.Matches(@"startup-[0-9a-f]{32}\.jitprofile$", profile);
        Assert.True(new FileInfo(profile).Length > 0);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_does_not_stop_the_game()
    {
        using var cache = new TempDir();
        // A plain file already holds the name the folder needs, so creating the folder must fail.
        File.WriteAllText(cache.File("tapfield"), "not a folder");
        using var dir = new TempDir();
        using var game = HeadlessProcess.Run(dir.Path, ["--seed", "3", "--frames", "30"],
            environment: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache.Path });

        Assert.Equal(0, game.ExitCode);
        Assert.Equal("", game.Stderr);
        // The obstacle must be left as it was, neither deleted nor overwritten to make room.
        Assert.Equal("not a folder", File.ReadAllText(cache.File("tapfield")));
    }
}
