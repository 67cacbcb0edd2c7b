using System.Text;
using System.Text.Json;

namespace Mobrel.ContentKit.Bundles;

/// <summary>
/// Builds a content bundle: a zip with <c>bundle.json</c> first and the asset files after it, in the order the
/// assets were added (the reader lists assets in manifest order, so add the model first).
/// </summary>
public sealed class BundleWriter
{
    public const string ManifestName = "bundle.json";
    public const string Format = "mobrel-bundle";
    public const int Version = 1;

    private readonly List<BundleAsset> assets = [];
    private readonly List<KeyValuePair<string, byte[]>> files = [];
    private readonly HashSet<string> fileNames = new(StringComparer.Ordinal);

    public BundleWriter(string platform = "Android")
    {
        Platform = platform;
    }

    public string Platform { get; }

    public IReadOnlyList<BundleAsset> Assets => assets;

    /// <summary>Adds a model (GLB) with an optional animator controller (JSON).</summary>
    public BundleWriter AddModel(string name, byte[] glb, string? animatorJson = null)
    {
        var entries = new List<KeyValuePair<string, string>> { new("model", AddFile($"models/{name}.glb", glb)) };
        if (animatorJson is not null)
            entries.Add(new("animator", AddFile($"animators/{name}.json", Encoding.UTF8.GetBytes(animatorJson))));
        return AddAsset(new BundleAsset(name, BundleAssetKind.Model, entries));
    }

    /// <summary>Adds a PNG or JPEG image as a texture asset.</summary>
    public BundleWriter AddTexture(string name, byte[] image, string extension = "png")
    {
        return AddAsset(new BundleAsset(name, BundleAssetKind.Texture,
            [new("image", AddFile($"images/{name}.{extension}", image))]));
    }

    /// <summary>Adds a UTF-8 text asset.</summary>
    public BundleWriter AddText(string name, string text)
    {
        return AddAsset(new BundleAsset(name, BundleAssetKind.Text,
            [new("text", AddFile($"texts/{name}.txt", Encoding.UTF8.GetBytes(text)))]));
    }

    /// <summary>The manifest as written into the archive.</summary>
    public byte[] ManifestBytes()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteNumber("version", Version);
            json.WriteString("platform", Platform);
            json.WriteStartArray("assets");
            foreach (var asset in assets)
            {
                json.WriteStartObject();
                json.WriteString("name", asset.Name);
                json.WriteString("kind", asset.Kind);
                json.WriteStartObject("files");
                foreach (var (role, path) in asset.Files)
                    json.WriteString(role, path);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The finished archive. Throws when the bundle would break a reader limit.</summary>
    public byte[] ToArray()
    {
        if (assets.Count == 0)
            throw new InvalidOperationException("A bundle needs at least one asset.");
        var manifest = ManifestBytes();
        if (manifest.Length > BundleLimits.MaxManifestBytes)
            throw new InvalidOperationException("The bundle manifest is larger than the reader accepts.");
        if (files.Count + 1 > BundleLimits.MaxEntries)
            throw new InvalidOperationException($"A bundle holds at most {BundleLimits.MaxEntries} entries.");
        var unpacked = manifest.LongLength + files.Sum(f => f.Value.LongLength);
        if (unpacked > BundleLimits.MaxUnpackedBytes)
            throw new InvalidOperationException("The bundle unpacks to more than the reader accepts.");
        return DeterministicZip.Write([new(ManifestName, manifest), .. files]);
    }

    private BundleWriter AddAsset(BundleAsset asset)
    {
        if (assets.Any(a => a.Name == asset.Name))
            throw new InvalidOperationException($"The bundle already has an asset named '{asset.Name}'.");
        assets.Add(asset);
        return this;
    }

    private string AddFile(string path, byte[] bytes)
    {
        if (!BundleEntryName.IsValid(path) || path == ManifestName)
            throw new ArgumentException($"'{path}' is not a valid bundle entry name.", nameof(path));
        if (!fileNames.Add(path))
            throw new InvalidOperationException($"The bundle already has an entry '{path}'.");
        files.Add(new(path, bytes));
        return path;
    }
}
