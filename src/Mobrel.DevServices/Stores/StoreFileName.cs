namespace Mobrel.DevServices.Stores;

/// <summary>
/// Decides whether a name asked of a store is a plain file name inside the store's folder. Anything that could
/// walk out of the folder (separators, "..", drive or rooted names, encoded leftovers) is refused outright rather
/// than cleaned up, so a request names exactly one file or nothing.
/// </summary>
internal static class StoreFileName
{
    private static readonly char[] Forbidden = ['/', '\\', ':', '%', '\0', .. Path.GetInvalidFileNameChars()];

    public static bool IsPlain(string name) =>
        !string.IsNullOrWhiteSpace(name)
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
}
