using System.Text;
using System.Text.Json;
using Mobrel.ContentKit.Gltf;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.ContentKit.Bundles;

/// <summary>
/// The one writer of content bundles in the format <see cref="ContentBundle"/> reads (docs/bundle-format.md): a zip
/// with <c>bundle.json</c> first and the asset files after it, in the order the assets were added (the reader lists
/// assets in manifest order, so add the model first). Output is reproducible: the same assets give the same bytes.
/// The format name, version and reader limits are the engine's own, so a bundle built here is never refused for them.
/// </summary>
public sealed class BundleWriter
{
    private readonly List<BundleAsset> assets = [];
    private readonly List<KeyValuePair<string, byte[]>> files = [];
    private readonly HashSet<string> fileNames = new(StringComparer.Ordinal);

    /// <summary>Starts an empty bundle for <paramref name="platform"/> (the reader refuses bundles for another).</summary>
    public BundleWriter(string platform = ContentLayout.Platform)
    {
        Platform = platform;
    }

    /// <summary>The platform written into the manifest.</summary>
    public string Platform { get; }

    /// <summary>The assets added so far, in manifest order.</summary>
    public IReadOnlyList<BundleAsset> Assets => assets;

    /// <summary>Adds a model (GLB) with an optional animator controller (JSON).</summary>
    public BundleWriter AddModel(string name, byte[] glb, string? animatorJson = null)
    {
        ArgumentNullException.ThrowIfNull(glb);
        var entries = new List<KeyValuePair<string, string>> { new("model", AddFile($"models/{name}.glb", glb)) };
        if (animatorJson is not null)
            entries.Add(new("animator", AddFile($"animators/{name}.json", Encoding.UTF8.GetBytes(animatorJson))));
        return AddAsset(new BundleAsset(name, BundleAssetKind.Model, entries));
    }

    /// <summary>
    /// Adds a model made of engine objects: <paramref name="root"/> with its hierarchy, the clips (paths below the
    /// root) and those of the controller, and the controller itself.
    /// </summary>
    public BundleWriter AddModel(string name, SceneObject root, IEnumerable<AnimationClip>? clips = null, AnimatorController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var all = new List<AnimationClip>();
        foreach (var c in (clips ?? []).Concat(controller?.AnimationClips ?? []))
        {
            if (!all.Contains(c)) all.Add(c);
        }
        return AddModel(name, GltfExporter.WriteGlb(root, all), controller is null ? null : AnimatorControllerJson.Write(controller));
    }

    /// <summary>Adds a PNG or JPEG image as a texture asset, stored under the given file extension.</summary>
    public BundleWriter AddTexture(string name, byte[] image, string extension = "png")
    {
        ArgumentNullException.ThrowIfNull(image);
        return AddAsset(new BundleAsset(name, BundleAssetKind.Texture,
            [new("image", AddFile($"images/{name}.{extension}", image))]));
    }

    /// <summary>Adds a texture, written as PNG.</summary>
    public BundleWriter AddTexture(string name, Texture2D texture) => AddTexture(name, ImageCodec.EncodePng(texture));

    /// <summary>Adds a UTF-8 text asset.</summary>
    public BundleWriter AddText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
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
            json.WriteString("format", ContentBundle.FormatName);
            json.WriteNumber("version", ContentBundle.FormatVersion);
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
        return DeterministicZip.Write([new(ContentBundle.ManifestName, manifest), .. files]);
    }

    /// <summary>Writes the finished archive to <paramref name="stream"/> (left open). Throws as <see cref="ToArray"/> does.</summary>
    public void WriteTo(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(ToArray());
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
        if (!BundleEntryName.IsValid(path) || path == ContentBundle.ManifestName)
            throw new ArgumentException($"'{path}' is not a valid bundle entry name.", nameof(path));
        if (!fileNames.Add(path))
            throw new InvalidOperationException($"The bundle already has an entry '{path}'.");
        files.Add(new(path, bytes));
        return path;
    }
}
