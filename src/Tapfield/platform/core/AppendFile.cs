using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tapfield.Platform.Core;

/// <summary>
/// Opens a file for appending in the system's own append mode, so every write lands at the end of
/// the file as it is at that moment, whoever else appends to it. FileMode.Append only seeks to the
/// end once, at open; a second writer then overwrites the first one's lines.
/// </summary>
public static partial class AppendFile
{
    // Linux values (the same on x64 and arm64).
    private const int OWronly = 0x1;
    private const int OCreat = 0x40;
    private const int OAppend = 0x400;
    private const int OCloexec = 0x80000;
    private const int Mode = 0x1B6; // 0666, narrowed by the umask as for any new file

    public static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        int fd = OpenNative(path, OWronly | OCreat | OAppend | OCloexec, Mode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            if (errno is 13 or 1 or 30) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied: {why}");
            throw new IOException($"Cannot open '{path}': {why}", errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // No buffer of our own: each write is handed to the system whole, as one append.
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);
}
