using System.Diagnostics;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Hosts;

/// <summary>Bad command lines end with a plain message and a failing exit code, never a stack trace.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData("--record", "/nonexistent-folder/rec.txt", "nonexistent-folder")]
    [InlineData("--input", "/nonexistent-folder/play.txt", "no such file")]
    [InlineData("--frames", "0", "--frames must be 1 or more")]
    public async Task A_bad_option_is_refused_with_a_message(string option, string value, string message)
    {
        using var dir = new TempDir();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--data-dir", dir.Path, option, value })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await game.WaitForExitAsync(timeout.Token);
        string said = await err + await output;

        Assert.NotEqual(0, game.ExitCode);
        Assert.Contains(message, said);
        Assert.DoesNotContain("Unhandled", said);
        Assert.DoesNotContain("   at ", said);
    }
}
