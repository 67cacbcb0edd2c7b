namespace Mobrel.Engine.IO;

/// <summary>The per-user data directory (the app's persistent data path), created on first use.</summary>
public sealed class DataDirectory
{
    private readonly string path;
    private bool created;

    /// <summary>The data folder at <paramref name="path"/>, or the user's default one when null; not created until first used.</summary>
    public DataDirectory(string? path = null) => this.path = System.IO.Path.GetFullPath(path ?? DefaultPath());

    /// <summary>The directory, created if it does not exist yet.</summary>
    public string Path
    {
        get
        {
            if (!created)
            {
                Directory.CreateDirectory(path);
                created = true;
            }
            return path;
        }
    }

    /// <summary>A file inside the directory. Only plain file names are accepted: nothing may leave the folder.</summary>
    public string File(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != System.IO.Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    /// <summary>MOBREL_DATA_DIR, else the XDG data home, else ~/.local/share, with a "mobrel" folder.</summary>
    public static string DefaultPath()
    {
        var env = Environment.GetEnvironmentVariable("MOBREL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "mobrel");
    }
}
