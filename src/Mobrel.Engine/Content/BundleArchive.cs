/*
 * Turns a bundle's raw bytes into its parsed manifest and a map from path to content, or stops at
 * the first problem with a BundleRefusal that says why. Read goes from cheap to costly: signature,
 * entry count, names and recorded sizes are checked before anything is inflated. The manifest is
 * then unpacked and parsed, and its assets decide which other entries Unpack inflates. One byte
 * budget runs through these calls, and no state is kept between reads.
 */
using System.IO.Compression;

namespace Mobrel.Engine.Content;

/// <summary>
/// The zip side of reading a bundle: checks the container, the entry count and names, and unpacks the manifest and
/// the files it names, counting the bytes actually inflated (an entry's recorded size may lie).
/// </summary>
internal static class BundleArchive
{
    /// <summary>
    /// 80 KiB a read. Unpack tests its limit after each read, so it takes at most one chunk past
    /// the limit before it gives up.
    /// </summary>
    private const int ChunkSize = 81920;

    /// <summary>The manifest and the files it names, by entry path; throws <see cref="BundleRefusal"/>.</summary>
    public static (BundleManifest Manifest, Dictionary<string, byte[]> Files, long Unpacked) Read(byte[] data, string platform)
    {
        if (data is null || data.Length == 0) throw new BundleRefusal("the data is empty");
        if (!LooksLikeZip(data)) throw new BundleRefusal("the data is not a zip archive");
        using var stream = new MemoryStream(data, writable: false);
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException ex)
        {
            throw new BundleRefusal($"the zip archive is truncated or damaged ({ex.Message})");
        }
        using (archive)
        {
            var entries = archive.Entries;
            if (entries.Count > ContentBundle.MaxEntries)
                throw new BundleRefusal($"the archive has {entries.Count} entries; at most {ContentBundle.MaxEntries} are allowed");
            var byName = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            // Sum of the recorded sizes, for a refusal before anything is inflated: entries of 40
            // and 30 MiB fail here against the limit of 64. Entries the manifest does not name
            // count too, and a negative size adds nothing.
            long claimed = 0;
            foreach (var e in entries)
            {
                if (CheckEntryName(e.FullName) is { } problem) throw new BundleRefusal(problem);
                if (!byName.TryAdd(e.FullName, e)) throw new BundleRefusal($"the archive holds '{e.FullName}' twice");
                claimed += Math.Max(0, e.Length);
            }
            if (claimed > ContentBundle.MaxUnpackedBytes) throw TooLarge();
            if (!byName.TryGetValue(ContentBundle.ManifestName, out var manifestEntry))
                throw new BundleRefusal($"the archive has no {ContentBundle.ManifestName}");

            // What may still be inflated. Each unpacked length is taken off, so the next file gets
            // a smaller limit and the difference at the end is the total: a manifest of 2,000
            // bytes and one file of 5,000 return 7,000.
            long budget = ContentBundle.MaxUnpackedBytes;
            var manifestBytes = Unpack(manifestEntry, Math.Min(budget, ContentBundle.MaxManifestBytes), isManifest: true);
            budget -= manifestBytes.Length;
            var manifest = BundleManifest.Parse(manifestBytes, platform);

            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var asset in manifest.Assets)
            {
                foreach (var (role, path) in asset.Files)
                {
                    // Assets or roles that share a path share one array, unpacked and charged
                    // once.
                    if (files.ContainsKey(path)) continue;
                    // Names in byName have passed this check already, so a malformed path could
                    // not be found there anyway; testing it first gives the more exact reason.
                    if (CheckEntryName(path) is { } problem) throw new BundleRefusal($"asset '{asset.Name}' names file '{path}': {problem}");
                    if (!byName.TryGetValue(path, out var entry) || IsDirectory(path))
                        throw new BundleRefusal($"asset '{asset.Name}' names {role} file '{path}', which the archive lacks");
                    var bytes = Unpack(entry, budget, isManifest: false);
                    budget -= bytes.Length;
                    files[path] = bytes;
                }
            }
            return (manifest, files, ContentBundle.MaxUnpackedBytes - budget);
        }
    }

    /// <summary>Why an entry name is not allowed in a bundle, or null when it is.</summary>
    internal static string? CheckEntryName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "an entry has an empty name";
        if (name.Contains('\\')) return $"entry '{name}' uses a backslash";
        if (name.StartsWith('/')) return $"entry '{name}' is an absolute path, which leaves the bundle";
        if (name.Length >= 2 && name[1] == ':') return $"entry '{name}' names a drive, which leaves the bundle";
        foreach (var ch in name)
        {
            if (char.IsControl(ch)) return $"entry '{Printable(name)}' has a control character in its name";
        }
        // A directory entry ("models/") ends in a slash; its steps are checked like any other.
        var steps = (IsDirectory(name) ? name[..^1] : name).Split('/');
        // By now "models/" is the single step "models", while "a//b" and "models//" still leave an
        // empty step. Steps are compared whole, so "a..b" passes and "a/../b" does not.
        foreach (var step in steps)
        {
            if (step.Length == 0) return $"entry '{name}' has an empty path step";
            if (step == "..") return $"entry '{name}' steps out of its folder, which leaves the bundle";
            if (step == ".") return $"entry '{name}' has a '.' path step";
            if (step.Contains(':')) return $"entry '{name}' has a ':' in a path step";
        }
        return null;
    }

    private static bool IsDirectory(string name) => name.EndsWith('/');

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>
    /// "PK" 3 4 opens an archive with entries; "PK" 5 6 is the end record an empty one starts with.
    /// An empty archive therefore passes here and is refused in Read for having no manifest.
    /// </summary>
    private static bool LooksLikeZip(byte[] d) =>
        d.Length >= 4 && d[0] == 'P' && d[1] == 'K' && ((d[2] == 3 && d[3] == 4) || (d[2] == 5 && d[3] == 6));

    private static BundleRefusal TooLarge() =>
        new($"the archive unpacks to more than {ContentBundle.MaxUnpackedBytes / (1024 * 1024)} MiB");

    /// <summary>
    /// Returns the entry's whole content, at most limit bytes, or throws. A BundleRefusal thrown
    /// inside the try matches neither catch and reaches the caller unchanged; isManifest just picks
    /// the too-large message.
    /// </summary>
    private static byte[] Unpack(ZipArchiveEntry entry, long limit, bool isManifest)
    {
        if (entry.Length > limit) throw isManifest ? ManifestTooLarge() : TooLarge();
        try
        {
            using var s = entry.Open();
            // limit is at most 64 MiB and never negative, since no call returns more than its
            // limit; the clamp thus has a valid range and the cast to int cannot overflow.
            using var buffer = new MemoryStream((int)Math.Clamp(entry.Length, 0, limit));
            var chunk = new byte[ChunkSize];
            int n;
            while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > limit) throw isManifest ? ManifestTooLarge() : TooLarge();
                buffer.Write(chunk, 0, n);
            }
            if (buffer.Length != entry.Length)
                throw new BundleRefusal($"entry '{entry.FullName}' is damaged (it unpacks to {buffer.Length} bytes, the archive records {entry.Length})");
            var bytes = buffer.ToArray();
            // Unpacking stops at the recorded size, so an entry that understates it comes out cut short; its
            // checksum (taken over the real content) then no longer matches.
            if (Crc32.Compute(bytes) != entry.Crc32)
                throw new BundleRefusal($"entry '{entry.FullName}' is damaged (its checksum does not match its content)");
            return bytes;
        }
        catch (InvalidDataException ex)
        {
            throw new BundleRefusal($"entry '{entry.FullName}' is damaged ({ex.Message})");
        }
        catch (NotSupportedException ex)
        {
            throw new BundleRefusal($"entry '{entry.FullName}' cannot be unpacked ({ex.Message})");
        }
    }

    private static BundleRefusal ManifestTooLarge() =>
        new($"{ContentBundle.ManifestName} is larger than {ContentBundle.MaxManifestBytes / 1024} KiB");
}
