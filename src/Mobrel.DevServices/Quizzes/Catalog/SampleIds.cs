using System.Security.Cryptography;
using System.Text;

namespace Mobrel.DevServices.Quizzes.Catalog;

/// <summary>
/// Stable UUIDs for the sample records, derived from a readable name so that the data file stays legible and
/// the identifiers never change between runs (the app names answer buttons after them).
/// </summary>
internal static class SampleIds
{
    public static string From(string name)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("mobrel-sample/" + name));
        // Version 5 and the RFC variant bits, so the value reads as a well-formed name-based UUID.
        hash[6] = (byte)((hash[6] & 0x0F) | 0x50);
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        var hex = Convert.ToHexStringLower(hash.AsSpan(0, 16));
        return $"{hex[..8]}-{hex[8..12]}-{hex[12..16]}-{hex[16..20]}-{hex[20..]}";
    }
}
