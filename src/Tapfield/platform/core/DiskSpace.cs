namespace Tapfield.Platform.Core;

/// <summary>
/// The space the log and the events files leave free on their disk, so that the player's progress,
/// a few hundred bytes, can always still be written when the disk is nearly full.
/// </summary>
public static class DiskSpace
{
    public const long ReserveBytes = 1024 * 1024;

    /// <summary>True when the disk holding <paramref name="path"/> has less than the reserve free; false when that cannot be told.</summary>
    public static bool IsLow(string path, long reserve = ReserveBytes)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            return folder is not null && new DriveInfo(folder).AvailableFreeSpace < reserve;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
