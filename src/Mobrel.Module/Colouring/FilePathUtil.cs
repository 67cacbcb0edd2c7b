namespace Mobrel.Module.Colouring;

/// <summary>
/// Where pictures may be saved on shared storage: on Android the first SD-card root that exists, elsewhere a
/// folder relative to the working directory. The colour-map flow keeps its files in the data directory instead.
/// </summary>
public static class FilePathUtil
{
    public const string FOLDER_NAME = "MOBREL";
    public const string FILE_NAME = "temp.jpg";

    private static readonly string[] AndroidRoots = ["/mnt/sdcard", "/sdcard", "/storage/sdcard0", "/storage/sdcard1"];

    /// <summary>The first SD-card root that exists on Android; "" on any other platform or when none exists.</summary>
    public static string GetAndroidInternalFilesDir()
    {
        if (!OperatingSystem.IsAndroid()) return "";
        foreach (var root in AndroidRoots)
        {
            if (Directory.Exists(root)) return root;
        }
        return "";
    }

    /// <summary>
    /// The path of <paramref name="fileName"/> inside the "MOBREL" folder of the storage root (made when missing).
    /// The name is one file name: anything with a folder part or ".." is refused, so a name from outside cannot
    /// reach another folder.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or not a plain file name.</exception>
    public static string GetImageSavePath(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName is "." or ".." || fileName.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(fileName))
            throw new ArgumentException("A picture's save name is one plain file name.", nameof(fileName));
        var root = GetAndroidInternalFilesDir();
        var dir = root.Length == 0 ? FOLDER_NAME : Path.Combine(root, FOLDER_NAME);
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, fileName);
    }
}
