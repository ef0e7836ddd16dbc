using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tapfield.Platform.Core;

/// <summary>
/// Reads a data file the way a file that anyone may have replaced must be read: only a regular file,
/// only up to a bound, and never waiting (a pipe or device in its place would otherwise hang the start).
/// An <see cref="InvalidDataException"/> means what is there is no such file; an <see cref="IOException"/>
/// or <see cref="UnauthorizedAccessException"/> that it could not be opened or read, whatever it holds.
/// </summary>
public static partial class DataFile
{
    private const int ORdonly = 0x0;
    private const int ONonblock = 0x800;
    private const int OCloexec = 0x80000;

    /// <summary>The file's bytes; <see cref="InvalidDataException"/> when it is no regular file or is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadBounded(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a file");
        using var stream = OpenForReading(path);
        // Pipes, sockets and terminals cannot seek; a device that can (/dev/zero) is caught by the bound.
        if (!stream.CanSeek) throw new InvalidDataException("it is not a regular file");
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new InvalidDataException($"it is larger than {maxBytes / 1024} KiB");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        int fd = OpenNative(path, ORdonly | ONonblock | OCloexec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            // The system's own reason alone: the callers name the file and what it is to the game.
            if (errno == 2) throw new FileNotFoundException(why, path);
            if (errno is 13 or 1) throw new UnauthorizedAccessException(why);
            throw new IOException(why, errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);
}
