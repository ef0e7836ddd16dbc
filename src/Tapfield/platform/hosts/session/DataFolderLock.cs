using System.Runtime.InteropServices;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on <c>tapfield.lock</c> held for the
/// whole run. The system drops it when the process ends, however it ends, so a killed run never
/// leaves the folder locked. A lock that cannot be taken is never skipped: the run is refused.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "tapfield.lock";

    // What the system reports for a lock someone else holds (EWOULDBLOCK, or a sharing violation).
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. A folder another run holds throws <see cref="DataFolderInUseException"/>;
    /// a lock file that cannot be opened or locked (a folder in its place, a link to nowhere) throws
    /// <see cref="IOException"/> naming why. Only a data folder that does not exist (could not be made) is not locked.
    /// </summary>
    public static DataFolderLock Take(string dataDir)
    {
        // A folder that could not be made holds no files for two copies to share.
        if (!Directory.Exists(dataDir)) return new DataFolderLock(null);
        string path = Path.Combine(dataDir, FileName);
        FileStream stream;
        try
        {
            stream = Open(path);
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            throw new DataFolderInUseException(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot lock the data folder {dataDir}: {Why(path, e)}; remove it, or give this copy its own --data-dir.", e);
        }
        // The runtime's own lock can be turned off (DOTNET_SYSTEM_IO_DISABLEFILELOCKING); this one cannot.
        if (OperatingSystem.IsLinux() && Flock(stream.SafeFileHandle.DangerousGetHandle().ToInt32(), LockExclusive | LockNoWait) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            stream.Dispose();
            if (errno == WouldBlock) throw new DataFolderInUseException(dataDir);
            throw new IOException($"cannot lock the data folder {dataDir}: {Marshal.GetPInvokeErrorMessage(errno)}; remove it, or give this copy its own --data-dir.");
        }
        return new DataFolderLock(stream);
    }

    public bool Held => stream is not null;

    public void Dispose() => stream?.Dispose();

    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A lock file that may not be written (made read-only, immutable) still takes a lock.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    private static string Why(string path, Exception e)
    {
        if (Directory.Exists(path)) return $"'{path}' is a folder";
        if (new FileInfo(path).LinkTarget is { } target) return $"'{path}' is a link to '{target}', which cannot be opened";
        return $"'{path}' cannot be opened ({e.Message.TrimEnd('.')})";
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
