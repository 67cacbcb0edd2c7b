using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Mobrel.Engine.Web.Caching;

/// <summary>
/// A folder of downloaded reply bodies, each kept with its validators and freshness (<see cref="CacheEntry"/>), for
/// requests that opt in (<see cref="WebRequest.Cache"/>). Bodies are checked against their stored SHA-256 when read;
/// a damaged one is removed. Every file is written under a temporary name and renamed into place, so a crash never
/// leaves half a body under a real name. The folder holds at most <see cref="MaxBytes"/> of bodies: the least
/// recently used go first. Safe to use from several threads; the transfers use it off the main thread.
/// </summary>
public sealed class ContentCache
{
    /// <summary>The size bound when the deployment sets none.</summary>
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    private const string BodySuffix = ".body";
    private const string EntrySuffix = ".entry";
    private const string TempSuffix = ".tmp";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    private readonly Lock gate = new();
    private readonly TimeProvider clock;
    private Dictionary<string, CacheEntry>? index;

    /// <summary>A cache in <paramref name="folder"/> (created on first store) holding at most <paramref name="maxBytes"/> of bodies.</summary>
    public ContentCache(string folder, long maxBytes = DefaultMaxBytes, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        MaxBytes = Math.Max(0, maxBytes);
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The folder the bodies and their entries live in.</summary>
    public string Folder { get; }

    /// <summary>Most bytes of bodies kept; 0 keeps nothing.</summary>
    public long MaxBytes { get; }

    /// <summary>The current time, on this cache's clock.</summary>
    public DateTimeOffset Now => clock.GetUtcNow();

    /// <summary>Bytes of bodies kept now.</summary>
    public long TotalBytes
    {
        get
        {
            lock (gate) return Index().Values.Sum(e => e.Size);
        }
    }

    /// <summary>The addresses kept now, least recently used first.</summary>
    public IReadOnlyList<string> Urls
    {
        get
        {
            lock (gate) return Index().Values.OrderBy(e => e.LastUsed).Select(e => e.Url).ToList();
        }
    }

    /// <summary>The entry kept for <paramref name="url"/>, or null.</summary>
    public CacheEntry? Find(string url)
    {
        lock (gate) return Index().GetValueOrDefault(url);
    }

    /// <summary>
    /// The stored body of <paramref name="entry"/>, checked against its SHA-256, and the entry marked as just used.
    /// Null when the file is missing or damaged: the entry is then removed and <paramref name="damaged"/> says why.
    /// </summary>
    public byte[]? Read(CacheEntry entry, out bool damaged)
    {
        ArgumentNullException.ThrowIfNull(entry);
        damaged = false;
        lock (gate)
        {
            byte[] body;
            try
            {
                body = File.ReadAllBytes(BodyPath(entry.Url));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                damaged = true;
                RemoveLocked(entry.Url);
                return null;
            }
            if (body.Length != entry.Size || !string.Equals(Hash(body), entry.Sha256, StringComparison.Ordinal))
            {
                damaged = true;
                RemoveLocked(entry.Url);
                return null;
            }
            WriteEntryLocked(entry with { LastUsed = Now });
            return body;
        }
    }

    /// <summary>
    /// Keeps <paramref name="body"/> as the reply for <paramref name="url"/> with the reply's validators and
    /// lifetime, then trims the folder to its bound. A reply marked no-store, or one larger than the whole bound,
    /// is not kept, and removes an older copy of the same address. Returns whether it was kept.
    /// </summary>
    public bool Store(string url, byte[] body, IReadOnlyDictionary<string, string> replyHeaders)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(replyHeaders);
        var directives = CacheDirectives.From(replyHeaders);
        lock (gate)
        {
            if (directives.NoStore || body.LongLength > MaxBytes)
            {
                RemoveLocked(url);
                return false;
            }
            var now = Now;
            var entry = new CacheEntry
            {
                Url = url,
                ETag = replyHeaders.GetValueOrDefault("ETag"),
                LastModified = replyHeaders.GetValueOrDefault("Last-Modified"),
                FetchedAt = now,
                AgeAtFetch = directives.Age,
                FreshFor = directives.FreshFor,
                Sha256 = Hash(body),
                Size = body.LongLength,
                LastUsed = now,
            };
            try
            {
                Directory.CreateDirectory(Folder);
                WriteAtomically(BodyPath(url), body);
                WriteEntryLocked(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full or read-only disk: the reply is still used, only not kept.
                RemoveLocked(url);
                return false;
            }
            TrimLocked();
            return Index().ContainsKey(url);
        }
    }

    /// <summary>
    /// Records a 304 for <paramref name="entry"/>: the stored body is current as of now, and the headers the 304
    /// carried (new validators, a new lifetime) replace the stored ones. A 304 that says no-store removes the copy.
    /// </summary>
    public void Confirm(CacheEntry entry, IReadOnlyDictionary<string, string> replyHeaders)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(replyHeaders);
        var directives = CacheDirectives.From(replyHeaders);
        lock (gate)
        {
            if (directives.NoStore)
            {
                RemoveLocked(entry.Url);
                return;
            }
            var now = Now;
            bool newLifetime = replyHeaders.ContainsKey("Cache-Control") || replyHeaders.ContainsKey("Expires");
            WriteEntryLocked(entry with
            {
                ETag = replyHeaders.GetValueOrDefault("ETag") ?? entry.ETag,
                LastModified = replyHeaders.GetValueOrDefault("Last-Modified") ?? entry.LastModified,
                FetchedAt = now,
                AgeAtFetch = directives.Age,
                FreshFor = newLifetime ? directives.FreshFor : entry.FreshFor,
                LastUsed = now,
            });
        }
    }

    /// <summary>Forgets the copy of <paramref name="url"/>, if any.</summary>
    public void Remove(string url)
    {
        lock (gate) RemoveLocked(url);
    }

    /// <summary>Empties the cache; returns how many entries were removed.</summary>
    public int Clear()
    {
        lock (gate)
        {
            int n = Index().Count;
            if (Directory.Exists(Folder))
            {
                foreach (var f in Directory.EnumerateFiles(Folder))
                {
                    if (IsOurs(f)) TryDelete(f);
                }
            }
            index = new Dictionary<string, CacheEntry>(StringComparer.Ordinal);
            return n;
        }
    }

    /// <summary>Lower-case hexadecimal SHA-256 of <paramref name="data"/>.</summary>
    public static string Hash(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>The file a body of <paramref name="url"/> is kept in (named by the address's hash, never by the address).</summary>
    public string BodyPath(string url) => Path.Combine(Folder, FileStem(url) + BodySuffix);

    private string EntryPath(string url) => Path.Combine(Folder, FileStem(url) + EntrySuffix);

    private static string FileStem(string url) => Hash(Encoding.UTF8.GetBytes(url));

    private static bool IsOurs(string path) =>
        path.EndsWith(BodySuffix, StringComparison.Ordinal) || path.EndsWith(EntrySuffix, StringComparison.Ordinal) || path.EndsWith(TempSuffix, StringComparison.Ordinal);

    private Dictionary<string, CacheEntry> Index()
    {
        if (index is not null) return index;
        index = new Dictionary<string, CacheEntry>(StringComparer.Ordinal);
        if (!Directory.Exists(Folder)) return index;
        foreach (var file in Directory.EnumerateFiles(Folder))
        {
            // What a crash left half written is no one's.
            if (file.EndsWith(TempSuffix, StringComparison.Ordinal))
            {
                TryDelete(file);
                continue;
            }
            if (!file.EndsWith(EntrySuffix, StringComparison.Ordinal)) continue;
            CacheEntry? entry = null;
            try
            {
                entry = JsonSerializer.Deserialize<CacheEntry>(File.ReadAllBytes(file), Json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
            }
            // An entry that does not belong under its own name (edited, or from another build) is dropped.
            if (entry is null || !string.Equals(Path.GetFileName(file), FileStem(entry.Url) + EntrySuffix, StringComparison.Ordinal))
            {
                TryDelete(file);
                continue;
            }
            index[entry.Url] = entry;
        }
        // Bodies without an entry are left over from a crash between the two writes.
        var kept = index.Keys.Select(FileStem).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Folder, "*" + BodySuffix))
        {
            if (!kept.Contains(Path.GetFileName(file)[..^BodySuffix.Length])) TryDelete(file);
        }
        return index;
    }

    private void WriteEntryLocked(CacheEntry entry)
    {
        try
        {
            WriteAtomically(EntryPath(entry.Url), JsonSerializer.SerializeToUtf8Bytes(entry, Json));
            Index()[entry.Url] = entry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the last-use time may be lost; the stored copy stays valid.
            Index()[entry.Url] = entry;
        }
    }

    private void RemoveLocked(string url)
    {
        Index().Remove(url);
        TryDelete(EntryPath(url));
        TryDelete(BodyPath(url));
    }

    private void TrimLocked()
    {
        var all = Index();
        long total = all.Values.Sum(e => e.Size);
        if (total <= MaxBytes) return;
        foreach (var e in all.Values.OrderBy(e => e.LastUsed).ThenBy(e => e.Url, StringComparer.Ordinal).ToList())
        {
            if (total <= MaxBytes) break;
            RemoveLocked(e.Url);
            total -= e.Size;
        }
    }

    private static void WriteAtomically(string path, byte[] data)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + TempSuffix;
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, FileOptions.WriteThrough))
                f.Write(data);
            // The rename replaces the directory entry itself: a link at the final name is replaced, not followed.
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
