namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on <c>tapfield.lock</c> held for the
/// whole run. The system drops it when the process ends, however it ends, so a killed run never
/// leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tapfield.lock";

    // What the system reports for a lock someone else holds (EWOULDBLOCK, or a sharing violation).
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. A folder another run holds throws <see cref="DataFolderInUseException"/>;
    /// a folder where no lock file can be made (read-only) is not locked, and the game plays on as it would there.
    /// </summary>
    public static DataFolderLock Take(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            throw new DataFolderInUseException(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    public bool Held => stream is not null;

    public void Dispose() => stream?.Dispose();
}
