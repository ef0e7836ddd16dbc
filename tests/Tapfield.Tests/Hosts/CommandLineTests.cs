using Tapfield.Tests.Support;

namespace Tapfield.Tests.Hosts;

/// <summary>Bad command lines end with a plain message and a failing exit code, never a stack trace.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData("--record", "/nonexistent-folder/rec.txt", "nonexistent-folder")]
    [InlineData("--input", "/nonexistent-folder/play.txt", "no such file")]
    [InlineData("--frames", "0", "--frames must be 1 or more")]
    public void A_bad_option_is_refused_with_a_message(string option, string value, string message)
    {
        using var dir = new TempDir();
        using var game = HeadlessProcess.Run(dir.Path, [option, value]);
        string said = game.Stderr + game.Stdout;

        Assert.NotEqual(0, game.ExitCode);
        Assert.Contains(message, said);
        Assert.DoesNotContain("Unhandled", said);
        Assert.DoesNotContain("   at ", said);
    }
}
