using System.Diagnostics;
using System.Runtime.Versioning;

namespace Tapfield.Tests.Support;

/// <summary>
/// Runs the game as an unprivileged user (nobody) when the tests run as root, who may open anything:
/// that is how a file or folder the player may not use is made.
/// </summary>
[SupportedOSPlatform("linux")]
public static class OtherUser
{
    public const int Nobody = 65534;

    // A checkout under a private home cannot be read by another user: then the game runs from a
    // copy of its build in a folder anyone may read. A dotnet that user cannot run is said plainly.
    public static string GameFor(int? user, TempDir copy)
    {
        if (user is null || CanRun(user.Value, GameProcess.GameDll)) return GameProcess.GameDll;
        string build = Path.GetDirectoryName(GameProcess.GameDll)!;
        foreach (var dir in Directory.GetDirectories(build, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(copy.Path, Path.GetRelativePath(build, dir)));
        foreach (var file in Directory.GetFiles(build, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(copy.Path, Path.GetRelativePath(build, file)));
        foreach (var dir in Directory.GetDirectories(copy.Path, "*", SearchOption.AllDirectories).Append(copy.Path))
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        string dll = Path.Combine(copy.Path, Path.GetFileName(GameProcess.GameDll));
        Assert.True(CanRun(user.Value, dll),
            $"User {user} cannot run {HeadlessProcess.DotnetPath} on {dll}; these tests run the game as that user when run as root.");
        return dll;
    }

    private static bool CanRun(int user, string dll)
    {
        var psi = new ProcessStartInfo("setpriv", [$"--reuid={user}", $"--regid={user}", "--clear-groups", "/bin/sh", "-c",
            "test -r \"$0\" && test -x \"$1\"", dll, HeadlessProcess.DotnetPath]);
        using var check = Process.Start(psi)!;
        check.WaitForExit();
        return check.ExitCode == 0;
    }
}
