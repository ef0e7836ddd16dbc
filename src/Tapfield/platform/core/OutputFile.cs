using System.Runtime.InteropServices;

namespace Tapfield.Platform.Core;

/// <summary>
/// Opens what the command line names for writing (a report, a recording) without ever waiting: a
/// pipe that nothing reads would otherwise hold the game in open() where no signal reaches it.
/// </summary>
public static partial class OutputFile
{
    /// <summary>Creates or empties the file; a pipe with a reader is then written as any file is.</summary>
    public static FileStream Create(string path) => OperatingSystem.IsLinux()
        ? UnixFile.Open(path, UnixFile.WriteOnly | UnixFile.Create | UnixFile.Truncate | UnixFile.NoWait, FileAccess.Write, waitAfterOpen: true)
        : new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);

    /// <summary>Why an existing file could not be written, or null when it can; nothing in it changes.</summary>
    public static string? WriteProblem(string path) =>
        OperatingSystem.IsLinux() ? UnixFile.OpenProblem(path, UnixFile.WriteOnly | UnixFile.NoWait) : null;

    /// <summary>The path with every link and dot resolved, or null when some part of it does not exist.</summary>
    public static string? RealPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        nint resolved = RealPathNative(path, 0);
        if (resolved == 0) return null;
        try { return Marshal.PtrToStringUTF8(resolved); }
        finally { Free(resolved); }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint RealPathNative(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint pointer);
}
