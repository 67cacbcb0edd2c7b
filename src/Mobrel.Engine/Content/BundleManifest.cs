/*
 * Turns the bytes of bundle.json into the platform and an ordered list of BundleAsset, or refuses
 * them with a reason. BundleArchive.Read calls Parse, then unpacks the paths in each asset's file
 * map; whether those entries exist is checked there, not here. Parse settles format, version and
 * platform before it hands each element of the assets array to ReadAsset. Members it does not know
 * are ignored.
 */
using System.Text;
using System.Text.Json;

namespace Mobrel.Engine.Content;

/// <summary>The parsed bundle.json: format, version, platform and the assets in order.</summary>
internal sealed class BundleManifest
{
    /// <summary>
    /// A manifest needs four levels (root, assets array, asset, files object). Nesting beyond 16
    /// makes the parser throw a JsonException, which Parse turns into a refusal.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    private BundleManifest(string platform, IReadOnlyList<BundleAsset> assets)
    {
        Platform = platform;
        Assets = assets;
    }

    public string Platform { get; }

    public IReadOnlyList<BundleAsset> Assets { get; }

    /// <summary>Reads and checks a manifest; throws <see cref="BundleRefusal"/> with the reason when it is not one.</summary>
    public static BundleManifest Parse(byte[] utf8, string expectedPlatform)
    {
        JsonDocument doc;
        try
        {
            var span = utf8.AsSpan();
            // JsonDocument.Parse rejects a byte order mark in a byte buffer, so a leading one is
            // cut off first.
            if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
            doc = JsonDocument.Parse(span.ToArray(), Options);
        }
        catch (JsonException ex)
        {
            throw new BundleRefusal($"{ContentBundle.ManifestName} is not valid JSON ({ex.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new BundleRefusal($"{ContentBundle.ManifestName} is not a JSON object");
            var format = StringMember(root, "format");
            if (format != ContentBundle.FormatName)
                throw new BundleRefusal($"{ContentBundle.ManifestName} names format '{format}', not '{ContentBundle.FormatName}'");
            // The kind is tested first because TryGetInt32 throws on anything but a number. A
            // version of 1.5 or "1" in quotes is refused here.
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version))
                throw new BundleRefusal($"{ContentBundle.ManifestName} has no whole-number version");
            if (version != ContentBundle.FormatVersion)
                throw new BundleRefusal($"{ContentBundle.ManifestName} has version {version}; this reader knows version {ContentBundle.FormatVersion}");
            var platform = StringMember(root, "platform");
            if (string.IsNullOrEmpty(platform)) throw new BundleRefusal($"{ContentBundle.ManifestName} names no platform");
            if (platform != expectedPlatform)
                throw new BundleRefusal($"the bundle was built for platform '{platform}'; this engine loads '{expectedPlatform}' bundles");
            if (!root.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Array)
                throw new BundleRefusal($"{ContentBundle.ManifestName} has no assets array");
            var list = new List<BundleAsset>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var a in assets.EnumerateArray())
            {
                var asset = ReadAsset(a, list.Count);
                // ContentBundle finds and caches assets by name, so a second one of the same name
                // could not be reached. The comparison is case-sensitive: "Cube" and "cube" may
                // both be listed.
                if (!names.Add(asset.Name)) throw new BundleRefusal($"{ContentBundle.ManifestName} lists the asset '{asset.Name}' twice");
                list.Add(asset);
            }
            return new BundleManifest(platform, list);
        }
    }

    private static BundleAsset ReadAsset(JsonElement a, int index)
    {
        if (a.ValueKind != JsonValueKind.Object) throw new BundleRefusal($"asset {index} of {ContentBundle.ManifestName} is not an object");
        var name = StringMember(a, "name");
        if (string.IsNullOrEmpty(name)) throw new BundleRefusal($"asset {index} of {ContentBundle.ManifestName} has no name");
        var kindText = StringMember(a, "kind");
        // The kind also fixes the role that must be present, because the loaders index Files with
        // it unchecked: LoadTexture reads Files["image"] directly. A new kind needs both values
        // here.
        var (kind, required) = kindText switch
        {
            "model" => (ContentAssetKind.Model, "model"),
            "texture" => (ContentAssetKind.Texture, "image"),
            "text" => (ContentAssetKind.Text, "text"),
            _ => throw new BundleRefusal($"asset '{name}' has kind '{kindText}'; known kinds are model, texture and text"),
        };
        if (!a.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Object)
            throw new BundleRefusal($"asset '{name}' has no files object");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in files.EnumerateObject())
        {
            if (f.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(f.Value.GetString()))
                throw new BundleRefusal($"file '{f.Name}' of asset '{name}' is not a path");
            // If a role appears twice, the last path wins. Roles beyond the required one are kept,
            // such as a model's optional "animator", and the archive must hold their files too.
            map[f.Name] = f.Value.GetString()!;
        }
        if (!map.ContainsKey(required)) throw new BundleRefusal($"asset '{name}' of kind {kindText} names no '{required}' file");
        return new BundleAsset(name, kind, map);
    }

    /// <summary>
    /// Null stands for both a missing member and one that is not a string. The element must be an
    /// object, since TryGetProperty throws on other kinds; both callers check that first.
    /// </summary>
    private static string? StringMember(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
