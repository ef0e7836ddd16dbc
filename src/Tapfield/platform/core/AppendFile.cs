namespace Tapfield.Platform.Core;

/// <summary>
/// Opens a file for appending in the system's own append mode, so every write lands at the end of
/// the file as it is at that moment, whoever else appends to it. FileMode.Append only seeks to the
/// end once, at open; a second writer then overwrites the first one's lines.
/// </summary>
public static class AppendFile
{
    public static FileStream Open(string path) => OperatingSystem.IsLinux()
        ? UnixFile.Open(path, UnixFile.WriteOnly | UnixFile.Create | UnixFile.Append, FileAccess.Write)
        : new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
}
