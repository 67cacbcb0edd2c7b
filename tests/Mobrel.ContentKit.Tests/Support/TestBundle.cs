/*
 * Unpacks a zipped bundle into memory and finds its files through the manifest. The constructor
 * copies the entries and parses bundle.json; after that an asset's "files" object maps a role such
 * as "model" to an entry path, and that path leads to the bytes.
 */
using System.IO.Compression;
using System.Text.Json;

namespace Mobrel.ContentKit.Tests.Support;

/// <summary>A bundle opened the way a reader would: its entries and its parsed manifest.</summary>
public sealed class TestBundle
{
    public TestBundle(byte[] bytes)
    {
        // The archive is closed when the constructor ends, so each entry's bytes are copied out
        // first.
        using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        foreach (var entry in zip.Entries)
        {
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            // The lists keep archive order and repeated names, whereas the dictionary holds only
            // the last entry of a name.
            EntryNames.Add(entry.FullName);
            EntryTimes.Add(entry.LastWriteTime);
            Entries[entry.FullName] = copy.ToArray();
        }
        Manifest = JsonDocument.Parse(Entries["bundle.json"]).RootElement;
    }

    public List<string> EntryNames { get; } = [];

    public List<DateTimeOffset> EntryTimes { get; } = [];

    public Dictionary<string, byte[]> Entries { get; } = new(StringComparer.Ordinal);

    public JsonElement Manifest { get; }

    public IReadOnlyList<JsonElement> Assets => Manifest.GetProperty("assets").EnumerateArray().ToList();

    public JsonElement Asset(string name) => Assets.Single(a => a.GetProperty("name").GetString() == name);

    public byte[] File(JsonElement asset, string role) => Entries[asset.GetProperty("files").GetProperty(role).GetString()!];

    /// <summary>
    /// Null means only that the asset has no such role. A role whose path is not in the archive
    /// still throws, as it does in File.
    /// </summary>
    public byte[]? OptionalFile(JsonElement asset, string role) =>
        asset.GetProperty("files").TryGetProperty(role, out var path) ? Entries[path.GetString()!] : null;
}
