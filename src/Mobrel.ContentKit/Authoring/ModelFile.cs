using Mobrel.Engine.Content;
using Mobrel.Engine.Gltf;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Mobrel.ContentKit.Authoring;

/// <summary>
/// A model as an author hands it over: a .glb, or a .gltf with its buffers and pictures in files beside it (or in
/// data URIs). Read with the runtime's limits: no file bigger than a bundle may be, no reference outside the model's
/// own folder, nothing but files (no web addresses). A file that breaks one is refused with one line; nothing
/// else about it is trusted until the runtime's importer has read it.
/// </summary>
public sealed class ModelFile
{
    private ModelFile(string path, byte[] glb, ModelRoot model, int outsideFiles, IReadOnlyList<string> extensionsUsed)
    {
        Path = path;
        Glb = glb;
        Model = model;
        OutsideFiles = outsideFiles;
        ExtensionsUsed = extensionsUsed;
    }

    /// <summary>Compression the tool decoded, which the app would refuse in the file as it is (empty for most).</summary>
    public IReadOnlyList<string> Decoded { get; private init; } = [];

    /// <summary>The glTF extensions the file as handed over says it uses.</summary>
    public IReadOnlyList<string> ExtensionsUsed { get; }

    /// <summary>Where it was read from.</summary>
    public string Path { get; }

    /// <summary>The model as one self-contained glTF binary, as a bundle carries it.</summary>
    public byte[] Glb { get; }

    /// <summary>The parsed model (buffers and pictures inside it).</summary>
    public ModelRoot Model { get; }

    /// <summary>How many files beside a .gltf it read (0 for a .glb).</summary>
    public int OutsideFiles { get; }

    /// <summary>The most bytes a model and its files may have together: what a bundle may hold unpacked.</summary>
    public const long MaxBytes = ContentBundle.MaxUnpackedBytes;

    /// <summary>Reads <paramref name="path"/>; null with the one line that says why it cannot be used.</summary>
    public static ModelFile? Read(string path, out string error)
    {
        error = "";
        string full;
        byte[] bytes;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            var info = new FileInfo(full);
            if (!info.Exists)
            {
                error = $"there is no model file '{Shown(path)}'";
                return null;
            }
            if (info.Length > MaxBytes)
            {
                error = $"the model file is larger than {MaxBytes / (1024 * 1024)} MiB, more than a bundle may hold: make its textures smaller or its meshes lighter";
                return null;
            }
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the model file '{Shown(path)}' cannot be read: check that it exists and may be read";
            return null;
        }
        bool binary = bytes.Length >= 4 && BitConverter.ToUInt32(bytes, 0) == 0x46546C67;
        if (binary) return FromGlb(full, bytes, out error);
        if (!full.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase))
        {
            error = GltfRefusals.NotBinary;
            return null;
        }
        return FromGltf(full, bytes, out error);
    }

    /// <summary>A GLB made in memory (by the tool itself), read as a file of that name would be; null when it cannot be.</summary>
    public static ModelFile? FromBytes(string path, byte[] glb) => FromGlb(path, glb, out _);

    private static ModelFile? FromGlb(string path, byte[] glb, out string error)
    {
        error = "";
        if (JsonOf(glb) is { } json && Meshopt.MeshoptUnpacker.Decodes(json) is { Count: > 0 } decodes)
        {
            var used = GltfRefusals.Used(JsonChunk(glb));
            try
            {
                int jsonLength = BitConverter.ToInt32(glb, 12);
                byte[]? bin = glb.Length >= 28 + jsonLength
                    ? glb.AsSpan(28 + jsonLength, Math.Clamp(BitConverter.ToInt32(glb, 20 + jsonLength), 0, glb.Length - 28 - jsonLength)).ToArray()
                    : null;
                glb = Meshopt.MeshoptUnpacker.Unpack(json, bin, DataUri, MaxBytes);
            }
            catch (ModelRefusedException e)
            {
                error = e.Message;
                return null;
            }
            var unpacked = FromGlb(path, glb, out error);
            return unpacked is null ? null : new ModelFile(path, glb, unpacked.Model, 0, used) { Decoded = decodes };
        }
        error = GltfRefusals.CheckGlb(glb) ?? "";
        if (error.Length > 0) return null;
        var model = Parse(() => ReadContext.Create(uri => throw new ModelRefusedException(GltfImporter.OutsideFile(uri))), ctx =>
        {
            using var stream = new MemoryStream(glb, writable: false);
            return ctx.ReadBinarySchema2(stream);
        }, out error);
        if (model is null) return null;
        int length = BitConverter.ToInt32(glb, 12);
        return new ModelFile(path, glb, model, 0, GltfRefusals.Used(glb.AsSpan(20, length)));
    }

    private static ModelFile? FromGltf(string path, byte[] json, out string error)
    {
        error = "";
        var folder = System.IO.Path.GetDirectoryName(path)!;
        if (Parse(json) is { } tree && Meshopt.MeshoptUnpacker.Decodes(tree) is { Count: > 0 } decodes)
        {
            int read = 0;
            byte[] unpackedGlb;
            try
            {
                unpackedGlb = Meshopt.MeshoptUnpacker.Unpack(tree, null, uri =>
                {
                    if (uri.StartsWith("data:", StringComparison.Ordinal)) return DataUri(uri);
                    read++;
                    return File.ReadAllBytes(Beside(folder, uri));
                }, MaxBytes);
            }
            catch (ModelRefusedException e)
            {
                error = e.Message;
                return null;
            }
            var unpacked = FromGlb(path, unpackedGlb, out error);
            return unpacked is null ? null : new ModelFile(path, unpackedGlb, unpacked.Model, read, GltfRefusals.Used(json)) { Decoded = decodes };
        }
        error = GltfRefusals.CheckJson(json) ?? "";
        if (error.Length > 0) return null;
        long total = json.Length;
        int files = 0;
        var model = Parse(() => ReadContext.Create(uri =>
        {
            var file = Beside(folder, uri);
            var length = new FileInfo(file).Length;
            total += length;
            if (total > MaxBytes)
                throw new ModelRefusedException($"the model and its files are larger than {MaxBytes / (1024 * 1024)} MiB, more than a bundle may hold: make its textures smaller or its meshes lighter");
            files++;
            return new ArraySegment<byte>(File.ReadAllBytes(file));
        }), ctx =>
        {
            using var stream = new MemoryStream(json, writable: false);
            return ctx.ReadTextSchema2(stream);
        }, out error);
        if (model is null) return null;
        byte[] glb;
        try
        {
            // One buffer and every picture inside it: what a bundle's model must be.
            model.MergeBuffers();
            glb = model.WriteGLB(new WriteSettings { Validation = ValidationMode.Skip }).ToArray();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = GltfRefusals.Broken;
            return null;
        }
        var reread = FromGlb(path, glb, out error);
        return reread is null ? null : new ModelFile(path, glb, reread.Model, files, GltfRefusals.Used(json));
    }

    private static ReadOnlySpan<byte> JsonChunk(byte[] glb) => glb.AsSpan(20, BitConverter.ToInt32(glb, 12));

    private static System.Text.Json.Nodes.JsonObject? JsonOf(byte[] glb)
    {
        if (glb.Length < 20) return null;
        int length = BitConverter.ToInt32(glb, 12);
        return length > 0 && length <= glb.Length - 20 ? Parse(glb.AsSpan(20, length).ToArray()) : null;
    }

    private static System.Text.Json.Nodes.JsonObject? Parse(byte[] json)
    {
        try
        {
            var tree = System.Text.Json.Nodes.JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { MaxDepth = 64 }) as System.Text.Json.Nodes.JsonObject;
            // The tree is read lazily; a repeated member would throw on first use, so it is walked once here.
            JsonWalk.All(tree);
            return tree;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            // Not for this look (a repeated member, for one): the import says what is wrong with it.
            return null;
        }
    }

    // The bytes of a data URI; a GLB may name no other.
    private static byte[] DataUri(string uri)
    {
        int comma = uri.IndexOf(',', StringComparison.Ordinal);
        if (!uri.StartsWith("data:", StringComparison.Ordinal) || comma < 0 || !uri[..comma].EndsWith(";base64", StringComparison.Ordinal))
            throw new ModelRefusedException(GltfImporter.OutsideFile(uri));
        try
        {
            return Convert.FromBase64String(uri[(comma + 1)..]);
        }
        catch (FormatException)
        {
            throw new ModelRefusedException("the model has a data URI that is not base64: export it again");
        }
    }

    // A file a .gltf refers to: relative, inside the model's folder, escaped as a URI path may be.
    private static string Beside(string folder, string uri)
    {
        string relative;
        try
        {
            relative = Uri.UnescapeDataString(uri);
        }
        catch (UriFormatException)
        {
            throw new ModelRefusedException($"the model refers to '{Shown(uri)}', which is not a file name: export it again");
        }
        if (relative.Contains(':') || relative.StartsWith('/') || relative.StartsWith('\\') || relative.Contains('\0'))
            throw new ModelRefusedException($"the model refers to '{Shown(uri)}', which is not a file beside it: keep its files in its folder");
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, relative));
        var root = folder.EndsWith(System.IO.Path.DirectorySeparatorChar) ? folder : folder + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ModelRefusedException($"the model refers to '{Shown(uri)}', outside its own folder: keep its files in its folder");
        if (!File.Exists(full))
            throw new ModelRefusedException($"the model refers to '{Shown(uri)}', which is missing: copy it beside the model");
        // A link could lead anywhere, past the folder check above.
        if (new FileInfo(full).LinkTarget is not null)
            throw new ModelRefusedException($"the model refers to '{Shown(uri)}', which is a link: copy the file itself beside the model");
        return full;
    }

    private static ModelRoot? Parse(Func<ReadContext> makeContext, Func<ReadContext, ModelRoot> read, out string error)
    {
        error = "";
        try
        {
            var ctx = makeContext();
            ctx.Validation = ValidationMode.Skip;
            return read(ctx);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            for (var inner = e; inner is not null; inner = inner.InnerException)
            {
                if (inner is ModelRefusedException own)
                {
                    error = own.Message;
                    return null;
                }
            }
            error = GltfRefusals.Unreadable;
            return null;
        }
    }

    /// <summary>Outside text made safe for one line: control characters escaped, long values cut.</summary>
    public static string Shown(string s) => Mobrel.Engine.Logging.LogText.Outside(s, 120);
}
