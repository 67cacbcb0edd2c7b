namespace Mobrel.Desktop.Services;

/// <summary>
/// Finds the sample content: the configured folder, else "content/" at the repository root, found by walking up
/// from the program's folder and from the current directory to the folder that holds Mobrel.slnx.
/// </summary>
public static class ContentFolder
{
    public const string FolderName = "content";
    public const string RepositoryMarker = "Mobrel.slnx";

    /// <summary>The folder to serve, or null when there is none (every store request then answers 404).</summary>
    public static string? Find(string? configured, IEnumerable<string> startPoints)
    {
        if (configured is not null) return Path.GetFullPath(configured);
        foreach (var start in startPoints)
        {
            if (RepositoryRoot(start) is { } root) return Path.Combine(root, FolderName);
        }
        return null;
    }

    /// <summary>The nearest folder at or above <paramref name="start"/> holding Mobrel.slnx.</summary>
    public static string? RepositoryRoot(string start)
    {
        var dir = new DirectoryInfo(Path.GetFullPath(start));
        while (dir is not null)
        {
            if (File.Exists(Path.Combine(dir.FullName, RepositoryMarker))) return dir.FullName;
            dir = dir.Parent;
        }
        return null;
    }
}
