using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tapfield.Platform.Core;

/// <summary>
/// Opens what the command line names for writing (a report, a recording) without ever waiting: a
/// pipe that nothing reads would otherwise hold the game in open() where no signal reaches it.
/// </summary>
public static partial class OutputFile
{
    private const int OWronly = 0x1;
    private const int OCreat = 0x40;
    private const int OTrunc = 0x200;
    private const int ONonblock = 0x800;
    private const int OCloexec = 0x80000;
    private const int FGetfl = 3;
    private const int FSetfl = 4;
    private const int NoReader = 6; // ENXIO
    private const int Mode = 0x1B6;

    /// <summary>Creates or empties the file; an <see cref="IOException"/> whose message is the reason alone.</summary>
    public static FileStream Create(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        int fd = Open(path, OWronly | OCreat | OTrunc | ONonblock | OCloexec);
        // Once open, a pipe with a reader is written as any file is: a slow reader slows the writes.
        _ = Fcntl(fd, FSetfl, Fcntl(fd, FGetfl, 0) & ~ONonblock);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Why an existing file could not be written, or null when it can; nothing in it changes.</summary>
    public static string? WriteProblem(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            _ = Close(Open(path, OWronly | ONonblock | OCloexec));
            return null;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    /// <summary>The path with every link and dot resolved, or null when some part of it does not exist.</summary>
    public static string? RealPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        nint resolved = RealPathNative(path, 0);
        if (resolved == 0) return null;
        try { return Marshal.PtrToStringUTF8(resolved); }
        finally { Free(resolved); }
    }

    private static int Open(string path, int flags)
    {
        int fd = OpenNative(path, flags, Mode);
        if (fd >= 0) return fd;
        int errno = Marshal.GetLastPInvokeError();
        throw new IOException(errno == NoReader ? "it is a pipe that nothing reads from" : Marshal.GetPInvokeErrorMessage(errno), errno);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint RealPathNative(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint pointer);
}
