using System.IO.Compression;

namespace Mobrel.ContentKit.Bundles;

/// <summary>
/// Writes zip archives whose bytes depend only on their entries: fixed entry times and the order given.
/// </summary>
public static class DeterministicZip
{
    /// <summary>The time stamp every generated entry carries (zip times have no zone; this is read back as is).</summary>
    public static readonly DateTimeOffset EntryTime = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }
}
