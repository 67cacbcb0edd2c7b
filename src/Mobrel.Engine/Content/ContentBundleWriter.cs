using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Content;

/// <summary>
/// Builds content bundles in the format <see cref="ContentBundle"/> reads: assets in the order they are added
/// (for AR content, add the model first), each file under a folder of its kind. Output is reproducible: the same
/// assets give the same bytes.
/// </summary>
public sealed class ContentBundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(string Name, string Kind, List<(string Role, string Path)> Files)> assets = new();
    private readonly List<(string Path, byte[] Data)> entries = new();
    private readonly HashSet<string> paths = new(StringComparer.Ordinal);

    public ContentBundleWriter(string platform = "Android") => Platform = platform;

    /// <summary>The platform written into the manifest.</summary>
    public string Platform { get; }

    /// <summary>Adds a model from a glTF binary, with an animator controller's JSON if it has one.</summary>
    public ContentBundleWriter AddModel(string name, byte[] glb, string? animatorJson = null)
    {
        ArgumentNullException.ThrowIfNull(glb);
        CheckName(name);
        var files = new List<(string, string)> { ("model", AddEntry("models", name, ".glb", glb)) };
        if (animatorJson is not null) files.Add(("animator", AddEntry("animators", name, ".json", Encoding.UTF8.GetBytes(animatorJson))));
        assets.Add((name, "model", files));
        return this;
    }

    /// <summary>
    /// Adds a model made of engine objects: <paramref name="root"/> with its hierarchy, the clips (paths below the
    /// root) and those of the controller, and the controller itself.
    /// </summary>
    public ContentBundleWriter AddModel(string name, SceneObject root, IEnumerable<AnimationClip>? clips = null, AnimatorController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var all = new List<AnimationClip>();
        foreach (var c in (clips ?? Array.Empty<AnimationClip>()).Concat(controller?.AnimationClips ?? Array.Empty<AnimationClip>()))
        {
            if (!all.Contains(c)) all.Add(c);
        }
        return AddModel(name, GltfExporter.WriteGlb(root, all), controller is null ? null : AnimatorControllerJson.Write(controller));
    }

    /// <summary>Adds a texture from PNG or JPEG bytes.</summary>
    public ContentBundleWriter AddTexture(string name, byte[] encodedImage)
    {
        ArgumentNullException.ThrowIfNull(encodedImage);
        CheckName(name);
        var ext = encodedImage is [0x89, (byte)'P', (byte)'N', (byte)'G', ..] ? ".png"
            : encodedImage is [0xFF, 0xD8, ..] ? ".jpg"
            : throw new ArgumentException("A texture is a PNG or JPEG image.", nameof(encodedImage));
        assets.Add((name, "texture", new() { ("image", AddEntry("images", name, ext, encodedImage)) }));
        return this;
    }

    /// <summary>Adds a texture, written as PNG.</summary>
    public ContentBundleWriter AddTexture(string name, Texture2D texture) => AddTexture(name, ImageCodec.EncodePng(texture));

    /// <summary>Adds a UTF-8 text.</summary>
    public ContentBundleWriter AddText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        CheckName(name);
        assets.Add((name, "text", new() { ("text", AddEntry("texts", name, ".txt", Encoding.UTF8.GetBytes(text))) }));
        return this;
    }

    /// <summary>The bundle as bytes.</summary>
    public byte[] ToArray()
    {
        using var ms = new MemoryStream();
        WriteTo(ms);
        return ms.ToArray();
    }

    /// <summary>Writes the bundle to a stream (left open).</summary>
    public void WriteTo(Stream stream)
    {
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        Write(zip, ContentBundle.ManifestName, Manifest());
        foreach (var (path, data) in entries) Write(zip, path, data);
    }

    private static void Write(ZipArchive zip, string path, byte[] data)
    {
        var e = zip.CreateEntry(path, CompressionLevel.Optimal);
        e.LastWriteTime = FixedTime;
        using var s = e.Open();
        s.Write(data);
    }

    private byte[] Manifest()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", ContentBundle.FormatName);
            w.WriteNumber("version", ContentBundle.FormatVersion);
            w.WriteString("platform", Platform);
            w.WriteStartArray("assets");
            foreach (var (name, kind, files) in assets)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteString("kind", kind);
                w.WriteStartObject("files");
                foreach (var (role, path) in files) w.WriteString(role, path);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An asset needs a name.", nameof(name));
        if (assets.Any(a => a.Name == name)) throw new ArgumentException($"The bundle already has an asset '{name}'.", nameof(name));
    }

    private string AddEntry(string folder, string assetName, string extension, byte[] data)
    {
        var stem = new string(assetName.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());
        var path = $"{folder}/{stem}{extension}";
        for (int i = 2; !paths.Add(path); i++) path = $"{folder}/{stem}-{i}{extension}";
        entries.Add((path, data));
        return path;
    }
}
