namespace Tapfield.Tests.Support;

/// <summary>Where window tests leave what a person should look at: $TAPFIELD_ARTIFACTS, else artifacts/ in the repository.</summary>
public static class Artifacts
{
    public static string Folder(string name)
    {
        string? own = Environment.GetEnvironmentVariable("TAPFIELD_ARTIFACTS");
        string root = string.IsNullOrWhiteSpace(own) ? Path.Combine(GameProcess.RepositoryRoot, "artifacts") : own;
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
