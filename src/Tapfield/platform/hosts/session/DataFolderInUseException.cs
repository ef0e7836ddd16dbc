namespace Tapfield.Platform.Hosts.Session;

/// <summary>Another copy of the game is running on the same data folder.</summary>
public sealed class DataFolderInUseException(string dataDir)
    : IOException($"the data folder {dataDir} is in use by another copy of Tapfield; close it first, or give this one its own --data-dir.")
{
    public string DataDir { get; } = dataDir;
}
