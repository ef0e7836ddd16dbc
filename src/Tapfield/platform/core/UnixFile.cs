using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tapfield.Platform.Core;

/// <summary>
/// open(2) with flags the runtime does not offer (append mode, no waiting on a pipe), as a stream.
/// Failures carry the system's reason alone; the callers say which file it was and what it is to the game.
/// </summary>
internal static partial class UnixFile
{
    // Linux values (the same on x64 and arm64).
    public const int ReadOnly = 0x0;
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Truncate = 0x200;
    public const int Append = 0x400;
    public const int NoWait = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int Mode = 0x1B6; // 0666, narrowed by the umask as for any new file
    private const int FGetfl = 3;
    private const int FSetfl = 4;

    /// <summary>Opens the path; with <paramref name="waitAfterOpen"/> a pipe is read or written as any file once open.</summary>
    public static FileStream Open(string path, int flags, FileAccess access, bool waitAfterOpen = false)
    {
        int fd = Descriptor(path, flags);
        if (waitAfterOpen) _ = Fcntl(fd, FSetfl, Fcntl(fd, FGetfl, 0) & ~NoWait);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // No buffer of our own: each write is handed to the system whole.
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Opens and closes at once: null when the path can be opened so, else the reason.</summary>
    public static string? OpenProblem(string path, int flags)
    {
        try
        {
            _ = Close(Descriptor(path, flags));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static int Descriptor(string path, int flags)
    {
        int fd = OpenNative(path, flags | CloseOnExec, Mode);
        if (fd >= 0) return fd;
        int errno = Marshal.GetLastPInvokeError();
        string why = Marshal.GetPInvokeErrorMessage(errno);
        throw errno switch
        {
            2 => new FileNotFoundException(why, path),
            1 or 13 or 30 => new UnauthorizedAccessException(why),
            6 => new IOException("it is a pipe that nothing reads from", errno),
            _ => new IOException(why, errno),
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
