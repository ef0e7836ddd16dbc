namespace Tapfield.Platform.Core;

/// <summary>
/// Reads a data file the way a file that anyone may have replaced must be read: only a regular file,
/// only up to a bound, and never waiting (a pipe or device in its place would otherwise hang the start).
/// An <see cref="InvalidDataException"/> means what is there is no such file; an <see cref="IOException"/>
/// or <see cref="UnauthorizedAccessException"/> that it could not be opened or read, whatever it holds.
/// </summary>
public static class DataFile
{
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

    private static FileStream OpenForReading(string path) => OperatingSystem.IsLinux()
        ? UnixFile.Open(path, UnixFile.ReadOnly | UnixFile.NoWait, FileAccess.Read)
        : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
}
