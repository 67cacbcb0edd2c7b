namespace Mobrel.DevServices.Stores;

/// <summary>
/// Decides whether a name asked of a store is a plain file name inside the store's folder. Anything that could
/// walk out of the folder (separators, "..", drive or rooted names, encoded leftovers), and any name longer than a
/// file system holds, is refused outright rather than cleaned up, so a request names exactly one file or nothing.
/// </summary>
internal static class StoreFileName
{
    private static readonly char[] Forbidden = ['/', '\\', ':', '%', '\0', .. Path.GetInvalidFileNameChars()];

    /// <summary>Longest name served, in UTF-8 bytes: what common file systems hold in one name.</summary>
    public const int MaxNameBytes = 255;

    public static bool IsPlain(string name) =>
        !string.IsNullOrWhiteSpace(name)
        && System.Text.Encoding.UTF8.GetByteCount(name) <= MaxNameBytes
        && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(Forbidden) < 0
        && !name.Any(char.IsControl)
        && !Path.IsPathRooted(name)
        && string.Equals(Path.GetFileName(name), name, StringComparison.Ordinal);

    /// <summary>The full path of <paramref name="name"/> in <paramref name="folder"/>, or null if it would leave it.</summary>
    public static string? Resolve(string folder, string name)
    {
        if (!IsPlain(name))
            return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        return string.Equals(Path.GetDirectoryName(full), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)
            ? full
            : null;
    }

    /// <summary>
    /// Whether the file at <paramref name="path"/> (in <paramref name="folder"/>) really lies in the folder: a link
    /// there whose target is outside it (however many links it takes) is not served, so the store never hands out
    /// a file from elsewhere on the machine.
    /// </summary>
    public static bool ReallyInside(string folder, string path)
    {
        var file = new FileInfo(path);
        if (file.LinkTarget is null) return true;
        var target = file.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        if (target is null) return false;
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        var realRoot = new DirectoryInfo(root).ResolveLinkTarget(returnFinalTarget: true)?.FullName.TrimEnd(Path.DirectorySeparatorChar) ?? root;
        var dir = Path.GetDirectoryName(Path.GetFullPath(target));
        return string.Equals(dir, root, StringComparison.Ordinal) || string.Equals(dir, realRoot, StringComparison.Ordinal);
    }
}
